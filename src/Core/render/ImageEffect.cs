namespace Plunge.Core;

/// <summary>
/// A full-screen pass over the camera's picture. Every enabled effect in the scene runs once per drawn frame,
/// in the order the effects joined the scene; each receives the picture so far and must fill the destination (usually one
/// <see cref="Graphics.Blit"/> through its material).
/// </summary>
public abstract class ImageEffect : Behaviour
{
    public abstract void OnRenderImage(RenderImage source, RenderImage destination);

    protected internal override void OnRegister(Runtime runtime)
    {
        base.OnRegister(runtime);
        runtime.AddImageEffect(this);
    }

    protected internal override void OnUnregister(Runtime runtime)
    {
        base.OnUnregister(runtime);
        runtime.RemoveImageEffect(this);
    }
}
