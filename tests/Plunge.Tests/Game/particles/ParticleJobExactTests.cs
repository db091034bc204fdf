/*
 * Holds the optimised field sampler and particle job to a plain scalar reference, bit for bit.
 * Sample is that reference, built from MulPoint, Cell, Lerp and MulVector; Positions feeds the
 * same points to both sides. One test compares the single and the batched sampler, the other runs
 * whole frames of the job beside a scalar copy of its state. Float addition is not associative, so
 * regrouping any expression in the helpers changes what is being demanded.
 */
using System.Runtime.Intrinsics;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>
/// The sample and the particle step give the very bits of the plain per-component formula, operation by
/// operation in the same order: replays and digests depend on it.
/// </summary>
public class ParticleJobExactTests
{
    static readonly Vec3 Box = new(2f, 0.75f, 3f);

    /// <summary>
    /// Neighbouring grid samples differ in each component, so a swapped corner or axis shows up in
    /// the result.
    /// </summary>
    internal static Vec3 Wavy(Vec3 c) => new(MathF.Sin(3f * c.x) + c.y, c.y * c.z - 0.3f, MathF.Cos(c.x * c.z) - c.y);

    /// <summary>
    /// Rotation with uneven scale and an offset fills the matrices, so a dropped or transposed
    /// element cannot hide.
    /// </summary>
    internal static SceneNode Node() => new("Field")
    {
        Position = new Vec3(0.3f, -1f, 2f),
        Rotation = Quat.Euler(20f, 70f, -10f),
        LocalScale = new Vec3(1.5f, 0.5f, 2f),
    };

    static Vec3 MulPoint(Mat4 m, Vec3 p) => new(
        m.m00 * p.x + m.m01 * p.y + m.m02 * p.z + m.m03,
        m.m10 * p.x + m.m11 * p.y + m.m12 * p.z + m.m13,
        m.m20 * p.x + m.m21 * p.y + m.m22 * p.z + m.m23);

    static Vec3 MulVector(Mat4 m, Vec3 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z);

    /// <summary>
    /// The form a + (b − a)t is part of the contract: a(1 − t) + bt is equal on paper but rounds
    /// differently.
    /// </summary>
    static Vec3 Lerp(Vec3 a, Vec3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>
    /// Gives the lower corner of the cell, kept in 0 … n − 2 so that the corner one above still
    /// exists. With n = 4, a coordinate of 3 gives cell 2. The negated test sends NaN to 0 as well,
    /// and the upper bound is compared before the cast because a huge float does not fit an int.
    /// </summary>
    static int Cell(float g, int n)
    {
        float f = MathF.Floor(g);
        if (!(f >= 0f)) return 0;
        return f > n - 2 ? n - 2 : (int)f;
    }

    static Vec3 Sample(VectorFieldStruct s, Vec3 position)
    {
        Vec3 l = MulPoint(s.worldToLocal, position);
        int n = s.field.height;
        float gx = l.x / s.dimension.x * (n - 1), gy = l.y / s.dimension.y * (n - 1), gz = l.z / s.dimension.z * (n - 1);
        int i = Cell(gx, n), j = Cell(gy, n), k = Cell(gz, n);
        // The fractions are not clamped, so positions outside the box extrapolate from the border
        // cell: a coordinate of −1 gives cell 0 and fraction −1. With n = 4 and a side of 2, local
        // 1 becomes 1.5, which is cell 1 and fraction 0.5.
        float fx = gx - i, fy = gy - j, fz = gz - k;
        Vec3 G(int di, int dj, int dk) => s.field.Get(i + di, j + dj, k + dk);
        Vec3 a = Lerp(G(0, 0, 0), G(1, 0, 0), fx), b = Lerp(G(0, 1, 0), G(1, 1, 0), fx);
        Vec3 c = Lerp(G(0, 0, 1), G(1, 0, 1), fx), d = Lerp(G(0, 1, 1), G(1, 1, 1), fx);
        return MulVector(s.localToWorld, Lerp(Lerp(a, b, fy), Lerp(c, d, fy), fz));
    }

    static void AssertSameBits(Vec3 expected, Vec3 got, string where)
    {
        // Comparing bits tells −0 from 0, which == would not; any NaN matches any other, since
        // payloads may differ.
        static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b) || (float.IsNaN(a) && float.IsNaN(b));
        Assert.True(Same(expected.x, got.x) && Same(expected.y, got.y) && Same(expected.z, got.z), $"{where}: {got:R} vs {expected:R}");
    }

