using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A unit bone along local y from (0, −0.5, 0) to (0, 0.5, 0), solved on demand in the order an
/// <see cref="Evaluator"/> lists it. Child bones attach at the top end.
/// </summary>
public abstract class ConstrainedJoint : Behaviour
{
    protected static readonly Vec3 BoneTop = new(0f, 0.5f, 0f);
    protected static readonly Vec3 BoneBottom = new(0f, -0.5f, 0f);

    public abstract void Evaluate();

    protected override void Start()
    {
        base.Start();
        if (Node.Parent == null) SetupFault.SwitchOff(this, "a joint needs a parent bone");
    }

    /// <summary>Keeps the bone's direction and brings its x axis into the plane of the bone and <paramref name="x"/>.</summary>
    protected void RemoveRoll(Vec3 x)
    {
        Vec3 up = Node.LocalRotation * Vec3.up;
        Node.LocalRotation = Quat.LookRotation(-Vec3.Cross(up, x), up);
    }
}
