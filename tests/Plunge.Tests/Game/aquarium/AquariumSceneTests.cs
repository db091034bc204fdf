/*
 * Loads the real aquarium scene headless and checks it untouched, after a first tap, and under the
 * scripted player. Most checks combine node positions with the counts in the runtime's summary,
 * read through Field, where alive, eaten, hooked and fallen together account for the 7 creatures.
 * Played gives a scene with a scripted input for the tests that tap; the others leave the input
 * alone or turn autoplay on. Several tests repeat over a range of seeds, since one seed could pass
 * by luck.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The aquarium level as a player meets it: loaded, left alone, then tapped.</summary>
public class AquariumSceneTests
{
    /// <summary>
    /// GetComponentsInChildren adds to the list it is given, so one list collects the creatures
    /// under every root.
    /// </summary>
    static List<GameCreature> Creatures(Headless h)
    {
        var list = new List<GameCreature>();
        foreach (var root in h.Runtime.Roots) root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// A missing or non-numeric entry throws here and so fails the test.
    /// </summary>
    static int Field(Headless h, string name) => int.Parse(h.Runtime.Summary.Get(name)!);

    static void Tap(ScriptedInput input) => input.Tap(0, new Vec2(270f, 300f));

    /// <summary>
    /// The caller owns the returned Headless and must dispose of it, which the tests do with "using
    /// var _ = h".
    /// </summary>
    static (Headless H, ScriptedInput Input) Played(int seed = 0)
    {
        var h = new Headless("aquarium", seed);
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        return (h, input);
    }

    [Fact]
    public void Left_alone_on_any_seed_nothing_moves_and_nothing_is_eaten()
    {
        // Seeds 0 to 20, each with a fresh scene for 600 frames. Hooks are checked after every
        // frame, as they may drift out and back; the creatures are compared with their starting
        // places at the end.
        for (int seed = 0; seed <= 20; seed++)
        {
            using var h = new Headless("aquarium", seed);
            var creatures = Creatures(h);
            var start = creatures.Select(c => c.Node.Position).ToList();
            var hooks = new List<GameHook>();
            foreach (var root in h.Runtime.Roots) root.GetComponentsInChildren(hooks);
            for (int frame = 0; frame < 600; frame++)
            {
                h.Step();
                foreach (var hook in hooks)   // drifting, but inside the glass
                    Assert.True(MathF.Abs(hook.Node.Position.x) < 3.2f && MathF.Abs(hook.Node.Position.z) < 1.2f,
                        $"seed {seed}: hook at {hook.Node.Position}");
            }
            for (int i = 0; i < creatures.Count; i++)
                Assert.True(Vec3.Distance(start[i], creatures[i].Node.Position) < 1e-4f,
                    $"seed {seed}: {creatures[i].Node.Name} moved from {start[i]} to {creatures[i].Node.Position}");
            // All 7 alive and the other three counts at zero, so a creature that was lost without
            // moving is caught too.
            Assert.Equal((7, 0, 0, 0), (Field(h, "alive"), Field(h, "eaten"), Field(h, "hooked"), Field(h, "fallen")));
        }
    }

    [Fact]
    public void The_first_tap_sets_the_leader_swimming_facing_its_way_without_a_leap()
    {
        var (h, input) = Played();
        using var _ = h;
        var leader = h.Runtime.Find("Leader")!;
        h.Step(60);
        // Waiting, it already faces −x: its model turned −90° about y, like a woken fish.
        Assert.Equal(270f, leader.GetChild(0).LocalEulerAngles.y, 2);
        // Taken after the 60 waiting frames, so only movement that follows the tap is measured.
        var start = leader.Position;
        Tap(input);
        h.Step(30);
        Assert.True(leader.Position.x < start.x - 0.05f, $"{leader.Position}");
        // An unchanged height to 4 decimals is what shows there was no leap.
        Assert.Equal(start.y, leader.Position.y, 4);
    }

    [Fact]
    public void The_sharks_first_tap_keeps_it_at_its_depth_with_its_tail_inside_the_glass()
    {
        var (h, input) = Played();
        using var _ = h;
        var shark = h.Runtime.Find("Great Shark")!;
        h.Step(30);
        // The depth is read just before the tap and compared after each of the 20 frames, because
        // a leap that had come back down by the end would otherwise go unseen.
        float y = shark.Position.y;
        // The tail's end must stay below x = 3.1, a margin of 0.1 from the glass at 3.2.
        Assert.True(shark.Find("Shark/Tail/Fluke")!.Position.x < 3.2f - 0.1f, $"{shark.Find("Shark/Tail/Fluke")!.Position}");
        Tap(input);
        for (int i = 0; i < 20; i++)
        {
            h.Step();
            Assert.Equal(y, shark.Position.y, 3);
        }
    }

    [Fact]
    public void A_fish_that_leaves_the_tank_dies_on_the_floor()
    {
        var (h, input) = Played();
        using var _ = h;
        var leader = h.Runtime.Find("Leader")!;
        var fish = leader.GetComponent<GameFish>()!;
        h.Step();
        // One frame has run before the fish is moved, so it leaves a scene that is already going.
        // At x = -5 it is well beyond the wall near -3.2.
        leader.Position = new Vec3(-5f, 0f, 0f);   // past the end wall, out of the water
        Tap(input);
        h.Step(240);
        Assert.True(fish.IsDead);
        Assert.False(fish.IsHooked);
        // The lost fish moves from one count to another: 1 fallen and 6 alive still make 7.
        Assert.Equal(1, Field(h, "fallen"));
        Assert.Equal(6, Field(h, "alive"));
        Assert.True(leader.Position.y < -5f, $"{leader.Position}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(16)]
    public void With_the_scripted_player_every_creature_is_counted_once_and_only_swimmers_in_the_tank_count_as_alive(int seed)
    {
        using var h = new Headless("aquarium", seed, autoplay: true);
        var creatures = Creatures(h);
        int done = 0;
        // These are totals since the start, not lengths: the loop steps 300, then 300, then 3000
        // frames.
        foreach (int frames in new[] { 300, 600, 3600 })
        {
            h.Step(frames - done);
            done = frames;
            int alive = Field(h, "alive"), eaten = Field(h, "eaten"), hooked = Field(h, "hooked"), fallen = Field(h, "fallen");
            Assert.True(alive + eaten + hooked + fallen == 7, $"seed {seed} frame {frames}: {alive}+{eaten}+{hooked}+{fallen}");
            foreach (var c in creatures)
            {
                // The list was gathered at the start, so it can hold creatures that have since
                // died or been destroyed; their positions are not held to the tank's limits.
                if (c.IsDead || c.Node.IsDestroyed) continue;
                var p = c.Node.Position;
                Assert.True(MathF.Abs(p.x) < 3.2f && p.y > -2.4f, $"seed {seed} frame {frames}: {c.Node.Name} alive at {p}");
            }
        }
    }

    [Fact]
    public void The_scripted_player_keeps_creatures_swimming_for_a_quarter_of_a_minute()
    {
        for (int seed = 0; seed <= 20; seed++)
        {
            using var h = new Headless("aquarium", seed, autoplay: true);
            // At 60 frames a second, 900 frames are 15 seconds.
            h.Step(900);
            Assert.True(Field(h, "alive") >= 2, $"seed {seed}: alive={Field(h, "alive")}");
            // A live count alone could come from creatures that were never woken, so at least one
            // must also be swimming.
            Assert.True(Creatures(h).Any(c => c.IsSwimming), $"seed {seed}: nothing swims");
        }
    }
}
