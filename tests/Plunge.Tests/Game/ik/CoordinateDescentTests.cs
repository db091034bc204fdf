/*
 * Exercises cyclic coordinate descent at three levels: a single hinge joint, the CCDIK driver over
 * a list of joints, and the CCDIKDemo component in its instant and animated modes. OneHinge and
 * Demo build small scenes and hand back the parts a test needs, and the planar chain test builds
 * its own. The joint tests call Evaluate directly, while the driver and demo tests only step the
 * runtime and read the resulting pose. Most targets are chosen within reach, so convergence can be
 * asserted with tight tolerances.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

public sealed class CoordinateDescentTests
{
    sealed class Arm
    {
        public SceneNode Base = null!, Tip = null!, Target = null!;
        public CCDIKJoint Joint = null!;
    }

    /// <summary>A hinge about x at the origin with a tool tip 2 above it.</summary>
    static Headless OneHinge(float maxAngle, Vec3 target, Action<Runtime, Arm>? driver, out Arm arm)
    {
        var a = new Arm();
        arm = a;
        return new Headless(rt =>
        {
            a.Base = rt.CreateNode("base");
            var jointNode = rt.CreateNode("hinge", a.Base);
            a.Joint = jointNode.AddComponent<CCDIKJoint>();
            a.Joint.maxAngle = maxAngle;
            a.Tip = rt.CreateNode("tip", jointNode);
            a.Tip.LocalPosition = V(0, 2, 0);
            a.Target = rt.CreateNode("target");
            a.Target.Position = target;
            // The callback runs last, when every node of the arm exists and can be wired to a
            // driver.
            driver?.Invoke(rt, a);
        });
    }

    /// <summary>
    /// The tip keeps its distance of 2 from the hinge, so the 30 degree limit leaves it at y = 2
    /// cos 30° = 1.7320508 and z = 2 sin 30° = 1.
    /// </summary>
    [Theory]
    [InlineData(180f, 0f, 0f, 2f, 0f, 0f, 2f)]       // aims straight at a target in the hinge plane
    [InlineData(30f, 0f, 0f, 2f, 0f, 1.7320508f, 1f)] // held 30 degrees from the parent
    [InlineData(0f, 0f, 0f, 2f, 0f, 2f, 0f)]         // no travel at all
    public void CCDIKJoint_aims_folds_onto_its_hinge_and_limits(float maxAngle, float tx, float ty, float tz, float ex, float ey, float ez)
    {
        using var h = OneHinge(maxAngle, V(tx, ty, tz), null, out var arm);
        h.Step();
        // No driver is in the scene, so this call is the only thing that turns the joint. With
        // false as the last argument the joint aims the tip at the target's position.
        arm.Joint.Evaluate(arm.Tip, arm.Target, false);
        Near(V(ex, ey, ez), arm.Tip.Position);
        // Whatever the aim or limit, the hinge axis must still point along the parent's x.
        Near(Vec3.right, arm.Joint.Node.Rotation * Vec3.right);
    }

    [Fact]
    public void CCDIKJoint_folds_an_off_plane_aim_back_onto_its_hinge_and_settles_on_the_projection()
    {
        using var h = OneHinge(180f, V(3, 0, 2), null, out var arm);
        h.Step();
        arm.Joint.Evaluate(arm.Tip, arm.Target, false);
        // One evaluation promises only that the tip is back in the hinge plane at its full
        // distance, not that it has the final angle.
        Near(0f, arm.Tip.Position.x);
        Near(2f, arm.Tip.Position.Length);
        for (int i = 0; i < 30; i++) arm.Joint.Evaluate(arm.Tip, arm.Target, false);
        // Dropping x from the target leaves (0, 0, 2), and the repeated evaluations approach that
        // direction.
        Near(V(0, 0, 2), arm.Tip.Position, 1e-3f);
    }

    [Fact]
    public void CCDIK_with_one_joint_aligns_the_tip_with_the_target_direction_not_its_position()
    {
        using var h = OneHinge(180f, V(0, -5, 7), (rt, a) =>
        {
            // This tilts the target's forward 30 degrees above z, to about (0, 0.5, 0.87). The tip
            // should settle near (0, 1, 1.73), about 8 from the target, so a joint that aimed at
            // the position would fail the test.
            a.Target.Rotation = Quat.AngleAxis(-30f, Vec3.right);
            var driver = rt.CreateNode("driver").AddComponent<CCDIK>();
            driver.Tooltip = a.Tip;
            driver.Target = a.Target;
            driver.joints = [a.Joint];
        }, out var arm);
        h.Step(3);
        Near(arm.Target.Forward, arm.Tip.Up);
        Assert.True(Vec3.Distance(arm.Tip.Position, arm.Target.Position) > 5f);
    }

    [Fact]
    public void CCDIK_on_a_planar_chain_brings_the_tip_to_a_reachable_target()
    {
        SceneNode? tip = null, target = null;
        using var h = new Headless(rt =>
        {
            SceneNode parent = rt.CreateNode("base");
            var joints = new List<CCDIKJoint>();
            for (int i = 0; i < 4; i++)
            {
                var node = rt.CreateNode($"link{i}", parent);
                node.LocalPosition = i == 0 ? Vec3.zero : V(0, 1, 0);
                // Inserting at the front lists the joints from the outermost link in, the order
                // this driver is given.
                joints.Insert(0, node.AddComponent<CCDIKJoint>());
                parent = node;
            }
            tip = rt.CreateNode("tip", parent);
            tip.LocalPosition = V(0, 1, 0);
            target = rt.CreateNode("target");
            // The last link must lie along z, so it has to start at (0, 2, 1). That is about 2.24
            // from the base, within the 3 units the other links span, so position and direction
            // can both be met.
            target.Position = V(0, 2, 2);
            // The tip's up is aimed along the target's forward by the first two joints.
            target.Rotation = Quat.LookRotation(V(0, 0, 1), V(0, 1, 0));
            var driver = rt.CreateNode("driver").AddComponent<CCDIK>();
            driver.Tooltip = tip;
            driver.Target = target;
            driver.joints = joints.ToArray();
        });
        h.Step(120);
        Assert.True(Vec3.Distance(tip!.Position, target!.Position) < 0.05f, $"tip {tip.Position}");
        Near(target.Forward, tip.Up, 0.05f);
    }

    static Headless Demo(bool instant, float speed, Vec3 target, out CCDIKDemo demo)
    {
        CCDIKDemo? d = null;
        var h = new Headless(rt =>
        {
            var nodes = new SceneNode[4];
            SceneNode? parent = null;
            for (int i = 0; i < nodes.Length; i++)
            {
                nodes[i] = rt.CreateNode($"joint{i}", parent);
                nodes[i].LocalPosition = i == 0 ? Vec3.zero : V(0, 1, 0);
                parent = nodes[i];
            }
            var t = rt.CreateNode("target");
            t.Position = target;
            d = rt.CreateNode("demo").AddComponent<CCDIKDemo>();
            // Here the list runs from the base outwards, opposite to the joints given to CCDIK,
            // and its last node is the tip, which the tests read as joints[^1].
            d.joints = nodes;
            d.target = t;
            d.status = rt.CreateNode("label").AddComponent<Label>();
            d.instant = instant;
            d.speed = speed;
        });
        // The scene callback has already run inside the Headless constructor, so d is set by now.
        demo = d!;
        return h;
    }

    [Fact]
    public void CCDIKDemo_instant_keeps_converging_from_the_pose_it_left_and_leaves_the_label()
    {
        using var h = Demo(true, 1f, V(1.5f, 1.5f, 0), out var demo);
        h.Step();
        float first = Vec3.Distance(demo.joints[^1].Position, demo.target.Position);
        h.Step(5);
        float later = Vec3.Distance(demo.joints[^1].Position, demo.target.Position);
        Assert.True(later < 1e-3f && later <= first, $"{first} then {later}");
        // Instant mode leaves the label alone, even after six frames.
        Assert.Equal("Iteration: 0", demo.status!.Text);
    }

    /// <summary>
    /// The chain spans 3 units. The second target is about 2.915 away, leaving the joints almost no
    /// bend.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0.3f, 2.9f)] // nearly stretched: the last turns are tiny
    public void CCDIKDemo_instant_goes_on_converging_through_the_smallest_turns(float x, float y)
    {
        using var h = Demo(true, 1f, V(x, y, 0), out var demo);
        h.Step(100);
        float miss = Vec3.Distance(demo.joints[^1].Position, demo.target.Position);
        Assert.True(miss < 1e-5f, $"the tip stopped {miss} from the target");
    }

    [Fact]
    public void CCDIKDemo_animated_sweeps_joints_down_to_the_base_and_counts_sweeps()
    {
        // Speed 15: each joint's step takes four frames; a sweep covers joints 2, 1, 0.
        using var h = Demo(false, 15f, V(1.5f, 1.5f, 0), out var demo);
        int[] sweep = [2, 1, 0];
        for (int step = 0; step < 3; step++)
        {
            // The first frame of each four-frame step is where CurrentJoint changes; the three
            // steps after the check use up the rest.
            h.Step();
            Assert.Equal(sweep[step], demo.CurrentJoint);
            h.Step(3);
        }
        Assert.Equal("Iteration: 0", demo.status!.Text);
        // Twelve frames finished the first sweep, so the thirteenth starts the second one and
        // raises the count.
        h.Step();
        Assert.Equal(2, demo.CurrentJoint);
        Assert.Equal("Iteration: 1", demo.status!.Text);

        // Twelve frames a sweep, so this runs twenty more sweeps.
        h.Step(12 * 20);
        Assert.True(Vec3.Distance(demo.joints[^1].Position, demo.target.Position) < 0.01f);
    }

    [Fact]
    public void CCDIKDemo_restarts_from_a_straight_chain_when_the_target_moves()
    {
        using var h = Demo(false, 15f, V(1.5f, 1.5f, 0), out var demo);
        // Thirty frames are two full sweeps and six frames of a third, so the count stands at 2
        // and joint 1 is turning. Both checks after the move would fail without a restart.
        h.Step(30);
        demo.target.Position = V(-1, 2, 0);
        h.Step();
        Assert.Equal("Iteration: 0", demo.status!.Text);
        Assert.Equal(2, demo.CurrentJoint);
        // The restarted sweep begins with joint 2, which carries only the tip, so joint 1 still
        // shows its straight position after that frame.
        Near(V(0, 1, 0), demo.joints[1].Position);
    }
}
