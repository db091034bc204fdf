/*
 * Checks the floating ball of the "random-movement" scene against a closed formula of game time.
 * Each test loads the scene headless, steps it and compares the ball's position with a fixed
 * point, the formula or the box that bounds it.
 */
using Plunge.Core;

namespace Plunge.Tests;

public sealed class RandomMovementTests
{
    /// <summary>
    /// With T = 0 the sines vanish and the cosine is 1, so x and z stay at 0.2 and y gains (1 +
    /// 1)/6 = 1/3.
    /// </summary>
    [Fact]
    public void At_time_zero_the_ball_sits_at_the_top_centre_of_its_box()
    {
        using var h = new Headless("random-movement");
        h.Runtime.Time.TimeScale = 0f; // game time stays at 0
        h.Step();

        Vec3 p = h.Runtime.Find("Floating Ball")!.Position;

        Assert.True(p == new Vec3(0.2f, 0.2f + 1f / 3f, 0.2f), $"at {p}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(90)]
    [InlineData(400)]
    [InlineData(1300)]
    public void It_follows_its_path_over_game_time(int frames)
    {
        using var h = new Headless("random-movement");
        // A scale other than 1 tells game time from frame count or real time.
        h.Runtime.Time.TimeScale = 0.75f;
        h.Step(frames);
        float t = h.Runtime.Time.TimeSinceStart;
        Assert.True(t > 0f);

        // (0.2, 0.2, 0.2) + (sin(π·sin(T/2)), (cos(π·sin(T/3)) + 1)/2, sin(π·sin(T/5))) / 3
        var expected = new Vec3(
            0.2f + MathF.Sin(MathF.PI * MathF.Sin(t / 2f)) / 3f,
            0.2f + (MathF.Cos(MathF.PI * MathF.Sin(t / 3f)) + 1f) / 6f,
            0.2f + MathF.Sin(MathF.PI * MathF.Sin(t / 5f)) / 3f);
        Vec3 p = h.Runtime.Find("Floating Ball")!.Position;
        Assert.True(Vec3.Distance(expected, p) < 1e-5f, $"at T = {t} the ball is at {p}, not {expected}");
    }

    [Fact]
    public void It_moves_smoothly_and_stays_inside_its_box()
    {
        using var h = new Headless("random-movement");
        var ball = h.Runtime.Find("Floating Ball")!;
        // The first step comes before the baseline is taken, so initial placement does not count
        // as a jump.
        h.Step();
        Vec3 last = ball.Position;
        for (int i = 0; i < 1200; i++)
        {
            h.Step();
            Vec3 p = ball.Position;
            Assert.InRange(p.x, 0.2f - 1f / 3f - 1e-5f, 0.2f + 1f / 3f + 1e-5f);
            Assert.InRange(p.y, 0.2f - 1e-5f, 0.2f + 1f / 3f + 1e-5f);
            Assert.InRange(p.z, 0.2f - 1f / 3f - 1e-5f, 0.2f + 1f / 3f + 1e-5f);
            // The formula's speed stays below about 0.6 units a second, or 0.01 a frame at 60
            // frames a second, which leaves a fivefold margin.
            Assert.True(Vec3.Distance(p, last) < 0.05f, "no jumps");
            last = p;
        }
    }
}
