using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

/// <summary>The toolkit demo scenes, run headless and played with scripted fingers.</summary>
public sealed class ToolkitSceneTests
{
    [Theory]
    [InlineData("constraints")]
    [InlineData("hand")]
    [InlineData("fabrik")]
    [InlineData("ccdik")]
    [InlineData("config-space")]
    public void Each_demo_runs_600_frames_without_errors(string scene)
    {
        using var h = new Headless(scene);
        h.Step(600);
        Assert.Equal(0, h.Runtime.ErrorCount);
        Assert.Equal(0, Log.Count("switched off"));
    }

    /// <summary>The overlay's lines of every component, drawn now.</summary>
    static List<DebugDraw.Line> OverlayLines(Headless h)
    {
        int before = h.Runtime.Debug.Lines.Count;
        foreach (var root in h.Runtime.Roots) DrawGizmos(root, h.Runtime.Debug);
        return h.Runtime.Debug.Lines.Skip(before).ToList();
    }

    [Theory]
    [InlineData(100)]
    [InlineData(217)]
    [InlineData(460)]
    public void Fabrik_overlay_points_a_red_line_from_the_moving_joint_to_where_it_lands(int frames)
    {
        using var h = new Headless("fabrik");
        h.Step(frames);
        var demo = Component<FABRIKDemo>(h, "FABRIK");
        var lines = OverlayLines(h);

        var red = Assert.Single(lines, l => l.Color == Color.red);
        int moving = demo.joints.FindIndex(j => j.Position == red.A);
        Assert.True(moving >= 0, $"the red line starts at {red.A}, on no joint");
        // A white line, when there is one, ties the moving joint to the neighbour it is pulled towards.
        foreach (var white in lines.Where(l => l.Color == Color.white))
        {
            Assert.True(white.A == red.A, $"a white line starts at {white.A}, not at the moving joint");
            int neighbour = demo.joints.FindIndex(j => j.Position == white.B);
            Assert.True(Math.Abs(neighbour - moving) == 1, $"a white line ends at {white.B}, on no neighbour");
        }

        Assert.True(h.StepUntil(() => demo.progress == 1f, 120), "the move should end");
        Near(red.B, demo.joints[moving].Position);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void Ccdik_overlay_traces_the_demo_chain_and_marks_the_turning_joint()
    {
        using var h = new Headless("ccdik");
        h.Step(100);
        var demo = Component<CCDIKDemo>(h, "CCDIK Demo");
        var lines = OverlayLines(h);

        // White along the chain, joint by joint.
        for (int i = 0; i + 1 < demo.joints.Length; i++)
        {
            Vec3 a = demo.joints[i].Position, b = demo.joints[i + 1].Position;
            Assert.Contains(lines, l => l.Color == Color.white && l.A == a && l.B == b);
        }
        // Red to the target and green to the end effector, both from the joint that is turning.
        var red = Assert.Single(lines, l => l.Color == Color.red);
        var green = Assert.Single(lines, l => l.Color == Color.green);
        Assert.True(red.B == demo.target.Position, $"the red line ends at {red.B}");
        Assert.True(green.B == demo.joints[^1].Position, $"the green line ends at {green.B}");
        Assert.True(red.A == green.A);
        int turning = Array.FindIndex(demo.joints, j => j.Position == red.A);
        Assert.InRange(turning, 0, demo.joints.Length - 2);

        // Each joint's turn against its parent: the joints it carries only ride along.
        var rotations = demo.joints.Select(j => j.LocalRotation).ToArray();
        h.Step();
        for (int i = 0; i < demo.joints.Length; i++)
        {
            float turned = Quat.Angle(rotations[i], demo.joints[i].LocalRotation);
            if (i == turning) Assert.True(turned > 0f, "the marked joint should turn");
            else Assert.True(turned == 0f, $"joint {i} turned {turned}° while joint {turning} was marked");
        }
    }

    static void DrawGizmos(SceneNode node, DebugDraw draw)
    {
        foreach (var component in node.Components)
            if (component is Behaviour b) b.OnDrawGizmos(draw);
        foreach (var child in node.Children) DrawGizmos(child, draw);
    }

    /// <summary>Presses on <paramref name="node"/>, moves the finger so the node lands on <paramref name="to"/>, lifts.</summary>
    static void Drag(Headless h, SceneNode node, Vec3 to, int frames = 3)
    {
        var fingers = h.Runtime.Input.Source as ScriptedInput ?? new ScriptedInput();
        h.Runtime.Input.Source = fingers;
        var camera = h.Runtime.MainCamera!;
        Vec3 from = camera.WorldToScreenPoint(node.Position), end = camera.WorldToScreenPoint(to);
        fingers.Down(0, new Vec2(from.x, from.y));
        h.Step();
        for (int i = 1; i <= frames; i++)
        {
            Vec3 p = Vec3.Lerp(from, end, i / (float)frames);
            fingers.Move(0, new Vec2(p.x, p.y));
            h.Step();
        }
        fingers.Up(0);
        h.Step();
    }

    static T Component<T>(Headless h, string node) where T : class => h.Runtime.Find(node)!.GetComponent<T>()!;

    [Fact]
    public void Constraints_a_dragged_handle_is_projected_onto_its_shape_and_labelled()
    {
        using var h = new Headless("constraints");
        h.Step();
        var demo = Component<ProjectionsDemo>(h, "Projections");
        int segment = Array.IndexOf(demo.stations, ProjectionStation.Segment);
        int cone = Array.IndexOf(demo.stations, ProjectionStation.Cone);

        Vec3 c = demo.centres[segment];
        Drag(h, demo.handles[segment], c + V(0.3f, 1.5f, 0f));
        Near(c + V(0.3f, 1.5f, 0f), demo.handles[segment].Position, 0.02f);
        Vec3 marker = demo.markers[segment].Position;
        Near(Vec3.Distance(c + ProjectionsDemo.SegmentA, c + ProjectionsDemo.SegmentB),
            Vec3.Distance(marker, c + ProjectionsDemo.SegmentA) + Vec3.Distance(marker, c + ProjectionsDemo.SegmentB), 1e-3f);
        Assert.StartsWith("Segment\nd = ", demo.labels[segment].Text);
        Assert.EndsWith(Vec3.Distance(marker, demo.handles[segment].Position).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture),
            demo.labels[segment].Text);

        Vec3 apex = demo.centres[cone] + ProjectionsDemo.ConeApex;
        Drag(h, demo.handles[cone], apex + V(1.5f, 0.3f, 0f));
        Assert.True(Vec3.Angle(demo.markers[cone].Position - apex, Vec3.up) <= ProjectionsDemo.ConeAngle + 0.05f);
    }

