using Plunge.Core;

namespace Plunge.Tests;

/// <summary>How random fingers move, frame by frame, as the touches a scene reads.</summary>
public sealed class RandomFingersMotionTests
{
    /// <summary>Every finger's positions while it stays down, one list per press.</summary>
    static List<List<Vec2>> Presses(int seed, int frames, out int mostAtOnce, out int secondDownWhileHeld)
    {
        using var h = new Headless("empty");
        var fingers = new RandomFingers(seed, h.Runtime);
        var touches = new List<TouchPoint>();
        var open = new Dictionary<int, List<Vec2>>();
        var presses = new List<List<Vec2>>();
        mostAtOnce = 0;
        secondDownWhileHeld = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            touches.Clear();
            fingers.ReadTouches(touches);
            mostAtOnce = Math.Max(mostAtOnce, touches.Count);
            var now = new HashSet<int>();
            foreach (var t in touches)
            {
                now.Add(t.Index);
                if (!open.TryGetValue(t.Index, out var path))
                {
                    // A new finger while another stays down from an earlier frame.
                    if (open.Keys.Any(k => touches.Any(o => o.Index == k))) secondDownWhileHeld++;
                    open[t.Index] = path = new List<Vec2>();
                }
                path.Add(t.Position);
            }
            foreach (var index in open.Keys.Where(k => !now.Contains(k)).ToList())
            {
                presses.Add(open[index]);
                open.Remove(index);
            }
        }
        return presses;
    }

    [Fact]
    public void A_drag_moves_by_a_steady_velocity_a_hold_stays_put_and_a_second_finger_comes_down()
    {
        var presses = Presses(seed: 5, frames: 20_000, out int mostAtOnce, out int secondDown);
        const float px = 0.05f;   // points are kept to five places of the screen
        int steadyDrags = 0, holds = 0;
        foreach (var path in presses)
        {
            if (path.Count >= 20 && path.All(p => Vec2.Distance(p, path[0]) < px)) holds++;
            // Ten frames in a row that each move by the same step, of at least half a pixel.
            for (int i = 0; i + 10 < path.Count; i++)
            {
                Vec2 step = path[i + 1] - path[i];
                if (step.Length < 0.5f) continue;
                bool steady = true;
                for (int k = i + 1; k < i + 10 && steady; k++) steady = Vec2.Distance(path[k + 1] - path[k], step) < 2f * px;
                if (steady) { steadyDrags++; break; }
            }
        }
        Assert.True(steadyDrags > 20, $"{steadyDrags} drags moved by a steady velocity");
        Assert.True(holds > 20, $"{holds} holds");
        Assert.True(secondDown > 10, $"a second finger came down {secondDown} times");
        Assert.InRange(mostAtOnce, 2, RandomFingers.MaxFingers);
    }

    [Fact]
    public void A_drag_moves_at_most_one_and_a_half_hundredths_of_the_screen_a_frame()
    {
        using var h = new Headless("empty");
        float w = h.Runtime.ScreenWidth, ht = h.Runtime.ScreenHeight;
        foreach (var path in Presses(seed: 6, frames: 20_000, out _, out _))
            for (int i = 0; i + 1 < path.Count; i++)
            {
                Vec2 step = path[i + 1] - path[i];
                // Off the screen's far bounds a point is clamped, which can only shorten a step.
                Assert.True(MathF.Abs(step.x) <= 0.015f * w + 0.1f && MathF.Abs(step.y) <= 0.015f * ht + 0.1f, $"a step of {step}");
            }
    }
}
