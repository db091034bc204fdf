using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Clamps <see cref="handle"/> onto a 0.4 rod hinged at its parent, within <see cref="maximumAngle"/> of
/// the hinge's up axis, then drags this node as if the handle's point had moved onto the target.
/// </summary>
public sealed class LimitedJoint : Behaviour, IDigestState
{
    public SceneNode target = null!;
    public SceneNode handle = null!;
    public float maximumAngle;
    public bool lockBase;

    const float RodLength = 0.4f;

    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(maximumAngle);
        digest.Add(lockBase);
    }

    protected override void Start()
    {
        base.Start();
        if (target == null) SetupFault.SwitchOff(this, "target is not set");
        else if (handle == null) SetupFault.SwitchOff(this, "handle is not set");
        else if (handle.Parent == null) SetupFault.SwitchOff(this, "the handle needs a parent as its hinge");
    }

    protected override void Update()
    {
        base.Update();
        SceneNode hinge = handle.Parent!;
        Vec3 h = hinge.Position;
        Quat hr = hinge.Rotation;
        Runtime.Debug.DrawLine(h, h + hr * (Quat.Euler(maximumAngle, 0f, 0f) * Vec3.up * RodLength), Color.yellow);
        Runtime.Debug.DrawLine(h, h + hr * (Quat.Euler(-maximumAngle, 0f, 0f) * Vec3.up * RodLength), Color.yellow);

        handle.Position = target.Position;
        Vec3 local = Vec3.ProjectOnPlane(handle.LocalPosition, Vec3.right);
        local = Constraints.ConstrainDistance(local, Vec3.zero, RodLength);
        handle.LocalPosition = Constraints.ConstrainToNormal(local, Vec3.up, maximumAngle);

        if (lockBase) return;
        Constraints.ConstrainToPoint(Node, handle.Position, target.Position, true);
    }
}