    // Inside and outside the box, on its faces and cell borders, and positions no grid can hold.
    internal static IEnumerable<Vec3> Positions(SceneNode node, Vec3 box)
    {
        // The fixed seed makes a failure repeatable.
        var random = new GameRandom(11);
        for (int i = 0; i < 4000; i++)
            yield return new Vec3(random.Range(-3f, 6f), random.Range(-3f, 6f), random.Range(-3f, 6f));
        for (int i = 0; i < 500; i++)
        {
            // Exactly on grid planes of the local box (thirds of it at resolution 4).
            var local = new Vec3(random.Range(-1, 5) / 3f * box.x, random.Range(-1, 5) / 3f * box.y, random.Range(-1, 5) / 3f * box.z);
            yield return node.TransformPoint(local);
        }
        float[] odd = [0f, -0f, 1e30f, -1e30f, float.PositiveInfinity, float.NegativeInfinity, float.NaN, float.Epsilon];
        // All 64 pairs go into x and y, so zeros, infinities and NaN also meet each other.
        foreach (float a in odd)
            foreach (float b in odd)
                yield return new Vec3(a, b, 0.5f);
        yield return node.TransformPoint(Vec3.zero);
        yield return node.TransformPoint(box);
    }

    [Theory]
    [InlineData(2, 2f, 0.75f, 3f)]
    [InlineData(4, 2f, 0.75f, 3f)]
    [InlineData(10, 2f, 0.75f, 3f)]
    [InlineData(10, 1f, 1f, 1f)]    // powers of two, the scenes' box among them
    [InlineData(4, 0.5f, 4f, -2f)]
    [InlineData(4, 7.34684e-40f, 0.25f, 2f)] // 2⁻¹³⁰: a power of two below the normal range
    public void The_sample_has_the_bits_of_the_plain_formula(int resolution, float bx, float by, float bz)
    {
        var node = Node();
        var box = new Vec3(bx, by, bz);
        using var field = new VectorFieldStruct(box, node.LocalToWorld, node.WorldToLocal, resolution, Wavy);
        var batched = new VectorFieldStruct.Sampler(field);
        foreach (Vec3 p in Positions(node, box))
        {
            Vec3 expected = Sample(field, p);
            AssertSameBits(expected, field.trilinearSample(p), $"{p:R}");
            // The fourth lane is only padding; the position is in the first three.
            Vector128<float> v = batched.sample(Vector128.Create(p.x, p.y, p.z, 0f));
            AssertSameBits(expected, new Vec3(v[0], v[1], v[2]), $"batched {p:R}");
        }
    }

    [Fact]
    public void A_particle_step_has_the_bits_of_the_plain_formula()
    {
        var node = Node();
        using var field = new VectorFieldStruct(Box, node.LocalToWorld, node.WorldToLocal, 10, Wavy);
        var start = Positions(node, Box).ToArray();
        using var data = new ParticleData(start.Length, new GameRandom(3));
        var current = new Vec3[start.Length];
        var previous = new Vec3[start.Length];
        for (int i = 0; i < start.Length; i++)
        {
            data.particlesCurrent[i] = current[i] = start[i];
            // Each previous position is the next entry of the list, which gives large, uneven and
            // non-finite displacements.
            data.particlesPrevious[i] = previous[i] = start[(i + 1) % start.Length];
        }
        var job = new ParticleJob(data, field);
        // Each frame starts from the last one's output, so a difference in stored state also
        // surfaces later.
        for (int frame = 0; frame < 3; frame++)
        {
            ParallelFor.Run(job, start.Length, 2048);
            for (int i = 0; i < start.Length; i++)
            {
                Vec3 p = current[i];
                Vec3 s = Sample(field, p);
                // The push is added before the displacement is taken, and the pushed point becomes
                // the new previous one. On one axis, current 1, previous 0.8 and sample 1 give a
                // pushed 1.1 and a next of 1.1 + 0.3 = 1.4.
                p = new Vec3(p.x + s.x * 0.1f, p.y + s.y * 0.1f, p.z + s.z * 0.1f);
                var next = new Vec3(p.x + (p.x - previous[i].x), p.y + (p.y - previous[i].y), p.z + (p.z - previous[i].z));
                current[i] = next;
                previous[i] = p;
                AssertSameBits(next, data.particlesCurrent[i], $"current {i}");
                AssertSameBits(p, data.particlesPrevious[i], $"previous {i}");
                Mat4 m = data.particleMatrices[i];
                AssertSameBits(next, new Vec3(m.m03, m.m13, m.m23), $"matrix {i}");
                Assert.Equal(new Vec3(0.01f, 0.01f, 0.01f), new Vec3(m.m00, m.m11, m.m22));
            }
        }
    }
}
