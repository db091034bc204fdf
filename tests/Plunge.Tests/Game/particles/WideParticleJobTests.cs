using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The eight-wide step gives the very bits of the one-particle kernel, tail and batches included.</summary>
public class WideParticleJobTests
{
    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b) || (float.IsNaN(a) && float.IsNaN(b));

    static void AssertSameBits(Vec3 expected, Vec3 got, string where) =>
        Assert.True(Same(expected.x, got.x) && Same(expected.y, got.y) && Same(expected.z, got.z), $"{where}: {got:R} vs {expected:R}");

    [Theory]
    [InlineData(10, 2f, 0.75f, 3f, 4)]
    [InlineData(10, 1f, 1f, 1f, 8)]   // powers of two: the sample multiplies by the reciprocal
    [InlineData(4, 0.5f, 4f, -2f, 1)]
    [InlineData(2, 2f, 0.75f, 3f, 3)]
    public void Steps_agree_bit_for_bit_with_the_one_particle_kernel(int resolution, float bx, float by, float bz, int threads)
    {
        var node = ParticleJobExactTests.Node();
        var box = new Vec3(bx, by, bz);
        using var field = new VectorFieldStruct(box, node.LocalToWorld, node.WorldToLocal, resolution, ParticleJobExactTests.Wavy);
        // Inside and outside the box, on grid planes, and NaN, infinite and huge coordinates; 4566 of them, so the
        // last group holds six.
        var start = ParticleJobExactTests.Positions(node, box).ToArray();
        int n = start.Length;
        Assert.NotEqual(0, n % WideParticleJob.Lanes);
        using var one = new ParticleData(n, new GameRandom(3));
        using var wide = new WideParticleData(n, new GameRandom(3));
        for (int i = 0; i < n; i++)
        {
            Vec3 p = start[i], q = start[(i + 7) % n] * 0.999f;
            one.particlesCurrent[i] = p;
            one.particlesPrevious[i] = q;
            (wide.x[i], wide.y[i], wide.z[i]) = (p.x, p.y, p.z);
            (wide.previousX[i], wide.previousY[i], wide.previousZ[i]) = (q.x, q.y, q.z);
        }
        var kernel = new ParticleJob(one, field);
        var job = new WideParticleJob(wide, field);
        for (int frame = 0; frame < 4; frame++)
        {
            for (int i = 0; i < n; i++) kernel.Execute(i);
            ParallelFor.Run(job, WideParticleJob.GroupCount(n), WideParticles.BatchSize(n, threads));
            for (int i = 0; i < n; i++)
            {
                AssertSameBits(one.particlesCurrent[i], wide.Position(i), $"frame {frame} current {i}");
                AssertSameBits(one.particlesPrevious[i], wide.PreviousPosition(i), $"frame {frame} previous {i}");
            }
        }
    }

    [Fact]
    public void The_cloud_is_the_one_particle_datas_cloud()
    {
        using var one = new ParticleData(1000, new GameRandom(5));
        using var wide = new WideParticleData(1000, new GameRandom(5));
        for (int i = 0; i < 1000; i++)
        {
            AssertSameBits(one.particlesCurrent[i], wide.Position(i), $"current {i}");
            AssertSameBits(one.particlesPrevious[i], wide.PreviousPosition(i), $"previous {i}");
        }
    }

    // Four batches a thread, and never fewer than 64 groups (512 particles) in a batch.
    [Theory]
    [InlineData(102300, 8, 400)]   // 12788 groups in 32 batches
    [InlineData(102300, 4, 800)]
    [InlineData(102300, 1, 3197)]
    [InlineData(102300, 0, 3197)]  // no thread count: as one
    [InlineData(10230, 8, 64)]     // 1279 groups: 40 a batch would be too small
    [InlineData(5, 8, 64)]
    public void The_batch_comes_from_the_count_and_the_threads(int particles, int threads, int groupsPerBatch) =>
        Assert.Equal(groupsPerBatch, WideParticles.BatchSize(particles, threads));

    [Fact]
    public void A_group_past_the_end_is_refused()
    {
        using var wide = new WideParticleData(9, new GameRandom(1));
        using var field = new VectorFieldStruct(Vec3.one, Mat4.identity, Mat4.identity, 2, c => c);
        var job = new WideParticleJob(wide, field);
        job.Execute(1); // the one-particle tail
        Assert.Throws<IndexOutOfRangeException>(() => job.Execute(2));
        Assert.Throws<IndexOutOfRangeException>(() => job.Execute(-1));
    }
}
