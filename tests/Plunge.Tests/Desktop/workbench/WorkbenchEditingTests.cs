/*
 * Edits live components and nodes the way the inspector does, through the members WatchedType
 * finds and through NodeEdits, then steps a headless game to see the effect. Member looks a value
 * up by name, Set reports whether the write was taken, and a refused write must leave the old
 * value and a log line behind. Two further tests sweep the catalogue's scenes, one checking their
 * numbers against the declared ranges and one reading every member.
 */
using Plunge.Core;
using Plunge.Desktop;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The inspector's editing model on real scenes, without a window: what a write changes in the game.</summary>
public class WorkbenchEditingTests
{
    /// <summary>
    /// A name that is not found fails here with the type and the name, so callers can use the
    /// result without a null check.
    /// </summary>
    static WatchedMember Member(object component, string name) =>
        WatchedType.Of(component.GetType()).Find(name) ?? throw new Xunit.Sdk.XunitException($"{component.GetType().Name} shows no '{name}'");

    /// <summary>
    /// The caller owns H and has to dispose it. The scripted source takes the place of the
    /// runtime's input, so a tap comes only from the test.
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
        // Start minus end, so swimming towards −x gives a positive distance. The 60 frames stepped
        // hold 50 physics steps, which makes the expected result 50 times the Speed.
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
        // The tap is what sets the fish swimming. The 30 frames after it let the swim begin before
        // the distance is measured.
        input.Tap(0, new Vec2(270f, 300f));
        h.Step(30);
        Assert.True(leader.IsSwimming);
        // The scene's own Speed: 0.004 a step.
        Assert.Equal(50 * 0.004f, SecondOfSwim(h, leader.Node), 3);

