using System.Globalization;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>
/// The learner clients' numbers against their formulas, written out here: the curve, the windows cut
/// from it at random times, and the two-link solver with its wrap constant.
/// </summary>
[Collection(PythonPeer.PortCollection)]
public sealed class LearnerFormulaTests
{
    /// <summary>2·sin t + 4·sin(t/2) + 0.5·sin 3t + 0.3·sin(0.2t) + 3·sin 2t + 6·sin(t/9), summed in that order in floats.</summary>
    static float Curve(float t) =>
        2f * MathF.Sin(t) + 4f * MathF.Sin(0.5f * t) + 0.5f * MathF.Sin(3f * t)
        + 0.3f * MathF.Sin(0.2f * t) + 3f * MathF.Sin(2f * t) + 6f * MathF.Sin(t / 9f);

    static double CurveD(double t) =>
        2 * Math.Sin(t) + 4 * Math.Sin(0.5 * t) + 0.5 * Math.Sin(3 * t)
        + 0.3 * Math.Sin(0.2 * t) + 3 * Math.Sin(2 * t) + 6 * Math.Sin(t / 9);

    static float[] Numbers(string row) => row.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();

    static CurveFitting CurveOf(Headless h) => h.Runtime.Find("Curve")!.GetComponent<CurveFitting>()!;

    [Fact]
    public void The_query_is_the_live_curve_at_the_present_and_nine_half_second_steps_back()
    {
        using var h = new Headless("learner-curve");
        h.Step(600);
        float now = 0f;
        for (int i = 0; i < 600; i++) now += Headless.FrameTime;
        var curve = CurveOf(h);
        curve.addTrainingData = false;

        float[] query = Numbers(curve.BuildSampleReply());

        Assert.Equal(10, query.Length);
        // Back to t ≈ 5.5, where each of the six terms is far from zero.
        for (int c = 0; c < 10; c++) Assert.Equal(Curve(now - 0.5f * c), query[c], 1e-4f);
    }

    /// <summary>
    /// Finds the time at which a training row was cut: a coarse scan of 0..10000 on three of its values,
    /// a golden-section refinement of all twenty, then the floats around each fit. The curve repeats every
    /// 180π, so every repeat fits in exact arithmetic; only the right one matches the floats' rounding.
    /// Returns that time and the row's largest difference from the curve there.
    /// </summary>
    static (float time, float worst) FitRow(float[] row, double[] grid, double step)
    {
        int half = (int)Math.Round(0.5 / step);
        float bestTime = float.NaN, bestWorst = float.PositiveInfinity;
        for (int i = 2 * half; i + 2 * half < grid.Length; i++)
        {
            // Within half a step of the time each of these is off by at most 0.005 · 2 · 12.2, the curve's steepest.
            double f = grid[i];
            if (Math.Abs(grid[i + half] - f - row[10]) > 0.15 || Math.Abs(grid[i - half] - f - row[1]) > 0.15
                || Math.Abs(grid[i + 2 * half] - f - row[11]) > 0.15 || Math.Abs(grid[i - 2 * half] - f - row[2]) > 0.15) continue;
            double lo = -5 + (i - 1) * step, hi = lo + 2 * step;
            for (int k = 0; k < 40; k++)
            {
                double a = hi - (hi - lo) * 0.618, b = lo + (hi - lo) * 0.618;
                if (RowError(row, a) < RowError(row, b)) hi = b; else lo = a;
            }
            float candidate = (float)((lo + hi) / 2);
            for (int k = 0; k < 20; k++) candidate = MathF.BitDecrement(candidate);
            for (int k = 0; k <= 40; k++, candidate = MathF.BitIncrement(candidate))
            {
                float worst = 0f, fc = Curve(candidate);
                for (int e = 0; e < 10; e++) worst = MathF.Max(worst, MathF.Abs(Curve(candidate - 0.5f * e) - fc - row[e]));
                for (int e = 1; e <= 10; e++) worst = MathF.Max(worst, MathF.Abs(Curve(candidate + 0.5f * e) - fc - row[9 + e]));
                if (worst < bestWorst) (bestTime, bestWorst) = (candidate, worst);
            }
        }
        return (bestTime, bestWorst);
    }

