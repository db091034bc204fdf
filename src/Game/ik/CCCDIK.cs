using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Coordinate descent like <see cref="CCDIK"/>, then every link whose capsule dips into the sphere
/// <see cref="environment"/> is pushed back out by descent steps of that link and the links carrying it.
/// </summary>
// The name is deliberate (three Cs): the toolkit's authors named it so; keep it.
public sealed class CCCDIK : Behaviour
{
    public SceneNode Tooltip = null!;
    public SceneNode Target = null!;
    public CCDIKJoint[] joints = [];
    public SphereCollider environment = null!;

    SceneNode nearestPoint = null!;
    SceneNode displacementTarget = null!;
    CapsuleCollider[] _links = [];

    protected override void Start()
    {
        base.Start();
        string? fault = CoordinateDescent.Check(Tooltip, Target, joints);
        if (fault == null && environment == null) fault = "environment is not set";
        _links = new CapsuleCollider[joints.Length];
        for (int i = 0; fault == null && i < joints.Length; i++)
        {
            if (joints[i].Node.GetComponent<Collider>() is CapsuleCollider capsule) _links[i] = capsule;
            else fault = $"joints[{i}] has no capsule collider as its first collider";
        }
        if (fault != null)
        {
            SetupFault.SwitchOff(this, fault);
            return;
        }
        nearestPoint = Runtime.CreateNode("nearestPoint");
        displacementTarget = Runtime.CreateNode("displacementTarget");
    }

    protected override void Update()
    {
        base.Update();
        CoordinateDescent.Pass(Tooltip, Target, joints);

        Vec3 c = environment.Node.Position;
        float r = environment.Radius * environment.Node.LossyScale.x;
        for (int i = joints.Length - 1; i >= 0; i--)
        {
            Vec3 p = Constraints.ClosestPointOnCapsule(c, _links[i]);
            Vec3 d = p - c;
            float depth = d.Length;
            if (!(depth < r)) continue;

            SceneNode link = joints[i].Node;
            if (nearestPoint.Parent != link) nearestPoint.SetParent(link);
            nearestPoint.Position = p;
            displacementTarget.Position = nearestPoint.Position + d.Normalized * (r - depth);
            Runtime.Debug.DrawLine(nearestPoint.Position, displacementTarget.Position, Color.magenta);
            for (int k = i; k < joints.Length; k++) joints[k].Evaluate(nearestPoint, displacementTarget, false);
        }
    }
}
