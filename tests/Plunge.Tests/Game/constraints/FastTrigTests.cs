/*
 * Holds the approximations in `FastTrig` to fixed error bounds against the double precision
 * functions of `Math`. Dense sweeps find the worst error over the range, and separate landmark
 * cases cover the ends and familiar angles, where a failure names the exact input.
 */
using Plunge.Game;

namespace Plunge.Tests;

public class FastTrigTests
{
    [Fact]
    public void Arc_cosine_stays_within_5e7_of_the_exact_value_over_its_range()
    {
        double worst = 0;
        for (int i = 0; i <= 200_000; i++)
        {
            // Steps of 0.00001 from -1 to 1, with both ends included.
            float x = -1f + i / 100_000f;
            // `Math.Max` passes NaN on, and NaN fails the comparison below, so one bad sample
            // can't be lost among good ones.
            worst = Math.Max(worst, Math.Abs(FastTrig.Acos(x) - Math.Acos(x)));
        }
        Assert.True(worst <= 5e-7, $"worst error {worst:E2}");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 3.14159274f)]
    [InlineData(0f, 1.57079637f)]
    [InlineData(0.5f, 1.04719758f)]
    [InlineData(-0.5f, 2.09439516f)]
    // Rounding can carry a cosine just past 1: it reads as the end, not NaN.
    [InlineData(1.0000001f, 0f)]
    [InlineData(-1.0000001f, 3.14159274f)]
    public void Arc_cosine_at_its_landmarks(float x, float expected) =>
        Assert.InRange(FastTrig.Acos(x) - expected, -5e-7f, 5e-7f);

    [Fact]
    public void Sine_and_cosine_stay_within_2e7_of_the_exact_values_from_0_to_pi()
    {
        double worst = 0;
        for (int i = 0; i <= 200_000; i++)
        {
            float a = MathF.PI * i / 200_000f;
            (float sin, float cos) = FastTrig.SinCos(a);
            // Sine and cosine share one worst value, so the bound applies to each of them.
            worst = Math.Max(worst, Math.Max(Math.Abs(sin - Math.Sin(a)), Math.Abs(cos - Math.Cos(a))));
        }
        Assert.True(worst <= 2e-7, $"worst error {worst:E2}");
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.78539819f, 0.70710677f, 0.70710677f)]
    [InlineData(1.57079637f, 1f, 0f)]
    [InlineData(2.09439516f, 0.86602540f, -0.5f)]
    [InlineData(3.14159274f, 0f, -1f)]
    public void Sine_and_cosine_at_their_landmarks(float angle, float sin, float cos)
    {
        (float s, float c) = FastTrig.SinCos(angle);
        // Compared after rounding to six decimals, so a leftover such as -0.00000009 for the sine
        // of pi counts as 0.
        Assert.Equal(sin, s, 6);
        Assert.Equal(cos, c, 6);
    }
}
