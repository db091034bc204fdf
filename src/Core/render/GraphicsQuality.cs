namespace Plunge.Core;

/// <summary>
/// How much pixel work the renderer spends on the 3D view. Without a GPU most of a frame scales with the pixels
/// drawn, so the levels trade the view's resolution and its edge smoothing; the interface stays sharp at every level.
/// </summary>
public enum GraphicsQuality
{
    /// <summary>The view at two fifths of the screen's resolution, no edge smoothing, plain water and floors.</summary>
    Low,
    /// <summary>The view at three quarters of the screen's resolution; scaling it up softens its edges.</summary>
    Medium,
    /// <summary>The view at the screen's resolution, edges smoothed.</summary>
    High,
}

public static class GraphicsQualityLevels
{
    /// <summary>The share of the screen's width and height the 3D view is drawn at before it is scaled up.</summary>
    public static float RenderScale(this GraphicsQuality quality) => quality switch
    {
        // Two fifths a side is a sixth of the pixels: the levels' own pixel work then costs about a floor.
        GraphicsQuality.Low => 0.4f,
        GraphicsQuality.Medium => 0.75f,
        _ => 1f,
    };

    /// <summary>
    /// Whether the way to the screen smooths the view's edges: only where the view is drawn at the screen's size,
    /// which lets the smoothing read whole pixels; a smaller view's scaling up softens its edges anyway.
    /// </summary>
    public static bool SmoothsEdges(this GraphicsQuality quality) => quality == GraphicsQuality.High;

    /// <summary>Whether water and lit floors draw their ripples, glints and caustics.</summary>
    public static bool DetailedSurfaces(this GraphicsQuality quality) => quality != GraphicsQuality.Low;
}
