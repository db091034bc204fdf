/*
 * Tests how the inspector reads and changes a running game. WatchedType lists the members of a
 * component type, a WatchedMember reads or writes one of them on a given component, and NodeEdits
 * writes a node's local transform. The tests make an edit, step the headless game and check what
 * the game then does: distance swum, colour drawn, angle turned. Refused edits must return false,
 * leave the value alone and write a log line. A last test reads the members of the components in
 * each catalogued scene.
 */
using Plunge.Core;
using Plunge.Desktop;
using Plunge.Game;

namespace Plunge.Tests.Inspector;

/// <summary>The inspector's editing model on real scenes, without a window: what a write changes in the game.</summary>
public class InspectorEditingTests
{
    /// <summary>
    /// Looks the member up by the component's runtime type. A missing name fails with a message
    /// here, where a null would surface later as a less telling error.
    /// </summary>
    static WatchedMember Member(object component, string name) =>
        WatchedType.Of(component.GetType()).Find(name) ?? throw new Xunit.Sdk.XunitException($"{component.GetType().Name} shows no '{name}'");

    /// <summary>
    /// The caller owns the returned Headless and has to dispose it, which the tests do with a using
    /// on a discard-like name. The scripted input replaces the runtime's source, so taps come from
    /// the test alone.
    /// </summary>
    static (Headless H, ScriptedInput Input, GameFish Leader) Aquarium()
    {
        var h = new Headless("aquarium");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        return (h, input, h.Runtime.Find("Leader")!.GetComponent<GameFish>()!);
    }

    /// <summary>How far the node swims towards −x in one second (50 physics steps of 0.02 s).</summary>
    static float SecondOfSwim(Headless h, SceneNode node)
    {
        // Subtracting the later x from the earlier one makes movement towards −x positive.
        float x = node.Position.x;
        h.Step(60);
        return x - node.Position.x;
    }

    [Fact]
    public void A_fish_given_a_new_Speed_swims_that_far_each_physics_step()
    {
        var (h, input, leader) = Aquarium();
        using var _ = h;
        h.Step(30);
        input.Tap(0, new Vec2(270f, 300f));
        h.Step(30);
        // The tap must have set the fish swimming first; otherwise the distances below would say
        // nothing about Speed.
        Assert.True(leader.IsSwimming);
        // The scene's own Speed: 0.004 a step.
        Assert.Equal(50 * 0.004f, SecondOfSwim(h, leader.Node), 3);

        var speed = Member(leader, "Speed");
        Assert.Equal(MemberKind.Float, speed.Kind);
        Assert.True(speed.Set(leader, 0.012f));
        Assert.Equal(0.012f, leader.Speed);
        // 50 steps of 0.012 make 0.6 units, three times the 0.2 measured before the edit.
        Assert.Equal(50 * 0.012f, SecondOfSwim(h, leader.Node), 3);
    }

    [Fact]
    public void A_colour_written_to_a_label_is_the_colour_the_interface_draws()
    {
        using var h = new Headless("diving");
        h.Step();
        var label = GameWorld._instance!.Level;
        var color = Member(label, "Color");
        Assert.Equal(MemberKind.Color, color.Kind);

        Assert.True(color.Set(label, new Color(1f, 0.25f, 0.5f, 1f)));
        // The written colour is checked where it is drawn: a frame and a layout have to pass
        // before the items are read.
        h.Step();
        h.Runtime.Ui.Layout();
        // Single also fails if the label is missing from the items or drawn more than once.
        var item = h.Runtime.Ui.Items.Single(i => i.Graphic == label);
        Assert.Equal((1f, 0.25f, 0.5f), (item.Color.r, item.Color.g, item.Color.b));
    }

    [Fact]
    public void An_enum_picked_by_its_name_locks_a_body_against_turning()
    {
        using var h = new Headless("hand");
        var body = h.Runtime.Find("Leader")!.GetComponent<Rigidbody>()!;
        // The body is set turning at 90° a second about y before the lock, so that the lock has
        // something to stop.
        Assert.True(Member(body, "AngularVelocity").Set(body, new Vec3(0f, 90f, 0f)));
        var locks = Member(body, "RotationLocks");
        Assert.Equal(MemberKind.Enum, locks.Kind);
        Assert.Equal(new[] { "None", "X", "Y", "Z", "All" }, locks.EnumNames);

        // The index is a place in EnumNames, not the enum's numeric value; Y stands third, so its
        // index is 2.
        Assert.True(locks.SetEnumIndex(body, Array.IndexOf(locks.EnumNames!, "Y")));
        Assert.Equal(RotationLock.Y, body.RotationLocks);
        Assert.Equal(2, locks.GetEnumIndex(body));
        h.Step(60);
        // A zero angle to the identity rotation shows that a second of stepping has not turned the
        // body at all.
        Assert.Equal(0f, Quat.Angle(Quat.identity, body.Node.Rotation), 3);

        Assert.True(locks.SetEnumIndex(body, 0));
        // The velocity is set again so that the expected angle does not depend on what the lock
        // left of it.
        body.AngularVelocity = new Vec3(0f, 90f, 0f);
        h.Step(30);
        // 90° a second for half a second (25 steps of 0.02 s).
        Assert.Equal(45f, body.Node.EulerAngles.y, 1);
    }

