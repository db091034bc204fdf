/*
 * Checks the rules of fish, shark, hook and water by building small scenes on the headless runtime
 * and stepping them. Each test places its objects in the Run callback, keeps them in locals, then
 * alternates scripted fingers with h.Step and reads positions and flags. Order matters: a first
 * step runs before any finger, the first finger-down starts the swim towards smaller x, and a
 * later one makes the creature leap. Sixty steps make one second, so step counts are chosen to
 * land just before or after a timed effect.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.AquariumFixture;

namespace Plunge.Tests;

public class AquariumTests
{
    /// <summary>
    /// Longer than the distances swum at the low speeds used here, so a creature does not leave the
    /// water just by swimming.
    /// </summary>
    static readonly Vec3 BigWater = new(100f, 20f, 20f);

    [Fact]
    public void A_creature_in_two_overlapping_waters_stays_in_water_when_it_leaves_one()
    {
        GameFish? fish = null;
        GameWater? a = null, b = null;
        using var h = Run(r =>
        {
            a = Water(r, Vec3.zero, new Vec3(4f, 4f, 4f));
            b = Water(r, new Vec3(1f, 0f, 0f), new Vec3(4f, 4f, 4f));
            fish = Fish(r, Vec3.zero, active: false);
        });
        h.Step(2);
        Assert.True(fish!.InWater);
        // Switching the collider off ends the overlap without moving the fish, so only the count
        // of waters changes.
        a!.Node.GetComponent<Collider>()!.Enabled = false;
        h.Step(2);
        Assert.True(fish.InWater);   // counted twice, so one exit leaves it in
        b!.Node.GetComponent<Collider>()!.Enabled = false;
        h.Step(2);
        Assert.False(fish.InWater);
    }

    [Theory]
    [InlineData(-0.3f, true)]   // the wall lies ahead (smaller x): the fish stops
    [InlineData(0.3f, false)]   // behind it: nothing changes
    public void A_tank_wall_stops_a_swimming_fish_only_when_it_lies_ahead(float wallOffset, bool stops)
    {
        var input = new ScriptedInput();
        GameFish? fish = null;
        SceneNode? wall = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            fish = Fish(r, Vec3.zero, speed: 0.01f);
            wall = Wall(r, wallOffset);
            // The wall stays out of play until the fish is swimming; otherwise it could be touched
            // before there is a direction to call ahead.
            wall.GetComponent<Collider>()!.Enabled = false;
        }, input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));  // the first finger-down starts the swim
        h.Step(3);
        // Placed from where the fish is now, since it has moved during the three steps: at x =
        // -0.03, an offset of -0.3 puts the wall at -0.33.
        wall!.Position = new Vec3(fish!.Node.Position.x + wallOffset, 0f, 0f);
        wall.GetComponent<Collider>()!.Enabled = true;
        // The contact gets two steps to take effect before the reference position is read.
        h.Step(2);
        float x = fish.Node.Position.x;
        h.Step(5);
        // A fish still swimming covers 5 × 0.01 = 0.05 in these steps, far above the tolerance, so
        // the comparison separates the two cases clearly.
        Assert.Equal(stops, MathF.Abs(fish.Node.Position.x - x) < 1e-5f);
    }

    [Fact]
    public void The_first_step_of_a_leap_moves_speed_times_two_minus_fall_over_jump()
    {
        var input = new ScriptedInput();
        GameFish? fish = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            fish = Fish(r, Vec3.zero, speed: 0.1f, jump: 1f, jumpFall: 0.1f);
        }, input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));   // swim
        // The swim must be steady before measuring, because the step that takes in the tap need
        // not be a full one.
        h.Step(3);
        float before = fish!.Node.Position.x;
        h.Step();
        Assert.Equal(-0.1f, fish.Node.Position.x - before, 4); // swimming: Speed a step
        input.Tap(0, new Vec2(100f, 100f));   // leap
        before = fish.Node.Position.x;
        float y = fish.Node.Position.y;
        h.Step();
        // With speed 0.1, fall 0.1 and jump 1 this is -0.1 × 1.9 = -0.19, almost twice a swimming
        // step.
        Assert.Equal(-0.1f * (2f - 0.1f / 1f), fish.Node.Position.x - before, 4);
        // The rise is the jump less the fall and less 0.5 of gravity: 1 - 0.1 - 0.5 = 0.4.
        Assert.Equal(1f - 0.1f - 0.5f, fish.Node.Position.y - y, 4);
    }

    /// <summary>
    /// By the rule of the first leap step the rise would be 20 - 0.05 - 20 = -0.05. Gravity thus
    /// outweighs the jump at once, and the fish is expected to stay at its swim level of 0 instead
    /// of sinking under it.
    /// </summary>
    [Fact]
    public void With_the_default_tunables_a_leap_does_not_lift_the_fish()
    {
        var input = new ScriptedInput();
        GameFish? fish = null;
        using var h = Run(r =>
        {
            // At speed 10, three swimming steps and five of up to 20 reach about 130 units, which
            // calls for a longer water than BigWater.
            Water(r, Vec3.zero, new Vec3(10000f, 20f, 20f));
            fish = Fish(r, Vec3.zero, speed: 10f, gravity: 20f, jump: 20f, jumpFall: 0.05f);
        }, input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));
        h.Step(3);
        input.Tap(0, new Vec2(100f, 100f));
        h.Step(5);
        Assert.Equal(0f, fish!.Node.Position.y, 5);
    }

    [Fact]
    public void A_held_finger_gives_one_leap_and_any_finger_up_rearms_it()
    {
        var input = new ScriptedInput();
        GameFish? fish = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            fish = Fish(r, Vec3.zero, speed: 0.01f, gravity: 0.5f, jump: 1f, jumpFall: 0.1f);
        }, input);
        var at = new Vec2(100f, 100f);
        h.Step();
        // Finger 1 starts the swim and is lifted again, which leaves the next finger-down free to
        // be a leap.
        input.Tap(1, at);                       // swim
        h.Step(2);
        input.Down(0, at);                      // leap, and keep holding
        h.Step();
        Assert.True(fish!.Node.Position.y > 0f);
        // The exact comparison with 0 works only if landing sets the fish back to its level; 120
        // steps, or two seconds, bound the wait.
        Assert.True(h.StepUntil(() => fish.Node.Position.y == 0f, 120)); // back at the swim level

        input.Down(1, at);                      // a second finger while the first is held: no leap
        h.Step(5);
        Assert.Equal(0f, fish.Node.Position.y);

        // Finger 0 is still down here, so this shows that one lifted finger is enough. The step
        // after it keeps the lift and the next press in separate frames.
        input.Up(1);                            // lifting any finger re-arms
        h.Step();
        input.Down(1, at);
        h.Step();
        Assert.True(fish.Node.Position.y > 0f);
    }

    /// <summary>
    /// There is no water in this scene, so the step after the tap lowers the fish by its gravity of
    /// 0.5: -4.49 becomes -4.99 and lives, -4.5 becomes -5 and dies. The values -4.5, 0.5 and -5
    /// are exact in a float, so rounding cannot move the boundary case.
    /// </summary>
    [Theory]
    [InlineData(-4.49f, false)]
    [InlineData(-4.5f, true)]    // lands at exactly −5: dead
    public void A_fish_dies_at_or_below_minus_five(float startY, bool dies)
    {
        var input = new ScriptedInput();
        GameFish? fish = null;
        using var h = Run(r => fish = Fish(r, new Vec3(0f, startY, 0f), gravity: 0.5f), input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));
        h.Step();
        Assert.Equal(dies, fish!.IsDead);
        if (!dies) return;
        // Death hands the body over to physics: it falls by gravity and is no longer moved as a
        // kinematic one.
        var body = fish.Node.GetComponent<Rigidbody>()!;
        Assert.True(body.UseGravity);
        Assert.False(body.IsKinematic);
        input.Tap(0, new Vec2(100f, 100f)); // the dead ignore fingers
        h.Step();
        Assert.True(fish.IsDead);
    }

    /// <summary>
    /// Same method as for the fish, with a higher limit: -2.99 - 0.5 = -3.49 lives, -3 - 0.5 = -3.5
    /// dies.
    /// </summary>
    [Theory]
    [InlineData(-2.99f, false)]
    [InlineData(-3f, true)]     // lands at exactly −3.5
    public void The_shark_dies_at_or_below_minus_three_and_a_half(float startY, bool dies)
    {
        var input = new ScriptedInput();
        GameShark? shark = null;
        using var h = Run(r => shark = Shark(r, new Vec3(0f, startY, 0f), gravity: 0.5f), input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));
        h.Step();
        Assert.Equal(dies, shark!.IsDead);
    }

    [Fact]
    public void Three_bites_grow_the_shark_to_one_point_three_and_each_tail_segment_by_0_24()
    {
        GameShark? shark = null;
        var eaten = new List<GameFish>();
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            shark = Shark(r, Vec3.zero);
            // The prey wait at x = -10, -13 and -16, out of the shark's reach, so that each bite
            // takes just the fish moved up to it.
            for (int i = 0; i < 3; i++)
                eaten.Add(Fish(r, new Vec3(-10f - 3f * i, 0f, 0f), active: false, name: $"Prey {i}"));
        });
        for (int i = 0; i < 3; i++)
        {
            // Each fish is put against the shark in turn; the bite takes 0.6 s, the turn back 0.3 s.
            eaten[i].Node.Position = shark!.Node.Position + new Vec3(-0.2f, 0f, 0f);
            // Seventy steps are about 1.17 s, more than the 0.9 s of bite and turn, so the shark
            // is free again before the next fish is moved.
            h.Step(70);
        }
        Assert.Equal(3, shark!.Bites);
        // Three bites at 0.1 each on a size of 1; the node's scale has to follow the size.
        Assert.Equal(1.3f, shark.Size, 4);
        Assert.Equal(1.3f, shark.Node.LocalScale.x, 3);
        // The tail grows more slowly than the body: 1 + 3 × 0.08 = 1.24 along y.
        foreach (var segment in shark.Node.GetComponentsInChildren<TailSegment>())
            Assert.Equal(1.24f, segment.Node.LocalScale.y, 4);
        Assert.All(eaten, f => Assert.True(f.Node.IsDestroyed));
        Assert.False(shark.IsBusy);
    }

    [Fact]
    public void A_bite_lunges_to_where_the_fish_was_and_the_shark_swims_on_at_that_depth()
    {
        var input = new ScriptedInput();
        GameShark? shark = null;
        GameFish? prey = null;
        var preyStart = new Vec3(-0.5f, -0.3f, 0f);
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            shark = Shark(r, Vec3.zero, speed: 0.01f);
            prey = Fish(r, preyStart, speed: 0.05f);   // touching: bitten in the first physics step
        }, input);
        h.Step();
        Assert.True(shark!.IsBusy);
        input.Tap(0, new Vec2(100f, 100f));    // a finger during a bite changes nothing
        // Forty steps are about 0.67 s: the 0.6 s lunge is over, but the turn back is still
        // running.
        h.Step(40);
        Assert.True(Vec3.Distance(preyStart, shark.Node.Position) < 1e-3f, $"{shark.Node.Position}");
        Assert.True(prey!.Node.IsDestroyed);
        // Together with the steps before, this makes 71, about 1.18 s, which is past the turn as
        // well.
        h.Step(30);
        Assert.False(shark.IsBusy);
        Assert.Equal(preyStart.y, shark.SwimLevel, 4);
        float x = shark.Node.Position.x;
        h.Step(10);
        // Compared without tolerance, because a shark that was never set swimming must not move at
        // all.
        Assert.Equal(x, shark.Node.Position.x);  // the tap during the bite did not start the swim
        input.Tap(0, new Vec2(100f, 100f));
        h.Step(10);
        Assert.True(shark.Node.Position.x < x);
        Assert.Equal(preyStart.y, shark.Node.Position.y, 4); // swimming on at the catch's depth
    }

    [Fact]
    public void A_hook_catches_once_and_rises_to_thirty_in_three_seconds()
    {
        var input = new ScriptedInput();
        GameHook? hook = null;
        GameFish? first = null, second = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            hook = Hook(r, new Vec3(-1.5f, 0f, 0f));
            first = Fish(r, Vec3.zero, speed: 0.05f);
            // Far enough away to stay clear of the hook while the first fish is caught, although
            // the same tap sets it swimming too.
            second = Fish(r, new Vec3(20f, 0f, 0f), speed: 0.05f, name: "Second");
        }, input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));
        // The fish starts 1.5 from the hook and swims 0.05 a step, so it arrives within 30 steps;
        // 60 leaves room.
        Assert.True(h.StepUntil(() => hook!.Caught, 60));
        Assert.True(first!.IsDead);
        // The catch makes the fish a child of the hook, which is how it is carried upwards.
        Assert.Same(hook!.Node, first.Node.Parent);
        second!.Node.Position = hook.Node.Position;  // a hook that has caught catches no more
        h.Step(90);
        // Halfway through the rise, only a loose range is checked, so the test does not depend on
        // the exact curve of the movement.
        Assert.InRange(hook.Node.Position.y, 1f, 29f);
        Assert.Null(second.Node.Parent);
        Assert.False(second.IsDead);
        // 90 + 95 steps are about 3.08 s, just past the end of the three-second rise.
        h.Step(95);
        Assert.Equal(30f, hook.Node.Position.y, 3);
        Assert.True(Vec3.Distance(hook.Node.Position, first.Node.Position) < 1e-3f); // slid onto the hook's origin
    }
    [Fact]
    public void A_hook_touched_in_a_long_first_frame_rises_straight_and_never_drifts()
    {
        GameHook? hook = null;
        GameShark? shark = null;
        var start = new Vec3(1f, 0f, 0f);
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            hook = Hook(r, start);
            shark = Shark(r, start);   // an active creature on the hook from the start
        });
        // One frame of 0.1 s lasts as long as six normal ones, so the catch and the start of the
        // rise fall into a single long frame.
        h.Runtime.Frame(0.1f);
        Assert.True(hook!.Caught);
        Assert.True(shark!.IsDead);
        h.Step(200);
        // Exact equality covers x and z too: any sideways push from the touching shark would show
        // here.
        Assert.Equal(new Vec3(1f, 30f, 0f), hook.Node.Position);
    }
    /// <summary>Steps through a bite's lunge, checking every frame that the bitten fish sits at the mouth's origin.</summary>
    static void AssertHeldInMouthUntilSwallowed(Headless h, GameShark shark, GameFish prey)
    {
        var mouth = shark.Node.GetComponentInChildren<GameSharkMouth>()!.Node;
        Assert.Same(mouth, prey.Node.Parent);
        // The check comes before each step, so the state right after the bite is covered as well.
        // Sixty steps, one second, outlast the 0.6 s lunge.
        for (int i = 0; i < 60 && !prey.Node.IsDestroyed; i++)
        {
            Assert.True(Vec3.Distance(mouth.Position, prey.Node.Position) < 1e-4f, $"frame {i}: {prey.Node.Position} vs mouth {mouth.Position}");
            h.Step();
        }
        // The loop also ends when its steps run out, so this tells a swallowed fish from one that
        // was merely held.
        Assert.True(prey.Node.IsDestroyed);
    }

    [Fact]
    public void A_swimming_fish_once_bitten_stays_in_the_mouth_until_it_is_swallowed()
    {
        var input = new ScriptedInput();
        GameShark? shark = null;
        GameFish? prey = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            shark = Shark(r, Vec3.zero, speed: 0.01f);
            // Starts well away from the shark so that both are already swimming when the bite
            // happens; the fish's own movement must then no longer pull it out of the mouth.
            prey = Fish(r, new Vec3(-20f, -0.3f, 0f), speed: 0.05f, gravity: 0.5f);
        }, input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));   // both swim
        h.Step(3);
        prey!.Node.Position = shark!.Node.Position + new Vec3(-0.5f, -0.3f, 0f);
        h.Step();
        Assert.True(shark.IsBusy);
        Assert.True(prey.IsEaten);
        AssertHeldInMouthUntilSwallowed(h, shark, prey);
    }

    [Fact]
    public void A_fish_bitten_off_a_hook_stays_in_the_mouth_and_counts_as_eaten_only()
    {
        var input = new ScriptedInput();
        GameShark? shark = null;
        GameFish? prey = null;
        GameHook? hook = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            hook = Hook(r, new Vec3(-0.9f, 0f, 0f));
            prey = Fish(r, Vec3.zero, speed: 0.05f);
            shark = Shark(r, new Vec3(20f, 0f, 0f));
            r.CreateNode("Summary").AddComponent<AquariumSummary>();
        }, input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));
        Assert.True(h.StepUntil(() => hook!.Caught, 60));
        h.Step(5);   // well inside the hook's half-second slide
        // Bringing the shark here mid-slide makes hook and mouth compete for the same fish, and
        // the mouth has to win.
        shark!.Node.Position = prey!.Node.Position;
        h.Step();
        Assert.True(prey.IsEaten);
        AssertHeldInMouthUntilSwallowed(h, shark, prey);
        // The summary gets one more step to take in the fish's destruction.
        h.Step();
        var summary = h.Runtime.Summary;
        // The one alive is the shark. The fish had been hooked first, yet it must move from that
        // count to the eaten one and not appear in both.
        Assert.Equal(("1", "1", "0", "0"), (summary.Get("alive"), summary.Get("eaten"), summary.Get("hooked"), summary.Get("fallen")));
    }
    [Fact]
    public void A_shark_hooked_in_the_middle_of_a_bite_rides_the_hook_up_to_thirty()
    {
        GameShark? shark = null;
        GameFish? prey = null;
        GameHook? hook = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            shark = Shark(r, Vec3.zero);
            prey = Fish(r, new Vec3(-0.5f, 0f, 0f), active: false);   // bitten in the first physics step
            hook = Hook(r, new Vec3(20f, 0f, 0f));
        });
        h.Step();
        Assert.True(shark!.IsBusy);
        hook!.Node.Position = shark.Node.Position;   // caught as the lunge begins: the lunge outlasts the hook's slide
        h.Step();
        Assert.True(shark.IsHooked);
        // 200 steps, about 3.3 s, cover the lunge, the turn back and the hook's whole rise, so a
        // bite that still moved the shark would leave it off the hook.
        h.Step(200);
        Assert.Equal(30f, hook.Node.Position.y, 3);
        Assert.True(Vec3.Distance(hook.Node.Position, shark.Node.Position) < 1e-3f, $"{shark.Node.Position}");
    }
}
