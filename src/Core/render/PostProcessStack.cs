namespace Plunge.Core;

/// <summary>The camera's finishing passes; the first enabled stack in the scene applies.</summary>
public sealed class PostProcessStack : Component
{
    /// <summary>Darkens the picture's edges.</summary>
    public bool Vignette { get; set; }

    /// <summary>How dark the corners get, 0..1.</summary>
    public float VignetteIntensity { get; set; } = 0.45f;

    public Color VignetteColor { get; set; } = Color.black;

    protected internal override void OnRegister(Runtime runtime) => runtime.AddPostProcessStack(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.RemovePostProcessStack(this);
}
