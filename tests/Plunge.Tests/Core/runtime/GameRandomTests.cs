/*
 * Pins down the numbers GameRandom gives: the bounds of its ranges, the same sequence for the same
 * seed, first draws that differ between neighbouring seeds, and agreement with System.Random
 * seeded through Mix. Where two generators are compared they must make the same draws in the same
 * order, since a draw moves the state on and one extra would shift all that follow.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class GameRandomTests
{
    [Fact]
    public void Ranges_follow_their_bounds_and_a_seed_repeats_the_sequence()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        float min = 1f, max = 0f;
        for (int i = 0; i < 20_000; i++)
        {
            int n = r.Range(0, 3);
            Assert.InRange(n, 0, 2);       // the upper bound is excluded
            seen.Add(n);
            float f = r.Range(0f, 1f);
            Assert.InRange(f, 0f, 1f);      // both bounds included
            min = MathF.Min(min, f); max = MathF.Max(max, f);
            Assert.True(r.InsideUnitSphere.LengthSquared <= 1f);
        }
        Assert.Equal(3, seen.Count);
        Assert.True(min < 0.001f && max > 0.999f);
        Assert.Equal(5, new GameRandom(3).Range(5, 5)); // an empty range gives its lower bound

        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 10; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void Neighbouring_seeds_start_apart()
    {
        // A coin drawn first on each of 400 consecutive seeds should come up heads about half the time.
        int heads = 0;
        for (int seed = 0; seed < 400; seed++)
            if (new GameRandom(seed).Range(0, 10) > 4) heads++;
        // Five of the ten values count as heads, so 200 are expected with a standard deviation of
        // 10. The band is four deviations wide on either side.
        Assert.InRange(heads, 160, 240);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Draws_are_system_randoms_for_the_mixed_seed_also_after_a_reseed_that_allocates_nothing(int seed)
    {
        var ours = new GameRandom(12345);
        // Moves the state on before the reseed, so anything left over from the old seed would show
        // in the comparison below.
        ours.Range(0, 10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ours.Reseed(seed);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        var reference = new System.Random(GameRandom.Mix(seed));
        for (int i = 0; i < 2000; i++)
        {
            Assert.Equal(reference.Next(-50, 1000), ours.Range(-50, 1000));
            // Value is a whole number from 0 to 2^24 divided by 2^24. The upper bound of Next is
            // excluded, hence 16,777,217, so both 0 and 1 can come up, and each such fraction fits
            // a float exactly.
            Assert.Equal((float)(reference.Next(0, 16_777_217) / 16_777_216.0), ours.Value);
            // The width of this range overflows an int, so it covers the wide-range path and
            // checks that it uses up as much of the sequence as System.Random does.
            Assert.Equal(reference.Next(int.MinValue, int.MaxValue), ours.Range(int.MinValue, int.MaxValue));
        }
    }
}
