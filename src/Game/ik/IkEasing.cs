namespace Plunge.Game;

/// <summary>The easing of the stepping demos' animated moves.</summary>
public static class IkEasing
{
    /// <summary>16·t⁵ below one half, 1 + 16·(t − 1)⁵ from there on.</summary>
    public static float easeInOutQuint(float t)
    {
        if (t < 0.5f) return 16f * t * t * t * t * t;
        float u = t - 1f;
        return 1f + 16f * u * u * u * u * u;
    }
}
