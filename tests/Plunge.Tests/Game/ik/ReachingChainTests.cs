/*
 * Checks the easing curve, a chain solver that works on node positions and a second one that works
 * in its rig's local space. Demo builds a headless scene and hands back the component and its
 * target; a test then advances frames with Step and reads joints, progress or label text. Instant
 * mode is judged by where the joints end in a frame, stepping mode by which joint moves in which
 * pass. Each test owns its Headless and disposes it.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

public sealed class ReachingChainTests
{
    /// <summary>
    /// The values follow from 16t⁵ below one half and 1 − (2 − 2t)⁵/2 above it: 16 × 0.25⁵ = 1/64,
    /// and 1 − 0.5⁵/2 = 63/64.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f / 64f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 63f / 64f)]
    [InlineData(1f, 1f)]
    public void easeInOutQuint_matches_its_worked_values(float t, float expected)
    {
        Near(expected, IkEasing.easeInOutQuint(t), 1e-6f);
        // Compared without a tolerance, so both classes must give the same float.
        Assert.Equal(IkEasing.easeInOutQuint(t), CCDIKDemo.easeInOutQuint(t));
    }

    /// <summary>
    /// The setup callback has to run inside the Headless constructor, because both locals are read
    /// straight after it. Locals are needed at all because a lambda cannot capture out parameters.
    /// The caller disposes the returned Headless.
    /// </summary>
    static Headless Demo(int jointCount, Vec3 target, bool instant, float speed, out FABRIKDemo demo, out SceneNode targetNode)
    {
        FABRIKDemo? d = null;
        SceneNode? t = null;
        var h = new Headless(rt =>
        {
            t = rt.CreateNode("target");
            t.Position = target;
            d = rt.CreateNode("chain").AddComponent<FABRIKDemo>();
            for (int i = 0; i < jointCount; i++) d.joints.Add(rt.CreateNode($"joint{i}"));
            d.target = t;
            d.status = rt.CreateNode("label").AddComponent<Label>();
            d.instant = instant;
            d.speed = speed;
        });
        demo = d!;
        targetNode = t!;
        return h;
    }

    /// <summary>
    /// Worked with the segments of 2 that the expected values show: the tip goes to 3, joint 1 to 1
    /// and the root to −1. Back from root 0, joint 1 lands at 2 and the tip at 4, one past the
    /// target. Repeating the passes gives the same pose, so the tip never settles on 3.
    /// </summary>
    [Fact]
    public void FABRIKDemo_overshoots_a_target_on_its_own_line_every_frame()
    {
        using var h = Demo(3, V(0, 3, 0), true, 1f, out var demo, out _);
        for (int frame = 0; frame < 3; frame++)
        {
            h.Step();
            Near(V(0, 0, 0), demo.joints[0].Position);
            Near(V(0, 2, 0), demo.joints[1].Position);
            Near(V(0, 4, 0), demo.joints[2].Position);
        }
        Assert.Equal("Forward\nReaching Pass\nIteration: 0", demo.status!.Text);
    }

    [Fact]
    public void FABRIKDemo_instant_result_depends_only_on_the_target()
    {
        using var h = Demo(4, V(3, 2, 1), true, 1f, out var demo, out var target);
        h.Step();
        Vec3 tip = demo.joints[3].Position;
        Assert.True(Vec3.Distance(tip, V(3, 2, 1)) < 0.05f, $"tip {tip}");
        // A detour to another target and back must give the first tip again, which fails if the
        // previous pose leaks into the next solve.
        target.Position = V(-2, 3, 0);
        h.Step();
        target.Position = V(3, 2, 1);
        h.Step();
        Near(tip, demo.joints[3].Position, 1e-4f);
    }

    [Theory]
    [InlineData(0.5e-5f, false)]
    [InlineData(1e-4f, true)]
    public void A_target_nudge_below_the_equality_tolerance_does_not_reset(float nudge, bool resets)
    {
        // Speed 15 at 60 frames a second: every move takes four frames.
        using var h = Demo(3, V(1, 3, 0), false, 15f, out var demo, out var target);
        // Four frames finish the tip's move and two more are spent on joint 1. A reset in the
        // seventh frame therefore shows as a jump back to joint 2.
        h.Step(6);
        Assert.Equal(1, demo.currentJoint);
        target.Position += V(nudge, 0, 0);
        h.Step();
        Assert.Equal(resets ? 2 : 1, demo.currentJoint);
    }

    [Fact]
    public void Stepping_mode_walks_the_passes_and_counts_completed_iterations()
    {
        using var h = Demo(3, V(1, 3, 0), false, 15f, out var demo, out _);
        // Moves: tip onto target, joint 1, joint 0, root to rest, joint 1, joint 2, then the tip again.
        int[] joint = [2, 1, 0, 0, 1, 2, 2];
        bool[] forwardPass = [true, true, true, false, false, false, true];
        // Each move is checked on its first frame, then run three more to reach progress 1. The
        // iteration number rises only as the seventh move starts, once three forward and three
        // backward moves are done.
        for (int move = 0; move < joint.Length; move++)
        {
            h.Step();
            Assert.Equal(joint[move], demo.currentJoint);
            Assert.Equal(forwardPass[move], demo.forward);
            Assert.Equal(move < 6 ? 0 : 1, demo.iterationNumber);
            h.Step(3);
            Assert.Equal(1f, demo.progress);
        }
        Assert.Equal("Forward\nReaching Pass\nIteration: 1", demo.status!.Text);
        // A finished move lands exactly on its destination.
        Near(demo.destination, demo.joints[2].Position);
    }

    [Fact]
    public void Stepping_mode_shows_the_backward_pass_on_the_label()
    {
        using var h = Demo(3, V(1, 3, 0), false, 15f, out var demo, out _);
        // Sixteen frames are four whole moves, so the run stops just as the root has returned to
        // rest, the first move of the backward pass.
        h.Step(16);
        Assert.False(demo.forward);
        Assert.Equal("Backward\nReaching Pass\nIteration: 0", demo.status!.Text);
        Near(Vec3.zero, demo.joints[0].Position);
    }

    [Fact]
    public void Stepping_at_speed_zero_holds_the_moving_joint_at_its_origin()
    {
        using var h = Demo(3, V(1, 3, 0), false, 0f, out var demo, out _);
        h.Step(30);
        Assert.Equal(2, demo.currentJoint);
        Assert.Equal(0f, demo.progress);
        Near(V(0, 4, 0), demo.joints[2].Position);
    }

    [Fact]
    public void A_single_joint_ends_every_instant_frame_at_rest()
    {
        using var h = Demo(1, V(2, 2, 2), true, 1f, out var demo, out _);
        h.Step(2);
        Near(Vec3.zero, demo.joints[0].Position);
    }

    /// <summary>
    /// The rig's offset, quarter turn and scale of 2 separate local from world measures: the
    /// segments are 1 and 2 locally but 2 and 4 in the world. The last distance is 0 because no
    /// segment follows the tip. The target is √5 ≈ 2.24 from the root, within the reach of 3.
    /// </summary>
    [Fact]
    public void GameIKPart_measures_local_segments_and_keeps_them_in_local_space()
    {
        GameIKPart? part = null;
        using var h = new Headless(rt =>
        {
            var rig = rt.CreateNode("rig");
            rig.Position = V(5, 1, 0);
            rig.Rotation = Quat.AngleAxis(90f, Vec3.up);
            rig.LocalScale = Vec3.one * 2f;
            part = rig.AddComponent<GameIKPart>();
            foreach (float y in new[] { 0f, 1f, 3f })
            {
                var joint = rt.CreateNode("joint", rig);
                joint.LocalPosition = V(0, y, 0);
                part.joints.Add(joint);
            }
            var target = rt.CreateNode("target", rig);
            target.LocalPosition = V(2, 1, 0);
            part.target = target;
            part.instant = true;
        });
        h.Step();
        Assert.Equal(new[] { 1f, 2f, 0f }, part!.Distances);
        Assert.Equal(Vec3.zero, part.joints[0].LocalPosition);
        Near(1f, Vec3.Distance(part.joints[0].LocalPosition, part.joints[1].LocalPosition));
        Near(2f, Vec3.Distance(part.joints[1].LocalPosition, part.joints[2].LocalPosition));
        Near(V(2, 1, 0), part.joints[2].LocalPosition, 0.05f);
    }

    [Fact]
    public void A_chain_without_joints_logs_and_stays_off()
    {
        using var h = new Headless(rt =>
        {
            var demo = rt.CreateNode("chain").AddComponent<FABRIKDemo>();
            demo.target = rt.CreateNode("target");
        });
        // Three frames but one message: the complaint must not repeat each frame.
        h.Step(3);
        Assert.Equal(0, h.Runtime.ErrorCount);
        Assert.Equal(1, Log.Count("the chain has no joints"));
    }
}
