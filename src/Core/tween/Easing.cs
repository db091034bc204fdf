namespace Plunge.Core;

/// <summary>Evaluates the <see cref="Ease"/> curves: 0 maps to 0 and 1 to 1 for every curve.</summary>
public static class Easing
{
    /// <summary>The easing of every tween that does not choose one.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
        Ease.InQuint => t * t * t * t * t,
        Ease.OutQuint => 1f + Pow5(t - 1f),
        Ease.InOutQuint => t < 0.5f ? 16f * Pow5(t) : 1f + 16f * Pow5(t - 1f),
        Ease.InBounce => 1f - OutBounce(1f - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f,
        Ease.OutBack => OutBack(t),
        _ => t,
    };

    /// <summary>Overshoots by about a tenth at t ≈ 0.6 and settles at 1.</summary>
    static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    static float Pow5(float u) => u * u * u * u * u;

    static float OutBounce(float t)
    {
        // Four parabolas that meet: at t = 1/2.75 the first gives 7.5625/2.75² = 1 and the second
        // 0.25 + 0.75 = 1.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
