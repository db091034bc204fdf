/*
 * Checks that RandomFingers produces a varied and repeatable stream of touches. The first test
 * plays it into the diving scene and sorts the presses by how long they last and whether they
 * move. The second reads the touches directly and compares the streams of equal and different
 * seeds.
 */
using Plunge.Core;

namespace Plunge.Tests;

public sealed class RandomFingersTests
{
    /// <summary>What a player's hand does, over two minutes of the diving level: every kind of press shows up.</summary>
    [Fact]
    public void Random_fingers_tap_hold_drag_press_together_on_and_off_the_interface_and_far_off_screen()
    {
        using var h = new Headless("diving", seed: 11);
        var r = h.Runtime;
        // Set before the first step, so every frame of the run takes its touches from the
        // generator.
        r.Input.Source = new RandomFingers(11, r);
        int overUi = 0, offScreen = 0, mostAtOnce = 0, taps = 0, holds = 0, drags = 0;
        // Maps a finger's index to the frame and place of its press, and holds only presses not
        // yet counted.
        var downAt = new Dictionary<int, (int Frame, Vec2 At)>();
        for (int frame = 0; frame < 7200; frame++)
        {
            h.Step();
            var fingers = r.Input.Fingers;
            mostAtOnce = Math.Max(mostAtOnce, fingers.Count);
            // Read from the fingers, not the scene's events: a press on the pause button pauses, and a paused
            // scene hears no presses.
            foreach (var f in fingers)
            {
                if (!f.Down) continue;
                downAt[f.Index] = (frame, f.ScreenPosition);
                if (f.StartedOverUi) overUi++;
                var p = f.ScreenPosition;
                if (p.x < 0 || p.y < 0 || p.x > r.ScreenWidth || p.y > r.ScreenHeight) offScreen++;
            }
            // Loops over a copy, since entries are removed on the way.
            foreach (var (index, (start, at)) in downAt.ToList())
            {
                if (r.Input.GetFinger(index) is { } held)
                {
                    // Movement counts as a drag only from the sixth frame after the press.
                    // Removing the entry makes each drag count once and keeps it from being
                    // counted as a tap or hold when it lifts.
                    if (held.ScreenDelta.LengthSquared > 0f && frame - start > 5) { drags++; downAt.Remove(index); }
                    continue;
                }
                // A finger pressed in frame 100 and found gone in frame 103 has length 3 and is a
                // tap. Lengths 4 to 19 count as neither tap nor hold.
                int length = frame - start;
                if (length <= 3) taps++;
                else if (length >= 20) holds++;
                downAt.Remove(index);
            }
        }
        Assert.InRange(mostAtOnce, 2, RandomFingers.MaxFingers);
        Assert.True(taps > 10 && holds > 5 && drags > 5, $"taps {taps}, holds {holds}, drags {drags}");
        Assert.True(overUi > 0, "no press on the interface");
        Assert.True(offScreen > 0, "no press off the screen");
        // Random input must also not make the scene report any error.
        Assert.Equal(0, r.ErrorCount);
    }

    [Fact]
    public void The_same_seed_presses_the_same_and_another_seed_elsewhere()
    {
        static string Presses(int seed)
        {
            // Each call builds its own runtime and generator, so the seed is the only thing that
            // differs between calls.
            using var h = new Headless("empty");
            var fingers = new RandomFingers(seed, h.Runtime);
            var touches = new List<TouchPoint>();
            for (int i = 0; i < 600; i++) fingers.ReadTouches(touches);
            return string.Join(";", touches);
        }
        Assert.Equal(Presses(3), Presses(3));
        Assert.NotEqual(Presses(3), Presses(4));
    }
}
