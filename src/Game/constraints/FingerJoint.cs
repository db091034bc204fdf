using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A unit bone along local y that hinges towards its target within a cone and, unless it is the base,
/// drags its parent bone after the target.
/// </summary>
public sealed class FingerJoint : ConstrainedJoint, IDigestState
{
    public SceneNode? target;
    public bool isBase;
    public float maximumAngle = 30f;

    static readonly Vec3 BaseRestAxis = new(0f, 1f, -0.5f);
    static readonly Vec3 RestAxis = new(0f, 1f, -1f);

    protected override void Start()
    {
        base.Start();
        if (target == null && Node.ChildCount == 0) SetupFault.SwitchOff(this, "no target and no child bone to reach for");
    }

    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(isBase);
        digest.Add(maximumAngle);
    }

    public override void Evaluate()
    {
        SceneNode parent = Node.Parent!;
        Vec3 t = target != null ? target.Position : Node.GetChild(0).TransformPoint(BoneBottom);
        Vec3 local = parent.InverseTransformPoint(t);
        // A non-base joint hinges about the parent's x axis.
        if (!isBase) local = Vec3.ProjectOnPlane(local, Vec3.right);

        Vec3 end = Constraints.ConstrainDistance(local, BoneTop, 1f);
        Vec3 swung = Constraints.ConstrainToNormal(end - BoneTop, isBase ? BaseRestAxis : RestAxis, maximumAngle) + BoneTop;
        Node.LocalPosition = (BoneTop + swung) * 0.5f;

        Vec3 currentBone = parent.InverseTransformDirection(Node.Up / 2f);
        Node.LocalRotation = Quat.FromToRotation(currentBone, swung - BoneTop) * Node.LocalRotation;
        RemoveRoll(Vec3.right);

        if (!isBase) Constraints.ConstrainToPoint(parent, Node.TransformPoint(BoneTop), t, true);
    }
}
