namespace Plunge.Core;

/// <summary>How the renderer draws the shadows of a light that casts them.</summary>
public enum ShadowQuality
{
    /// <summary>No shadows and no depth pass.</summary>
    Off,
    /// <summary>A coarser shadow map with fewer softening taps, for slow machines.</summary>
    Low,
    /// <summary>A fine shadow map, PCF-softened.</summary>
    High,
}
