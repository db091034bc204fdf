using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Keeps this node's rigid body and <see cref="otherBody"/> from drifting further than <see cref="Dist"/>
/// apart by steering both velocities each physics step. It only pulls together, never pushes apart.
/// </summary>
public sealed class VelocityConstraint : Behaviour
{
    public Rigidbody otherBody = null!;
    public float Dist = 1f;

    Rigidbody body = null!;

    protected override void Start()
    {
        base.Start();
        body = Node.GetComponent<Rigidbody>()!;
        if (body == null) SetupFault.SwitchOff(this, "the node has no rigid body");
        else if (otherBody == null) SetupFault.SwitchOff(this, "otherBody is not set");
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        ConstrainBodies(body, otherBody, Dist * Dist);
    }

    void ConstrainBodies(Rigidbody a, Rigidbody b, float sqrDist)
    {
        float h = Time.DeltaTime;
        Vec3 predictedOther = b.Position + b.Velocity * h;
        Vec3 predictedBody = a.Position + a.Velocity * h;
        Vec3 o = predictedOther - predictedBody;
        float sq = o.LengthSquared;
        if (sq <= sqrDist) return;
        // Half the factor of FastConstrainDistance: each body takes half the correction.
        Vec3 c = o * (sqrDist / (sq + sqrDist) - 0.5f);
        a.Velocity -= c / h;
        b.Velocity += c / h;
    }
}
