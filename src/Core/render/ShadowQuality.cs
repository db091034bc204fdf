namespace Plunge.Core;

/// <summary>How the renderer draws the shadows of a light that casts them.</summary>
public enum ShadowQuality
{
    /// <summary>No shadows and no depth pass.</summary>
    Off,
    /// <summary>No depth pass: soft round contact shadows under the nodes that carry a <see cref="ContactShadow"/>.</summary>
    Low,
    /// <summary>A fine shadow map, PCF-softened.</summary>
    High,
}
