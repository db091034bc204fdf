using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A hinge joint that takes one coordinate-descent step on request: aim the tool tip at the target, fold the
/// turn back onto the hinge axis, and hold the hinge angle within <see cref="maxAngle"/> of the parent.
/// </summary>
public sealed class CCDIKJoint : Behaviour, IDigestState
{
    public Vec3 axis = Vec3.right;
    public float maxAngle = 180f;

    Vec3 perpendicular;

    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(axis);
        digest.Add(maxAngle);
        digest.Add(perpendicular);
    }

    protected override void Start()
    {
        base.Start();
        if (Node.Parent == null) SetupFault.SwitchOff(this, "a hinge joint needs a parent");
        perpendicular = Constraints.Perpendicular(axis);
    }

    /// <summary>
    /// One descent step; only this node's world rotation changes. With <paramref name="rotateToDirection"/>
    /// the tool tip's up is aimed along the target's forward instead of at its position.
    /// </summary>
#pragma warning disable IDE1006 // named as the IK drivers name the nodes they pass
    public void Evaluate(SceneNode ToolTip, SceneNode Target, bool rotateToDirection)
#pragma warning restore IDE1006
    {
        Quat parent = Node.Parent!.Rotation;
        Vec3 a, b;
        if (rotateToDirection)
        {
            a = ToolTip.Up;
            b = Target.Forward;
        }
        else
        {
            Vec3 p = Node.Position;
            a = ToolTip.Position - p;
            b = Target.Position - p;
        }
        Node.Rotation = Quat.FromToRotation(a, b) * Node.Rotation;

        Quat r = Node.Rotation;
        Node.Rotation = Quat.FromToRotation(r * axis, parent * axis) * r;

        r = Node.Rotation;
        Vec3 current = r * perpendicular;
        Vec3 limited = Constraints.ConstrainToNormal(current, parent * perpendicular, maxAngle);
        Node.Rotation = Quat.FromToRotation(current, limited) * r;
    }

    /// <summary>Sets the local rotation to a turn of <paramref name="degrees"/> about the hinge axis (Euler of axis × angle).</summary>
    internal void Pose(float degrees) => Node.LocalRotation = Quat.Euler(axis * degrees);
}
