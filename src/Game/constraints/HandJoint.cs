using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A unit bone like <see cref="FingerJoint"/> with an authored anchor, cone axis and rest orientation.
/// The base joint drags the hand's root only a tenth of the way per evaluation, which damps it.
/// </summary>
public sealed class HandJoint : ConstrainedJoint, IDigestState
{
    public SceneNode? target;
    public bool isBase;
    /// <summary>The cone's half-angle in degrees (the name is historical); 0 points the bone along the axis.</summary>
    public float minDotProduct;
    public Vec3 Normal = Vec3.up;
    public Vec3 anchor;

    Vec3 localAnchor;
    Quat startingOrientation = Quat.identity;

    const float RootFollow = 0.1f;

    protected override void Start()
    {
        base.Start();
        localAnchor = isBase ? anchor : BoneTop;
        startingOrientation = Node.LocalRotation;
    }

    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(isBase);
        digest.Add(minDotProduct);
        digest.Add(Normal);
        digest.Add(anchor);
        digest.Add(localAnchor);
        digest.Add(startingOrientation);
    }

    public override void Evaluate()
    {
        SceneNode parent = Node.Parent!;
        Vec3 t = target != null ? target.Position
            : Node.ChildCount > 0 ? Node.GetChild(0).TransformPoint(BoneBottom)
            : Node.TransformPoint(BoneTop);
        Vec3 local = parent.InverseTransformPoint(t);
        // The hinge axis is the joint's starting x axis.
        if (!isBase) local = Vec3.ProjectOnPlane(local, startingOrientation * Vec3.right);

        Vec3 end = Constraints.ConstrainDistance(local, localAnchor, 1f);
        Vec3 swung = Constraints.ConstrainToCone(end, localAnchor, startingOrientation * Normal, minDotProduct);
        Node.LocalPosition = (localAnchor + swung) * 0.5f;

        Vec3 currentBone = parent.InverseTransformDirection(Node.Up);
        Node.LocalRotation = Quat.FromToRotation(currentBone, swung - localAnchor) * Node.LocalRotation;
        RemoveRoll(isBase ? startingOrientation * Vec3.right : Vec3.right);

        if (!isBase)
        {
            Constraints.ConstrainToPoint(parent, Node.TransformPoint(BoneTop), t, true);
            return;
        }
        Quat r0 = parent.Rotation;
        Vec3 p0 = parent.Position;
        Constraints.ConstrainToPoint(parent, Node.TransformPoint(BoneTop), t, true);
        parent.Position = Vec3.Lerp(p0, parent.Position, RootFollow);
        parent.Rotation = Quat.Lerp(r0, parent.Rotation, RootFollow);
    }
}
