/*
 * Times vector operations over arrays, adding up one float per vector so that every result counts.
 * A reported time covers the whole batch; divide by 1024 for one vector.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>Lengths and normalisation over a batch of ordinary vectors, and of a batch too long to square in floats.</summary>
[MemoryDiagnoser]
public class Vec3LengthBench
{
    const int Count = 1024;
    readonly Vec3[] _ordinary = new Vec3[Count];
    readonly Vec3[] _huge = new Vec3[Count];
    readonly Vec3 _axis = new(0.2f, 1f, -0.3f);

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same vectors in each run, so figures can be compared.
        var random = new Random(1);
        for (int i = 0; i < Count; i++)
        {
            _ordinary[i] = new Vec3(random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f);
            // Components reach 1e20. One of 5e19 squares to 2.5e39, past the float maximum of
            // about 3.4e38, so a plain sum of squares becomes infinity.
            _huge[i] = _ordinary[i] * 1e19f;
        }
    }

    [Benchmark]
    public float Length()
    {
        float sum = 0f;
        foreach (var v in _ordinary) sum += v.Length;
        return sum;
    }

    [Benchmark]
    public float Normalized()
    {
        float sum = 0f;
        foreach (var v in _ordinary) sum += v.Normalized.x;
        return sum;
    }

    [Benchmark]
    public float ProjectOnPlane()
    {
        float sum = 0f;
        // Here the batch vector is the second argument and _axis stays fixed, the reverse of
        // ConstrainToNormal.
        foreach (var v in _ordinary) sum += Vec3.ProjectOnPlane(_axis, v).x;
        return sum;
    }

    [Benchmark]
    public float ConstrainToNormal()
    {
        float sum = 0f;
        foreach (var v in _ordinary) sum += Constraints.ConstrainToNormal(v, _axis, 20f).x;
        return sum;
    }

    [Benchmark]
    public float NormalizedHuge()
    {
        float sum = 0f;
        foreach (var v in _huge) sum += v.Normalized.x;
        return sum;
    }
}