    [Fact]
    public void Constraints_a_handle_held_moving_relabels_it_every_frame_without_allocating()
    {
        using var h = new Headless("constraints");
        h.Step(60);
        var demo = Component<ProjectionsDemo>(h, "Projections");
        int segment = Array.IndexOf(demo.stations, ProjectionStation.Segment);
        var fingers = new ScriptedInput();
        h.Runtime.Input.Source = fingers;
        var camera = h.Runtime.MainCamera!;
        Vec3 from = camera.WorldToScreenPoint(demo.handles[segment].Position);
        fingers.Down(0, new Vec2(from.x, from.y));
        h.Step();
        long allocated = 0;
        for (int i = 1; i <= 30; i++)
        {
            fingers.Move(0, new Vec2(from.x + 4f * i, from.y + 6f * i));
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Vec3 marker = demo.markers[segment].Position;
        Assert.Equal("Segment\nd = " + Vec3.Distance(marker, demo.handles[segment].Position).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture),
            demo.labels[segment].Text);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void Hand_the_finger_reaches_after_its_dragged_target_and_the_rope_pulls_the_follower()
    {
        using var h = new Headless("hand");
        h.Step();
        var tip = h.Runtime.Find("Finger 2")!;
        var target = h.Runtime.Find("Finger Target")!;
        Vec3 goal = h.Runtime.Find("Palm")!.Position + V(-1.4f, 2f, 0f);
        Drag(h, target, goal);
        float before = Vec3.Distance(tip.TransformPoint(V(0, 0.5f, 0)), goal);
        h.Step(60);
        float after = Vec3.Distance(tip.TransformPoint(V(0, 0.5f, 0)), goal);
        Assert.True(after < before && after < 0.6f, $"finger tip {before} -> {after} from the target");

        var leader = h.Runtime.Find("Leader")!;
        var follower = h.Runtime.Find("Follower")!;
        Vec3 start = follower.Position;
        Drag(h, leader, leader.Position + V(-2.5f, 0f, 0f), 10);
        h.Step(30);
        Assert.True(Vec3.Distance(start, follower.Position) > 1f, "the follower should have been pulled along");
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void Fabrik_steps_through_its_passes_then_solves_at_once_after_the_mode_button()
    {
        using var h = new Headless("fabrik");
        h.Step(600);
        var demo = Component<FABRIKDemo>(h, "FABRIK");
        Assert.Matches(@"^(Forward|Backward)\nReaching Pass\nIteration: [1-9]\d*$", demo.status!.Text);

        h.Runtime.Find("Mode: stepping")!.GetComponent<Button>()!.Click();
        h.Step();
        Assert.True(demo.instant);
        Near(demo.target.Position, demo.joints[^1].Position, 0.05f);

        Drag(h, demo.target, V(-2f, 3f, 0f));
        Assert.Equal("Forward\nReaching Pass\nIteration: 0", demo.status.Text);
        Near(V(-2f, 3f, 0f), demo.joints[^1].Position, 0.05f);
        Near(Vec3.zero, demo.joints[0].Position);
    }

    [Fact]
    public void Ccdik_arms_reach_the_avoiding_arm_stays_out_of_the_sphere_and_the_demo_counts_passes()
    {
        using var h = new Headless("ccdik");
        h.Step(600);
        var plain = Component<CCDIK>(h, "CCDIK");
        // Its last turns are tiny; they still count, so the tip lands on the target, not near it.
        Assert.True(Vec3.Distance(plain.Tooltip.Position, plain.Target.Position) < 1e-5f,
            $"the plain arm's tip should be on its target: {plain.Tooltip.Position} vs {plain.Target.Position}");

        var avoid = Component<CCCDIK>(h, "CCCDIK");
        Vec3 c = avoid.environment.Node.Position;
        float r = avoid.environment.Radius * avoid.environment.Node.LossyScale.x;
        foreach (var joint in avoid.joints)
        {
            var capsule = joint.Node.GetComponent<CapsuleCollider>()!;
            Assert.True(Vec3.Distance(Constraints.ClosestPointOnCapsule(c, capsule), c) > r - 0.05f, $"{joint.Node.Name} is inside the sphere");
        }

        var demo = Component<CCDIKDemo>(h, "CCDIK Demo");
        Assert.Matches(@"^Iteration: [1-9]\d*$", demo.status!.Text);
        // Straight, the chain's tip is 3.1 from its target.
        Assert.True(Vec3.Distance(demo.joints[^1].Position, demo.target.Position) < 1f);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    /// <summary>Every text the label drew, in order, one entry per change, over the frames stepped.</summary>
    static List<string> DrawnTexts(Headless h, Label label, int frames)
    {
        var shown = new List<string> { label.Chars.ToString() };
        for (int i = 0; i < frames; i++)
        {
            h.Step();
            string now = label.Chars.ToString();
            if (now != shown[^1]) shown.Add(now);
        }
        return shown;
    }

    [Fact]
    public void The_stepping_ik_demos_labels_name_the_pass_and_count_the_iterations()
    {
        using (var h = new Headless("fabrik"))
        {
            var label = Component<FABRIKDemo>(h, "FABRIK").status!;
            Assert.Equal(new[]
            {
                "", "Forward\nReaching Pass\nIteration: 0", "Backward\nReaching Pass\nIteration: 0",
                "Forward\nReaching Pass\nIteration: 1", "Backward\nReaching Pass\nIteration: 1",
                "Forward\nReaching Pass\nIteration: 2",
            }, DrawnTexts(h, label, 540));
            Assert.Equal("Forward\nReaching Pass\nIteration: 2", label.Text);
        }
        using (var h = new Headless("ccdik"))
        {
            var label = Component<CCDIKDemo>(h, "CCDIK Demo").status!;
            Assert.Equal(new[] { "", "Iteration: 0", "Iteration: 1", "Iteration: 2", "Iteration: 3" }, DrawnTexts(h, label, 600));
            Assert.Equal("Iteration: 3", label.Text);
        }
    }

    [Fact]
    public void Ccdik_demo_in_instant_mode_lands_its_tip_on_the_target()
    {
        using var h = new Headless("ccdik");
        h.Step(30);
        var demo = Component<CCDIKDemo>(h, "CCDIK Demo");
        h.Runtime.Find("Demo: animated")!.GetComponent<Button>()!.Click();
        h.Step(100);
        Assert.True(demo.instant);
        float miss = Vec3.Distance(demo.joints[^1].Position, demo.target.Position);
        Assert.True(miss < 1e-5f, $"the tip stopped {miss} from its target");

        Drag(h, demo.target, V(0.5f, -4.5f, 0f));
        h.Step(100);
        miss = Vec3.Distance(demo.joints[^1].Position, demo.target.Position);
        Assert.True(miss < 1e-5f, $"after the drag the tip stopped {miss} from its target");
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void ConfigSpace_fills_the_volume_in_seconds_then_keeps_the_cursor_inside_it()
    {
        using var h = new Headless("config-space");
        var space = Component<ConfigurationSpace>(h, "Configuration Space");
        int frames = 262144 / ConfigSpaceScene.EvaluationsPerFrame;
        h.Step(frames / 2);
        Assert.False(space.TextureComplete);
        // Half the slabs are filled, the rest still empty.
        Assert.Equal(default, space.Volume!.Pixels[^1]);
        h.Step(frames / 2);
        Assert.True(space.TextureComplete);

        // Both free and obstructed configurations exist next to this sphere and floor.
        int obstructed = 0, free = 0;
        foreach (var voxel in space.Voxels)
        {
            if (voxel.r < 127) obstructed++;
            else free++;
        }
        Assert.True(obstructed > 1000 && free > 1000, $"{obstructed} obstructed, {free} free");

        var cursor = h.Runtime.Find("Cursor")!;
        var volume = h.Runtime.Find("Configuration Volume")!;
        Drag(h, cursor, volume.TransformPoint(V(0.9f, 0.1f, 0f)));
        h.Step();
        Vec3 local = volume.InverseTransformPoint(cursor.Position);
        Assert.True(MathF.Abs(local.x) <= 0.5f + 1e-4f && MathF.Abs(local.y) <= 0.5f + 1e-4f && MathF.Abs(local.z) <= 0.5f + 1e-4f, $"cursor at {local}");
        Assert.Equal(0, h.Runtime.ErrorCount);
    }
}
