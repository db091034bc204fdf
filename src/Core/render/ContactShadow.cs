namespace Plunge.Core;

/// <summary>
/// A soft round shadow of its node, a ball of <see cref="Radius"/> at <see cref="Center"/>, drawn on whatever
/// lies under it along the light. The renderer draws these in place of the shadow map at
/// <see cref="ShadowQuality.Low"/>, where a depth pass costs too much.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>The most the renderer draws in one frame; the first found win.</summary>
    public const int MaxPerFrame = 8;

    /// <summary>In the node's space.</summary>
    public Vec3 Center;
    [Range(0, 1000)]
    public float Radius = 0.5f;

    protected internal override void OnRegister(Runtime runtime) => runtime.AddContactShadow(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.RemoveContactShadow(this);
}
