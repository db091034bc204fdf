namespace Plunge.Core;

/// <summary>
/// Root of an interface. Screen space: laid out in reference units (portrait 540×960 by default) and scaled
/// to the window, blending the width and height ratios by <see cref="MatchWidthOrHeight"/>. World space: one
/// unit is one unit of the canvas node's space, so the node's scale sets the size in the scene.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    public bool WorldSpace;
    [Range(1, 100_000)]
    public Vec2 ReferenceResolution = new(ReferenceWidth, ReferenceHeight);

    /// <summary>0 follows the width, 1 the height; in between a geometric blend.</summary>
    [Range(0, 1)]
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Screen pixels per reference unit for a window of that size.</summary>
    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        float rw = ReferenceResolution.x > 0f ? ReferenceResolution.x : ReferenceWidth;
        float rh = ReferenceResolution.y > 0f ? ReferenceResolution.y : ReferenceHeight;
        float lw = MathF.Log2(Math.Max(1, screenWidth) / rw);
        float lh = MathF.Log2(Math.Max(1, screenHeight) / rh);
        return MathF.Pow(2f, Mathx.Lerp(lw, lh, MatchWidthOrHeight));
    }
}