        var speed = Member(leader, "Speed");
        Assert.Equal(MemberKind.Float, speed.Kind);
        Assert.True(speed.Set(leader, 0.012f));
        Assert.Equal(0.012f, leader.Speed);
        // 50 steps of 0.012 make 0.6, against 0.2 at the scene's own Speed, so a write that
        // reached the field but not the movement would fail here.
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
        // The colour is looked up in the interface's items after a step and a layout, so the check
        // covers what gets drawn and not merely the field just written.
        h.Step();
        h.Runtime.Ui.Layout();
        var item = h.Runtime.Ui.Items.Single(i => i.Graphic == label);
        Assert.Equal((1f, 0.25f, 0.5f), (item.Color.r, item.Color.g, item.Color.b));
    }

    [Fact]
    public void An_enum_picked_by_its_name_locks_a_body_against_turning()
    {
        using var h = new Headless("hand");
        var body = h.Runtime.Find("Leader")!.GetComponent<Rigidbody>()!;
        // The spin comes before the lock, so the lock has something to stop: 90° a second would
        // show clearly after the 60 frames below.
        Assert.True(Member(body, "AngularVelocity").Set(body, new Vec3(0f, 90f, 0f)));
        var locks = Member(body, "RotationLocks");
        Assert.Equal(MemberKind.Enum, locks.Kind);
        Assert.Equal(new[] { "None", "X", "Y", "Z", "All" }, locks.EnumNames);

        // The index is a place in EnumNames, where "Y" stands at 2 and "None" at 0.
        Assert.True(locks.SetEnumIndex(body, Array.IndexOf(locks.EnumNames!, "Y")));
        Assert.Equal(RotationLock.Y, body.RotationLocks);
        Assert.Equal(2, locks.GetEnumIndex(body));
        h.Step(60);
        Assert.Equal(0f, Quat.Angle(Quat.identity, body.Node.Rotation), 3);

        Assert.True(locks.SetEnumIndex(body, 0));
        // The spin is set afresh, so the expected angle does not rest on what the lock left of the
        // earlier one.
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
        // Asking twice for a type must give the same object, not an equal one.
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
        Assert.Equal(1, inWater.Get<int>(leader));

        // The fish is swimming at this point, so a false that slipped through would show in the
        // next check.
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
        // Copies taken before the bad writes, to compare with afterwards.
        Vec3 position = node.LocalPosition, scale = node.LocalScale;

        Assert.False(Member(leader, "Speed").Set(leader, bad));
        // One component that is not finite is enough to refuse the whole vector.
        Assert.False(NodeEdits.SetLocalPosition(node, new Vec3(0f, bad, 0f)));
        Assert.False(NodeEdits.SetLocalScale(node, new Vec3(bad, 1f, 1f)));

        Assert.Equal(0.004f, leader.Speed);
        Assert.Equal(position, node.LocalPosition);
        Assert.Equal(scale, node.LocalScale);
        Assert.True(Log.Contains($"[inspector] GameFish on 'Leader': Speed {bad} refused (not a finite number)"));
        Assert.True(Log.Contains("[inspector] SceneNode 'Leader': local position"));
    }

    /// <summary>A tunable whose write throws, as a side-effecting property might.</summary>
    sealed class Brittle : Component
    {
#pragma warning disable CA1822 // the workbench edits instance properties only
        public float Width
#pragma warning restore CA1822
        {
            get => 1f;
            // Reading works and only writing fails, so a refusal has to come from handling the
            // exception.
            set => throw new InvalidOperationException("no width but 1");
        }
    }

    [Fact]
    public void A_number_outside_its_tunables_range_or_a_write_that_throws_is_refused_with_a_log_line()
    {
        // Both are filled in by the scene builder while Headless is constructed, hence the
        // null-forgiving marks after it.
        ParticleEffect? fx = null;
        Brittle? brittle = null;
        using var h = new Headless(r =>
        {
            var node = r.CreateNode("Sparks");
            fx = node.AddComponent<ParticleEffect>();
            brittle = node.AddComponent<Brittle>();
        });
        h.Step();
        var max = Member(fx!, "MaxParticles");
        // Both ends belong to the range: further down 100,000 is accepted for MaxParticles and 0
        // for EndSize.
        Assert.Equal((0, 100_000), max.IntRange);
        Assert.False(max.Set(fx!, int.MaxValue));
        Assert.False(Member(fx!, "StartSize").Set(fx!, -0.5f));
        Assert.False(Member(fx!, "Lifetime").Set(fx!, 1e9f));
        // The values from before the writes are still there: a number out of range is refused, not
        // moved to the nearest end. An int.MaxValue for MaxParticles leaves 1000, not 100,000.
        Assert.Equal((1000, 0.15f, 1f), (fx!.MaxParticles, fx.StartSize, fx.Lifetime));
        Assert.True(Log.Contains("[inspector] ParticleEffect on 'Sparks': MaxParticles 2147483647 refused (not in 0 to 100000)"));
        Assert.True(Log.Contains("[inspector] ParticleEffect on 'Sparks': StartSize -0.5 refused (not in 0 to 100)"));

        Assert.True(max.Set(fx, 100_000));
        Assert.True(Member(fx, "EndSize").Set(fx, 0f));
        h.Step();
        Assert.Equal((100_000, 0f), (fx.MaxParticles, fx.EndSize));

        // A vector without a range of its own still keeps to a scene's scale.
        Assert.False(Member(fx, "Rate").Set(fx, 20_000f));
        // A negative number is no fault in itself; it depends on the member's range, and this one
        // reaches at least down to -3.
        Assert.True(Member(fx, "GravityScale").Set(fx, -3f));
        var shadow = fx.Node.AddComponent<ContactShadow>();
        Assert.False(Member(shadow, "Center").Set(shadow, new Vec3(0f, 2e6f, 0f)));
        // The same member that refused 2,000,000 takes -2, so it was the size of the number that
        // was refused and not the member.
        Assert.True(Member(shadow, "Center").Set(shadow, new Vec3(0f, -2f, 0f)));

        // The refusal carries the exception's type and message, which shows that 2 got as far as
        // the setter.
        Assert.False(Member(brittle!, "Width").Set(brittle!, 2f));
        Assert.True(Log.Contains("[inspector] Brittle on 'Sparks': Width 2 refused (InvalidOperationException: no width but 1)"));
        h.Step();
        // Neither refused writes nor the caught exception may count as errors of the running game.
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    /// <summary>The inspector's widgets keep to the ranges: a range that left out a scene's own value would move it at a touch.</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scenes_own_numbers_are_within_their_tunables_ranges(string scene)
    {
        // Autoplay and 120 frames let the scene change its own values, so the ranges are tested
        // against numbers in play and not only the starting ones.
        using var h = new Headless(scene, autoplay: true);
        h.Step(120);
        var outside = new List<string>();
        foreach (var root in h.Runtime.Roots)
            foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
                foreach (var m in WatchedType.Of(component.GetType()).Members)
                {
                    // A range only limits writes, so members that cannot be written are passed
                    // over.
                    if (m.ReadOnly) continue;
                    // Vectors are checked component by component against one shared range. Kinds
                    // without numbers give an empty array, which the check below never reports.
                    float[] values = m.Kind switch
                    {
                        MemberKind.Float => new[] { m.Get<float>(component) },
                        MemberKind.Int => new[] { (float)m.Get<int>(component) },
                        MemberKind.Vec2 => new[] { m.Get<Vec2>(component).x, m.Get<Vec2>(component).y },
                        MemberKind.Vec3 => new[] { m.Get<Vec3>(component).x, m.Get<Vec3>(component).y, m.Get<Vec3>(component).z },
                        _ => Array.Empty<float>(),
                    };
                    // Offenders are gathered instead of failing at the first, so one run lists
                    // them all for the scene.
                    if (values.Any(v => v < m.Min || v > m.Max)) outside.Add($"{component}: {m.Name} {string.Join(", ", values)} (not in {m.Min} to {m.Max})");
                }
        Assert.Empty(outside);
    }

    [Theory]
    [InlineData(1e9f, 100f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(-1f, 0f)]
    public void The_time_scale_stays_between_still_and_a_hundred_times(float asked, float kept)
    {
        // The clock pulls a value to the nearest end where a member write would refuse it: 1e9
        // becomes 100, -1 becomes 0, and 2.5 is kept.
        var clock = new Clock { TimeScale = asked };
        Assert.Equal(kept, clock.TimeScale);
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
        // The expected place is worked out through the parent, so an edit that wrote world
        // coordinates would fail unless the parent left points unchanged.
        Assert.Equal(parent.TransformPoint(new Vec3(1f, 2f, 3f)), node.Position);
        Assert.Equal(90f, node.LocalEulerAngles.y, 3);
        // Scales multiply axis by axis: each axis of the parent's scale, doubled.
        Assert.Equal(Vec3.Scale(parent.LossyScale, new Vec3(2f, 2f, 2f)), node.LossyScale);
    }

    /// <summary>
    /// Names come from the catalogue itself, so a scene registered there is swept by both theories
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Scenes() => new(GameCatalog.Create().Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_member_of_every_component_of_a_scene_reads_without_an_error(string scene)
    {
        using var h = new Headless(scene);
        h.Step(3);
        // The whole tree is listed before any member is read, so a getter that added or removed
        // nodes could not disturb the walk.
        var nodes = new List<SceneNode>();
        void Collect(SceneNode n) { nodes.Add(n); foreach (var c in n.Children) Collect(c); }
        foreach (var root in h.Runtime.Roots) Collect(root);
        foreach (var node in nodes)
            foreach (var component in node.Components)
                foreach (var m in WatchedType.Of(component.GetType()).Members)
                {
                    try
                    {
                        // The read is the test and its result is dropped. Each arm ends in a
                        // number only because a switch expression needs one common type.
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
                        // Caught and reported again so that the failure names the scene, component
                        // and member, which the bare exception would not.
                        Assert.Fail($"{scene}: {component}.{m.Name}: {ex.GetType().Name}: {ex.Message}");
                    }
                }
        Assert.Equal(0, h.Runtime.ErrorCount);
    }
}
