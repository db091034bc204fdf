using Plunge.Core;

namespace Plunge.Tests;

/// <summary>Repeatable random inputs for property tests.</summary>
internal sealed class SeededCases
{
    readonly Random _random;

    public SeededCases(int seed) => _random = new Random(seed);

    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public Vec3 Point(float extent = 5f) => new(Range(-extent, extent), Range(-extent, extent), Range(-extent, extent));

    /// <summary>A point no nearer the origin than 0.1, so directions are well defined.</summary>
    public Vec3 Direction(float extent = 5f)
    {
        while (true)
        {
            Vec3 v = Point(extent);
            if (v.Length > 0.1f) return v;
        }
    }

    public Quat Rotation() => Quat.AngleAxis(Range(-180f, 180f), Direction());
}