    [Fact]
    public void State_is_shown_read_only_and_follows_the_game()
    {
        var (h, input, leader) = Aquarium();
        using var _ = h;
        var type = WatchedType.Of(typeof(GameFish));
        // Asking twice for the same type must give the same instance, not a second description
        // that is merely equal.
        Assert.Same(type, WatchedType.Of(typeof(GameFish)));
        var swimming = Member(leader, "IsSwimming");
        var inWater = Member(leader, "_inWater");
        Assert.True(swimming.ReadOnly && inWater.ReadOnly);
        Assert.False(Member(leader, "Speed").ReadOnly);
        // Tunables come before what can only be read.
        Assert.True(Array.FindLastIndex(type.Members, m => !m.ReadOnly) < Array.FindIndex(type.Members, m => m.ReadOnly));

        h.Step(30);
        Assert.False(swimming.Get<bool>(leader));
        input.Tap(0, new Vec2(270f, 300f));
        h.Step(30);
        Assert.True(swimming.Get<bool>(leader));
        // _inWater is read as a number, not as a yes or no, and stands at 1 while the leader swims
        // here.
        Assert.Equal(1, inWater.Get<int>(leader));

        // Writing to a read-only member returns false and throws nothing; the refusal shows in the
        // log and the fish swims on.
        Assert.False(swimming.Set(leader, false));
        Assert.True(leader.IsSwimming);
        Assert.True(Log.Contains("[inspector] GameFish on 'Leader': IsSwimming is read-only"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_number_that_is_not_finite_is_refused_with_a_log_line_and_changes_nothing(float bad)
    {
        var (h, _, leader) = Aquarium();
        using var __ = h;
        var node = leader.Node;
        Vec3 position = node.LocalPosition, scale = node.LocalScale;

        Assert.False(Member(leader, "Speed").Set(leader, bad));
        // One bad component refuses the whole vector: y is bad here, and the zeros for x and z
        // must not be written either.
        Assert.False(NodeEdits.SetLocalPosition(node, new Vec3(0f, bad, 0f)));
        Assert.False(NodeEdits.SetLocalScale(node, new Vec3(bad, 1f, 1f)));

        Assert.Equal(0.004f, leader.Speed);
        Assert.Equal(position, node.LocalPosition);
        Assert.Equal(scale, node.LocalScale);
        // The refused value is part of the message, so the expected text differs between the two
        // cases.
        Assert.True(Log.Contains($"[inspector] GameFish on 'Leader': Speed {bad} refused (not a finite number)"));
        Assert.True(Log.Contains("[inspector] SceneNode 'Leader': local position"));
    }

    [Fact]
    public void Node_edits_write_the_local_transform_and_the_world_follows()
    {
        var (h, _, leader) = Aquarium();
        using var __ = h;
        var node = leader.Node;
        var parent = node.Parent!;
        Assert.True(NodeEdits.SetLocalPosition(node, new Vec3(1f, 2f, 3f)));
        Assert.True(NodeEdits.SetLocalEulerAngles(node, new Vec3(0f, 90f, 0f)));
        Assert.True(NodeEdits.SetLocalScale(node, new Vec3(2f, 2f, 2f)));
        // The node's own rotation and scale do not move its origin, so the parent's transform of
        // (1, 2, 3) gives the world position even after all three edits.
        Assert.Equal(parent.TransformPoint(new Vec3(1f, 2f, 3f)), node.Position);
        Assert.Equal(90f, node.LocalEulerAngles.y, 3);
        // World scale is the parent's multiplied by the local one, component by component.
        Assert.Equal(Vec3.Scale(parent.LossyScale, new Vec3(2f, 2f, 2f)), node.LossyScale);
    }

    /// <summary>
    /// The scene names come from the game's catalogue, so a scene added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Scenes() => new(GameCatalog.Create().Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_member_of_every_component_of_a_scene_reads_without_an_error(string scene)
    {
        using var h = new Headless(scene);
        h.Step(3);
        var nodes = new List<SceneNode>();
        // Adds a node before its children and calls itself for each child, so inactive nodes are
        // not skipped here.
        void Collect(SceneNode n) { nodes.Add(n); foreach (var c in n.Children) Collect(c); }
        foreach (var root in h.Runtime.Roots) Collect(root);
        foreach (var node in nodes)
            foreach (var component in node.Components)
                foreach (var m in WatchedType.Of(component.GetType()).Members)
                {
                    // The catch turns an exception into a failure that names the scene, component
                    // and member; without it the test would not tell which getter threw.
                    try
                    {
                        // Each kind is read through its typed getter, since the point is that the
                        // read succeeds. The values are discarded, and a null string or object is
                        // a valid result.
                        _ = m.Kind switch
                        {
                            MemberKind.Float => m.Get<float>(component),
                            MemberKind.Int => m.Get<int>(component),
                            MemberKind.Bool => m.Get<bool>(component) ? 1 : 0,
                            MemberKind.Enum => m.GetEnumIndex(component),
                            MemberKind.Color => m.Get<Color>(component).r,
                            MemberKind.Vec2 => m.Get<Vec2>(component).x,
                            MemberKind.Vec3 => m.Get<Vec3>(component).x,
                            MemberKind.String => m.Get<string?>(component)?.Length ?? 0,
                            _ => m.Get<object?>(component) == null ? 0 : 1,
                        };
                    }
                    catch (Exception ex)
                    {
                        Assert.Fail($"{scene}: {component}.{m.Name}: {ex.GetType().Name}: {ex.Message}");
                    }
                }
        // Errors that the runtime counted during the three frames, and which no catch above would
        // see, fail the test too.
        Assert.Equal(0, h.Runtime.ErrorCount);
    }
}
