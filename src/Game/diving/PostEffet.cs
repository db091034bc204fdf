using Plunge.Core;

namespace Plunge.Game;

/// <summary>The video-tape image effect of the replay: bleeding, fringing, scanlines and a rolling noise bar.</summary>
// The spelling is deliberate: the level's authors named it so; keep it.
public sealed class PostEffet : ImageEffect
{
    /// <summary>Rate of the noise clock; the controller runs it three times as fast while seeking.</summary>
    [Range(0, 100)]
    public float Speed = 1f;

    /// <summary>1 while the tape stands still.</summary>
    public float Pause;

    public Material VHS = null!;
    public float _bleeding = 0.8f;
    public float _fringing = 1f;
    public float _scanline = 0.125f;

    /// <summary>When set, the effect reads this texture instead of the camera's image.</summary>
    public RenderImage? tex;

    public float t;

    protected override void Update()
    {
        base.Update();
        t += Speed * Time.DeltaTime;
        if (t >= 1f && t > Random.Range(3f, 8f)) t = 0f;
    }

    public override void OnRenderImage(RenderImage src, RenderImage dest)
    {
        if (tex != null) src = tex;
        int taps = BleedTaps(_bleeding, src.Width);
        VHS.SetFloat("_src", 0.5f);
        VHS.SetInt("_Width", src.Width);
        VHS.SetInt("_Height", src.Height);
        VHS.SetInt("_BleedTaps", taps);
        VHS.SetFloat("_BleedDelta", _bleeding * 0.04f / taps);
        VHS.SetFloat("_FringeDelta", _fringing * 0.0025f);
        VHS.SetFloat("_Scanline", _scanline);
        VHS.SetFloat("_NoiseY", 1f - t);
        VHS.SetFloat("_Pause", Pause);
        Runtime.Graphics.Blit(src, dest, VHS);
    }

    /// <summary>Enough taps that neighbouring taps sit 2.5 pixels apart across the bleed width.</summary>
    internal static int BleedTaps(float bleeding, int width) => (int)MathF.Ceiling(bleeding * 0.04f / (2.5f / width));
}
