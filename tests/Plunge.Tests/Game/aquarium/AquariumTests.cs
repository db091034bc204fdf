/*
 * Checks the rules of fish, sharks, hooks and water in small scenes built with the fixture's
 * helpers. The lambda given to Run places the nodes, and the variables it captures are filled by
 * the time Run returns. Time then moves in steps of a sixtieth of a second, and a scripted tap
 * takes effect in the step after it. The first finger-down starts the swim and a later one makes a
 * leap, so a leap test taps, steps and taps again. Creatures swim towards smaller x.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.AquariumFixture;

namespace Plunge.Tests;

public class AquariumTests
{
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
        // Switching off the collider ends the overlap without moving the fish, so the change in
        // InWater can come only from the water's exit.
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
            // The wall stays off until the swim is under way; it is then put at a known distance
            // from wherever the fish has got to, so the contact cannot come early.
            wall.GetComponent<Collider>()!.Enabled = false;
        }, input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));  // the first finger-down starts the swim
        h.Step(3);
        wall!.Position = new Vec3(fish!.Node.Position.x + wallOffset, 0f, 0f);
        wall.GetComponent<Collider>()!.Enabled = true;
        // Two steps let the contact register before x is sampled. Over the next five a free fish
        // covers 0.05 at 0.01 a step, far above the 1e-5 tolerance, so stopped and swimming cannot
        // be confused.
        h.Step(2);
        float x = fish.Node.Position.x;
        h.Step(5);
        Assert.Equal(stops, MathF.Abs(fish.Node.Position.x - x) < 1e-5f);
    }

    /// <summary>
    /// The first step of a leap is checked in numbers. With speed 0.1, jump 1 and fall 0.1 the fish
    /// moves 0.1 × (2 − 0.1) = 0.19 towards smaller x, against 0.1 when swimming, and rises 1 − 0.1
    /// − 0.5 = 0.4.
    /// </summary>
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
        h.Step(3);
        float before = fish!.Node.Position.x;
        h.Step();
        Assert.Equal(-0.1f, fish.Node.Position.x - before, 4); // swimming: Speed a step
        input.Tap(0, new Vec2(100f, 100f));   // leap
        // Both coordinates are sampled after the tap but before the step, so the differences below
        // cover exactly one step of the leap.
        before = fish.Node.Position.x;
        float y = fish.Node.Position.y;
        h.Step();
        Assert.Equal(-0.1f * (2f - 0.1f / 1f), fish.Node.Position.x - before, 4);
        Assert.Equal(1f - 0.1f - 0.5f, fish.Node.Position.y - y, 4);
    }

    /// <summary>
    /// Jump 20 less fall 0.05 less gravity 20 gives −0.05, so the leap has no net lift even in its
    /// first step and the fish stays at its swim level of 0.
    /// </summary>
    [Fact]
    public void With_the_default_tunables_a_leap_does_not_lift_the_fish()
    {
        var input = new ScriptedInput();
        GameFish? fish = null;
        using var h = Run(r =>
        {
            // At 10 units a step the fish travels far in these few steps, so the water is made
            // very long in x to keep it from swimming out.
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
        // Finger 1 starts the swim and is lifted again, which leaves finger 0 free to be the one
        // that is held.
        input.Tap(1, at);                       // swim
        h.Step(2);
        input.Down(0, at);                      // leap, and keep holding
        h.Step();
        Assert.True(fish!.Node.Position.y > 0f);
        // The exact comparison with 0 works because the fish ends its fall precisely on the swim
        // level, not merely near it.
        Assert.True(h.StepUntil(() => fish.Node.Position.y == 0f, 120)); // back at the swim level

        input.Down(1, at);                      // a second finger while the first is held: no leap
        h.Step(5);
        Assert.Equal(0f, fish.Node.Position.y);

        // Finger 0 is still down here, so the leap that follows shows that lifting one finger is
        // enough, even when it is not the one that made the last leap.
        input.Up(1);                            // lifting any finger re-arms
        h.Step();
        input.Down(1, at);
        h.Step();
        Assert.True(fish.Node.Position.y > 0f);
    }

    /// <summary>
    /// There is no water to hold the fish, and it starts to fall only with the tap, so it drops by
    /// its gravity of 0.5 once. From −4.5 it lands on −5 and dies; from −4.49 it reaches −4.99 and
    /// lives.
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
        var body = fish.Node.GetComponent<Rigidbody>()!;
        // Death hands the body over to physics: gravity goes on and the kinematic flag goes off,
        // so the dead fish sinks without its swim code.
        Assert.True(body.UseGravity);
        Assert.False(body.IsKinematic);
        input.Tap(0, new Vec2(100f, 100f)); // the dead ignore fingers
        h.Step();
        Assert.True(fish.IsDead);
    }

    /// <summary>
    /// The same single drop of 0.5 as for the fish, against a higher limit: −3 becomes −3.5 and is
    /// fatal, while −2.99 becomes −3.49 and is not.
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

    /// <summary>
    /// Each bite adds 0.1 to the shark's size and 0.08 to the y scale of a tail segment, so three
    /// bites give 1 + 0.3 = 1.3 and 1 + 0.24 = 1.24.
    /// </summary>
    [Fact]
    public void Three_bites_grow_the_shark_to_one_point_three_and_each_tail_segment_by_0_24()
    {
        GameShark? shark = null;
        var eaten = new List<GameFish>();
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            shark = Shark(r, Vec3.zero);
            // The prey wait at x −10, −13 and −16, clear of the shark and of each other, so that
            // no bite happens before the loop below brings them in one at a time.
            for (int i = 0; i < 3; i++)
                eaten.Add(Fish(r, new Vec3(-10f - 3f * i, 0f, 0f), active: false, name: $"Prey {i}"));
        });
        for (int i = 0; i < 3; i++)
        {
            // Each fish is put against the shark in turn; the bite takes 0.6 s, the turn back 0.3 s.
            eaten[i].Node.Position = shark!.Node.Position + new Vec3(-0.2f, 0f, 0f);
            // Seventy steps are about 1.17 s, longer than the 0.9 s that bite and turn take
            // together. The shark must be free again before the next fish arrives, or the bites
            // would not be counted one by one.
            h.Step(70);
        }
        Assert.Equal(3, shark!.Bites);
        Assert.Equal(1.3f, shark.Size, 4);
        Assert.Equal(1.3f, shark.Node.LocalScale.x, 3);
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
        // Forty steps are 0.67 s, just past the 0.6 s lunge: the shark has reached the fish's
        // starting point and swallowed it. The next thirty cover the turn back, after which it is
        // no longer busy.
        h.Step(40);
        Assert.True(Vec3.Distance(preyStart, shark.Node.Position) < 1e-3f, $"{shark.Node.Position}");
        Assert.True(prey!.Node.IsDestroyed);
        h.Step(30);
        Assert.False(shark.IsBusy);
        // The swim level is taken from the depth of the catch, −0.3, and not from the shark's old
        // level of 0. Were it left at 0, the shark would not hold this depth when it swims on.
        Assert.Equal(preyStart.y, shark.SwimLevel, 4);
        float x = shark.Node.Position.x;
        h.Step(10);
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
            second = Fish(r, new Vec3(20f, 0f, 0f), speed: 0.05f, name: "Second");
        }, input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));
        // The fish has at most 1.5 units to go at 0.05 a step, about thirty steps, so sixty are
        // ample.
        Assert.True(h.StepUntil(() => hook!.Caught, 60));
        Assert.True(first!.IsDead);
        Assert.Same(hook!.Node, first.Node.Parent);
        second!.Node.Position = hook.Node.Position;  // a hook that has caught catches no more
        h.Step(90);
        // After 90 steps, half of the three seconds, the hook must be on its way: neither still at
        // the bottom nor already at 30. The 95 steps below bring the total to just over three
        // seconds.
        Assert.InRange(hook.Node.Position.y, 1f, 29f);
        Assert.Null(second.Node.Parent);
        Assert.False(second.IsDead);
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
        // One frame of 0.1 s stands for six ordinary ones, so the catch and the start of the
        // hook's first drift leg fall into the same frame.
        h.Runtime.Frame(0.1f);
        Assert.True(hook!.Caught);
        Assert.True(shark!.IsDead);
        h.Step(200);
        // A drift leg shifts x, y and z by the same amount, so a leg still running beside the rise
        // would show in x or z. The exact comparison allows none.
        Assert.Equal(new Vec3(1f, 30f, 0f), hook.Node.Position);
    }
    /// <summary>Steps through a bite's lunge, checking every frame that the bitten fish sits at the mouth's origin.</summary>
    static void AssertHeldInMouthUntilSwallowed(Headless h, GameShark shark, GameFish prey)
    {
        var mouth = shark.Node.GetComponentInChildren<GameSharkMouth>()!.Node;
        Assert.Same(mouth, prey.Node.Parent);
        // The limit of 60 frames is longer than the 0.6 s lunge, so a fish that is never swallowed
        // ends the loop and fails the last assertion instead of hanging the test.
        for (int i = 0; i < 60 && !prey.Node.IsDestroyed; i++)
        {
            Assert.True(Vec3.Distance(mouth.Position, prey.Node.Position) < 1e-4f, $"frame {i}: {prey.Node.Position} vs mouth {mouth.Position}");
            h.Step();
        }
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
            prey = Fish(r, new Vec3(-20f, -0.3f, 0f), speed: 0.05f, gravity: 0.5f);
        }, input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));   // both swim
        h.Step(3);
        // The prey is moved to the shark while its own swim is running. If that swim went on after
        // the bite, it would carry the fish out of the mouth, which the helper checks frame by
        // frame.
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
        // The hook is still drawing the fish to its origin when the shark bites, so two movements
        // compete for the fish and the mouth has to win.
        h.Step(5);   // well inside the hook's half-second slide
        shark!.Node.Position = prey!.Node.Position;
        h.Step();
        Assert.True(prey.IsEaten);
        AssertHeldInMouthUntilSwallowed(h, shark, prey);
        h.Step();
        var summary = h.Runtime.Summary;
        // The one alive is the shark. The fish was hooked first but must move from that count to
        // eaten, or it would be counted twice.
        Assert.Equal(("1", "1", "0", "0"), (summary.Get("alive"), summary.Get("eaten"), summary.Get("hooked"), summary.Get("fallen")));
    }
    [Fact]
    public void A_shark_hooked_in_the_middle_of_a_bite_rides_the_hook_up_to_thirty()
    {
        var (h, shark, _, hook) = SharkAboutToBite();
        // A variable made by deconstruction cannot itself be declared with using, so this second
        // name is what disposes the scene.
        using var _h = h;
        h.Step();
        Assert.True(shark.IsBusy);
        // The lunge lasts 0.6 s and the hook's slide half a second. A lunge left running would
        // still pull the shark off the hook after the slide had ended.
        hook.Node.Position = shark.Node.Position;   // caught as the lunge begins: the lunge outlasts the hook's slide
        h.Step();
        Assert.True(shark.IsHooked);
        h.Step(200);
        Assert.Equal(30f, hook.Node.Position.y, 3);
        Assert.True(Vec3.Distance(hook.Node.Position, shark.Node.Position) < 1e-3f, $"{shark.Node.Position}");
    }

    /// <summary>
    /// Compares rotations by the angle between them, because one rotation can be written as
    /// different Euler angles; a whole turn also equals no turn this way. Half a degree is allowed.
    /// </summary>
    static void AssertTurned(Quat expected, Quat actual, string what) =>
        Assert.True(Quat.Angle(expected, actual) < 0.5f, $"{what}: {actual.EulerAngles}, expected {expected.EulerAngles}");

    [Fact]
    public void A_hook_drifts_along_its_diagonal_within_one_unit_in_three_second_legs()
    {
        GameHook? hook = null;
        var start = new Vec3(1f, 2f, 3f);
        using var h = Run(r => hook = Hook(r, start));
        h.Step();                       // first frame: the first leg begins
        Vec3 legStart = start;
        var ends = new List<Vec3>();
        for (int leg = 0; leg < 3; leg++)
        {
            h.Step(90);                 // 1.5 s: three quarters of the way with the default out-quad easing
            Vec3 mid = hook!.Node.Position;
            h.Step(90);                 // 3 s: the leg ends where it was headed
            Vec3 end = hook.Node.Position;
            // The offset is taken from the starting point and not from the end of the last leg, so
            // legs that added up and carried the hook away would leave the range of −1 to 1.
            Vec3 off = end - start;
            Assert.Equal(off.x, off.y, 4);
            Assert.Equal(off.x, off.z, 4);
            Assert.InRange(off.x, -1f, 1f);
            Assert.True(Vec3.Distance(legStart + (end - legStart) * 0.75f, mid) < 1e-3f, $"leg {leg}: {mid}");
            ends.Add(end);
            legStart = end;
        }
        Assert.Equal(3, ends.Distinct().Count());   // each leg draws a new point
    }

    [Fact]
    public void The_mermaid_keeps_her_scale_and_spins_one_whole_turn_about_z_in_0_8_s_on_a_leap()
    {
        var input = new ScriptedInput();
        GameFish? mermaid = null, fish = null;
        SceneNode? spinner = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            mermaid = Fish(r, Vec3.zero, speed: 0.01f, name: "Mermaid Girl");
            mermaid.Mermaid = true;
            mermaid.Node.LocalScale = new Vec3(0.8f, 0.8f, 0.8f);
            // The spin acts on a node named Mermaid below the fish's model, so the test supplies
            // one before the first step.
            spinner = r.CreateNode("Mermaid", mermaid.Node.GetChild(0));
            fish = Fish(r, new Vec3(0f, 5f, 0f), active: false);
        }, input);
        // The mermaid keeps a Size of 0 and her authored scale, whereas an ordinary fish gets a
        // size from 0.4 to 0.6 that is also its scale on all three axes.
        Assert.Equal(0f, mermaid!.Size);
        Assert.Equal(new Vec3(0.8f, 0.8f, 0.8f), mermaid.Node.LocalScale);
        Assert.InRange(fish!.Size, 0.4f, 0.6f);
        Assert.Equal(new Vec3(fish.Size, fish.Size, fish.Size), fish.Node.LocalScale);

        h.Step();
        input.Tap(0, new Vec2(100f, 100f));   // swim: no spin
        h.Step(30);
        AssertTurned(Quat.identity, spinner!.LocalRotation, "after the first tap");
        input.Tap(0, new Vec2(100f, 100f));   // leap
        h.Step();
        h.Step(24);                            // 0.4 s: out-quad 0.75 of 360°
        AssertTurned(Quat.Euler(0f, 0f, 270f), spinner.LocalRotation, "at 0.4 s");
        h.Step(24);
        AssertTurned(Quat.identity, spinner.LocalRotation, "at 0.8 s");
    }

    /// <summary>
    /// Gives the shark a puff effect that emits nothing by itself: with play on awake off and a
    /// burst of 0, EmittedTotal counts only what a leap asks for.
    /// </summary>
    static ParticleEffect PuffOn(GameShark shark, Runtime r)
    {
        var fx = r.CreateNode("Puff", shark.Node).AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Burst = 0;
        shark.JumpFx = fx;
        return fx;
    }

    [Fact]
    public void A_shark_leap_rolls_its_body_once_about_x_in_0_8_s_and_puffs_exactly_100_particles()
    {
        var input = new ScriptedInput();
        GameShark? shark = null;
        ParticleEffect? fx = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            shark = Shark(r, Vec3.zero, speed: 0.01f);
            fx = PuffOn(shark, r);
        }, input);
        var body = shark!.Node.Find("Shark")!;
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));   // swim: no roll, no puff
        h.Step(30);
        Assert.Equal(0, fx!.EmittedTotal);
        input.Tap(0, new Vec2(100f, 100f));   // leap
        h.Step();
        Assert.Equal(100, fx.EmittedTotal);
        Assert.Equal(Vec3.zero, shark.Node.GetComponent<Rigidbody>()!.Velocity);   // no impulse
        h.Step(12);                            // 0.2 s: out-quad 0.4375 of 360°
        // At 0.2 of 0.8 s the time fraction is 0.25, and out-quad gives 1 − 0.75² = 0.4375, which
        // is 157.5° of the full turn.
        AssertTurned(Quat.Euler(157.5f, 0f, 0f), body.LocalRotation, "at 0.2 s");
        h.Step(12);
        AssertTurned(Quat.Euler(270f, 0f, 0f), body.LocalRotation, "at 0.4 s");
        h.Step(24);
        Assert.Equal(Vec3.zero, body.LocalEulerAngles);
        Assert.Equal(100, fx.EmittedTotal);
    }

    [Fact]
    public void A_shark_leap_without_a_puff_effect_still_rolls()
    {
        var input = new ScriptedInput();
        GameShark? shark = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            shark = Shark(r, Vec3.zero, speed: 0.01f);
        }, input);
        var body = shark!.Node.Find("Shark")!;
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));
        h.Step(30);
        input.Tap(0, new Vec2(100f, 100f));
        // One step for the leap to begin and 24 for 0.4 s of the roll, which puts the body at
        // three quarters of its turn.
        h.Step(25);
        AssertTurned(Quat.Euler(270f, 0f, 0f), body.LocalRotation, "at 0.4 s");
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    /// <summary>
    /// Only a swimming fish wakes a sleeper. A and B lie 0.3 apart and touch from the start without
    /// effect, while the swimmer has to cross up to three units to reach the fish it wakes.
    /// </summary>
    [Fact]
    public void A_sleeping_fish_touched_by_a_sleeping_one_sleeps_on_and_one_touched_by_a_swimmer_wakes_turns_and_swims()
    {
        var input = new ScriptedInput();
        GameFish? swimmer = null, woken = null, a = null, b = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            a = Fish(r, new Vec3(10f, 0f, 0f), active: false, name: "A");
            b = Fish(r, new Vec3(10.3f, 0f, 0f), active: false, name: "B");   // touching A from the start
            swimmer = Fish(r, Vec3.zero, speed: 0.05f, name: "Swimmer");
            woken = Fish(r, new Vec3(-3f, 0f, 0f), active: false, speed: 0.05f, name: "Woken");
        }, input);
        h.Step();
        input.Tap(0, new Vec2(100f, 100f));
        Assert.True(h.StepUntil(() => woken!.IsSwimming, 120));
        Assert.True(woken!.Active);
        var model = woken.Node.GetChild(0);
        h.Step(48);                               // the 0.8 s turn to face −x
        AssertTurned(Quat.Euler(0f, -90f, 0f), model.LocalRotation, "woken fish's model");
        float x = woken.Node.Position.x;
        h.Step(10);
        Assert.True(woken.Node.Position.x < x);

        foreach (var sleeper in new[] { a!, b! })
        {
            Assert.False(sleeper.IsSwimming);
            Assert.False(sleeper.Active);
        }
        Assert.Equal(new Vec3(10f, 0f, 0f), a!.Node.Position);
        AssertTurned(Quat.identity, a.Node.GetChild(0).LocalRotation, "sleeper's model");
    }

    [Fact]
    public void A_shark_not_authored_active_never_moves_never_leaps_and_never_bites()
    {
        var input = new ScriptedInput();
        GameShark? shark = null;
        GameFish? fish = null;
        ParticleEffect? fx = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            shark = Shark(r, Vec3.zero);
            shark.Active = false;
            fx = PuffOn(shark, r);
            fish = Fish(r, new Vec3(3f, 0f, 0f), speed: 0.05f);   // swims into the shark
        }, input);
        h.Step();
        // The first tap starts the fish, and 120 steps at 0.05 or more take it at least about 6
        // units, from x = 3 past the shark at 0. The same taps would make an active shark swim and
        // leap.
        for (int i = 0; i < 4; i++)
        {
            input.Tap(0, new Vec2(100f, 100f));
            h.Step(30);
        }
        Assert.Equal(Vec3.zero, shark!.Node.Position);
        Assert.Equal(0, shark.Bites);
        Assert.Equal(0, fx!.EmittedTotal);
        Assert.False(fish!.IsEaten);
        Assert.True(fish.Node.Position.x < -1f);   // it swam right through
    }

    [Fact]
    public void A_sleeping_fish_on_a_hook_is_not_caught()
    {
        GameHook? hook = null;
        GameFish? fish = null;
        using var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            fish = Fish(r, Vec3.zero, active: false);
            hook = Hook(r, Vec3.zero);
        });
        // A whole second of contact gives the hook every chance to catch, so the result does not
        // hang on the step in which the touch is noticed.
        h.Step(60);
        Assert.False(hook!.Caught);
        Assert.False(fish!.IsDead);
        Assert.Null(fish.Node.Parent);
    }
}
