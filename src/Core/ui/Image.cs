namespace Plunge.Core;

/// <summary>A flat shape of one colour, optionally filled part way (a progress bar).</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public ImageShape Shape = ImageShape.Rectangle;
    [Range(0, 10_000)]
    public float CornerRadius = 12f;
    public ImageFill Fill = ImageFill.None;

    /// <summary>0..1; larger values fill completely, smaller ones (and NaN) leave it empty.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }
}
