namespace Plunge.Core;

/// <summary>The scene's directional light: it shines along its node's forward axis. Without one a default sun lights the scene.</summary>
public sealed class Light : Component
{
    public Color Color = new(1f, 0.97f, 0.9f);

    /// <summary>Whether the meshes it lights cast shadows (drawn as <see cref="Graphics.Shadows"/> says).</summary>
    public bool Shadows;

    protected internal override void OnRegister(Runtime runtime) => runtime.AddLight(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.RemoveLight(this);
}
