/*
 * Tests `VelocityConstraint` on two bodies placed along x, with gravity off so that any velocity
 * comes from the constraint. `Pair` builds the scene and returns both bodies; the tests vary only
 * the starting gap, or leave the body out altogether.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

public sealed class VelocityConstraintTests
{
    static Headless Pair(float apart, out Rigidbody a, out Rigidbody b)
    {
        Rigidbody? ra = null, rb = null;
        var h = new Headless(rt =>
        {
            var na = rt.CreateNode("a");
            ra = na.AddComponent<Rigidbody>();
            ra.UseGravity = false;
            var nb = rt.CreateNode("b");
            nb.Position = V(apart, 0, 0);
            rb = nb.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // Only the first body carries the constraint, which has to steer both.
            na.AddComponent<VelocityConstraint>().otherBody = rb;
        });
        a = ra!;
        b = rb!;
        return h;
    }

    [Fact]
    public void Bodies_too_far_apart_are_steered_to_close_the_excess_to_first_order()
    {
        using var h = Pair(3f, out var a, out var b);
        // The first frame starts the component; the second runs one 0.02 s physics step.
        h.Step(2);
        float step = h.Runtime.Time.FixedDeltaTime;
        // Each body covers 1.2 in one step, so the gap goes from 3 to 3 - 2.4 = 0.6. At a step of
        // 0.02 s that is a speed of 60, hence the wide tolerance.
        Near(V(1.2f / step, 0, 0), a.Velocity, 1e-2f);
        Near(V(-1.2f / step, 0, 0), b.Velocity, 1e-2f);
        Near(0.6f, Vec3.Distance(a.Position, b.Position));
    }

    [Fact]
    public void Bodies_within_the_distance_are_left_alone()
    {
        using var h = Pair(0.5f, out var a, out var b);
        h.Step(10);
        // Exactly zero, as a gap of 0.5 is under 0.6 and the constraint must not write even a tiny
        // correction.
        Assert.Equal(Vec3.zero, a.Velocity);
        Assert.Equal(Vec3.zero, b.Velocity);
        Near(0.5f, Vec3.Distance(a.Position, b.Position));
    }

    [Fact]
    public void A_node_without_its_own_body_logs_and_switches_off()
    {
        using var h = new Headless(rt => rt.CreateNode("a").AddComponent<VelocityConstraint>());
        h.Step(5);
        Assert.Equal(0, h.Runtime.ErrorCount);
        // A single entry after five frames shows that the component stopped after its first
        // complaint.
        Assert.Equal(1, Log.Count("the node has no rigid body"));
    }
}
