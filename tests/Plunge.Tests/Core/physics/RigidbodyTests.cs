/*
 * Checks how rigid bodies move under gravity, impulses, rotation locks and requested positions.
 * Each test builds its scene in the callback given to Headless, which has filled in the captured
 * locals by the time the constructor returns, and then advances the runtime in frames. Sixty
 * frames make one second and hold 50 physics steps of 0.02 s, which is where the expected
 * distances come from.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class RigidbodyTests
{
    /// <summary>
    /// A wide, fixed box without a Rigidbody. The box is 1 thick and centred at -0.5, so a rest
    /// height equals a shape's half extent along y.
    /// </summary>
    static BoxCollider Floor(Runtime r)
    {
        var floor = r.CreateNode("Floor");
        floor.Position = new Vec3(0f, -0.5f, 0f); // top face at y = 0
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vec3(10f, 1f, 10f);
        return box;
    }

    /// <summary>
    /// The rest height is half the shape's vertical extent: 1 for an upright capsule of height 2,
    /// but only its radius of 0.5 once d=0 lays it along x.
    /// </summary>
    [Theory]
    [InlineData("sphere 0,3,0", 0.5f)]
    [InlineData("capsule 0,3,0", 1f)]
    [InlineData("capsule 0,3,0 d=0", 0.5f)]
    [InlineData("box 0,3,0 s=1,2,1", 1f)]
    public void A_dynamic_body_dropped_on_a_box_comes_to_rest_on_it(string shape, float restHeight)
    {
        Rigidbody body = null!;
        using var h = new Headless(r =>
        {
            Floor(r);
            body = ShapeFixture.Make(r, shape, "Faller").Node.AddComponent<Rigidbody>();
        });
        h.Step(60);
        Assert.True(body.Position.y < 2.5f, "it falls");
        h.Step(180);
        Assert.Equal(restHeight, body.Position.y, 1);
        Assert.True(MathF.Abs(body.Velocity.y) < 0.25f);
        // Coming near the rest height is not enough. Over one more second the body must also hold
        // it to two decimals, which catches slow sinking or bouncing.
        float settled = body.Position.y;
        h.Step(60);
        Assert.Equal(settled, body.Position.y, 2);
    }

    [Fact]
    public void Kinematic_bodies_and_triggers_push_nothing()
    {
        Rigidbody kinematic = null!, overTrigger = null!;
        using var h = new Headless(r =>
        {
            Floor(r).IsTrigger = true;
            overTrigger = ShapeFixture.Make(r, "sphere 3,1,0").Node.AddComponent<Rigidbody>();
            // Placed so that it already overlaps the floor box. It must stay exactly where it is,
            // neither pulled by gravity nor pushed out.
            kinematic = ShapeFixture.Make(r, "sphere 0,0,0").Node.AddComponent<Rigidbody>();
            kinematic.IsKinematic = true;
        });
        h.Step(60);
        Assert.Equal(Vec3.zero, kinematic.Position);
        Assert.True(overTrigger.Position.y < -1f, "falls through a trigger");
    }

    [Fact]
    public void Impulses_change_only_dynamic_bodies_along_their_own_axes()
    {
        Rigidbody body = null!;
        using var h = new Headless(r =>
        {
            body = r.CreateNode("Fish").AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Mass = 2f;
            body.Rotation = Quat.Euler(0f, 90f, 0f); // local −x is world +z
        });
        body.AddRelativeImpulse(new Vec3(-5f, 0f, 0f));
        // The impulse is divided by the mass, 5 / 2 = 2.5, and turned from local to world axes.
        VecAssert.Near(new Vec3(0f, 0f, 2.5f), body.Velocity);
        h.Step(60); // one second: 50 steps of 0.02 s
        Assert.Equal(2.5f, body.Position.z, 3);

        // Going kinematic keeps the stored velocity, but the impulse after it is ignored.
        body.IsKinematic = true;
        body.AddImpulse(new Vec3(100f, 0f, 0f));
        VecAssert.Near(new Vec3(0f, 0f, 2.5f), body.Velocity);
        // A mass of zero cannot divide an impulse, so the setter keeps the old value of 2 and logs
        // the refusal.
        body.Mass = 0f;
        Assert.Equal(2f, body.Mass);
        Assert.True(Log.Contains("mass 0 refused"));
    }

    [Fact]
    public void Rotation_locks_keep_a_body_from_turning_about_those_axes()
    {
        Rigidbody body = null!;
        using var h = new Headless(r =>
        {
            body = r.CreateNode("Fish").AddComponent<Rigidbody>();
            body.UseGravity = false;
        });
        // The locked components of the velocity set next must be dropped, leaving 45 degrees a
        // second about y, which is a 45 degree heading after one second.
        body.RotationLocks = RotationLock.X | RotationLock.Z;
        body.AngularVelocity = new Vec3(90f, 45f, 90f);
        h.Step(60);
        Vec3 forward = body.Node.Forward;
        Assert.Equal(0f, forward.y, 4); // still level: it turned about y only
        VecAssert.Near(new Vec3(0f, 45f, 0f), body.AngularVelocity);
        Assert.Equal(45f, body.Node.EulerAngles.y, 0);
    }

    [Fact]
    public void Move_to_position_puts_a_kinematic_body_there_and_a_dynamic_one_moves_on_from_there()
    {
        Rigidbody kinematic = null!, dynamic = null!;
        using var h = new Headless(r =>
        {
            kinematic = r.CreateNode("K").AddComponent<Rigidbody>();
            kinematic.IsKinematic = true;
            // A velocity large enough to show at once if a kinematic body ever moved by it: 2
            // units in a single step.
            kinematic.Velocity = new Vec3(100f, 0f, 0f);
            dynamic = r.CreateNode("D").AddComponent<Rigidbody>();
            dynamic.UseGravity = false;
            dynamic.Velocity = new Vec3(0f, 0f, 5f);
        });
        kinematic.MovePosition(new Vec3(1f, 2f, 3f));
        dynamic.MovePosition(new Vec3(1f, 2f, 3f));
        Assert.Equal(Vec3.zero, kinematic.Position); // not before the physics step
        h.Step(2); // one step of 0.02 s
        VecAssert.Near(new Vec3(1f, 2f, 3f), kinematic.Position);
        // The dynamic body is first placed at z = 3 and then moves on by its own velocity in the
        // same step: 5 · 0.02 = 0.1.
        VecAssert.Near(new Vec3(1f, 2f, 3.1f), dynamic.Position);
        h.Step(2);
        VecAssert.Near(new Vec3(1f, 2f, 3f), kinematic.Position); // a kinematic body has no motion of its own
    }
}