    static double RowError(float[] row, double t)
    {
        double f = CurveD(t), sum = 0;
        for (int e = 0; e < 10; e++) sum += Sq(CurveD(t - 0.5 * e) - f - row[e]);
        for (int e = 1; e <= 10; e++) sum += Sq(CurveD(t + 0.5 * e) - f - row[9 + e]);
        return sum;
    }

    static double Sq(double v) => v * v;

    [Fact]
    public void Training_rows_are_the_curve_cut_at_random_times_across_0_to_10000()
    {
        using var h = new Headless("learner-curve");
        h.Step();
        string[] rows = CurveOf(h).BuildSampleReply().Split(';');

        // The curve every 0.01 from −5 to 10005, enough to place a row within one step.
        const double step = 0.01;
        var grid = new double[(int)(10010 / step) + 1];
        for (int i = 0; i < grid.Length; i++) grid[i] = CurveD(-5 + i * step);

        var times = new List<float>();
        foreach (var text in rows[..8])
        {
            float[] row = Numbers(text);
            var (time, worst) = FitRow(row, grid, step);
            // Present and nine past values at t − 0.5·e, then ten future ones at t + 0.5·e, relative to the present.
            Assert.True(worst < 2e-4f, $"no time fits the row {text} (best {time}, off by {worst})");
            Assert.InRange(time, 0f, 10000f);
            times.Add(time);
        }
        Assert.True(times.Max() > 1000f, $"the rows were cut at {string.Join(", ", times)}");
    }

    /// <summary>The two-link solver as its formula reads: ten elbow-then-base steps, each angle wrapped by 6.28318.</summary>
    static (float baseRot, float elbowRot) Solve(float x, float y)
    {
        static float Ang(float vx, float vy)
        {
            float length = MathF.Sqrt(vx * vx + vy * vy);
            return length > 0.00001f ? MathF.Atan2(vy / length, vx / length) : 0f;
        }
        float baseRot = 0f, elbowRot = 0f;
        float ex = 1f, ey = 0f, tx = 2f, ty = 0f;
        for (int i = 0; i < 10; i++)
        {
            elbowRot += Ang(tx - ex, ty - ey) - Ang(x - ex, y - ey);
            tx = ex + MathF.Sin(baseRot + elbowRot);
            ty = ey + MathF.Cos(baseRot + elbowRot);

            baseRot += Ang(tx, ty) - Ang(x, y);
            ex = MathF.Sin(baseRot);
            ey = MathF.Cos(baseRot);
            tx = ex + MathF.Sin(baseRot + elbowRot);
            ty = ey + MathF.Cos(baseRot + elbowRot);

            baseRot -= MathF.Floor(baseRot / 6.28318f) * 6.28318f;
            elbowRot -= MathF.Floor(elbowRot / 6.28318f) * 6.28318f;
        }
        return (baseRot, elbowRot);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(-1.5f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0f, 2f)]
    public void The_arm_solver_wraps_its_angles_by_6_28318_not_two_pi(float x, float y)
    {
        new NeuralIK().solveIK(new Vec3(x, y, 0f), out float baseRot, out float elbowRot, draw: false);

        var (expectedBase, expectedElbow) = Solve(x, y);
        // A few float steps; a wrap by 2π instead moves these by 5e-6 and more.
        Assert.Equal(expectedBase, baseRot, 2e-6f);
        Assert.Equal(expectedElbow, elbowRot, 2e-6f);
        Assert.InRange(baseRot, 0f, 6.28318f);
        Assert.InRange(elbowRot, 0f, 6.28318f);
    }
}
