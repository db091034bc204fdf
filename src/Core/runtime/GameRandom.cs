namespace Plunge.Core;

/// <summary>The seeded random source of a run, so headless runs repeat exactly.</summary>
public sealed class GameRandom
{
    System.Random _rng;

    public GameRandom(int seed) { _rng = new System.Random(Mix(seed)); }

    public void Reseed(int seed) => _rng = new System.Random(Mix(seed));

    /// <summary>Neighbouring seeds give correlated first draws from System.Random; a hash spreads them apart.</summary>
    static int Mix(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    /// <summary>An integer in min ≤ n &lt; max (min when the range is empty).</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in min ≤ f ≤ max, both bounds included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>0 ≤ v ≤ 1.</summary>
    public float Value => (float)(_rng.Next(0, 16_777_217) / 16_777_216.0);

    /// <summary>A uniformly distributed point inside the unit sphere.</summary>
    public Vec3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vec3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared <= 1f) return p;
            }
        }
    }

    public Vec3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                float sq = p.LengthSquared;
                if (sq > 1e-6f) return p / MathF.Sqrt(sq);
            }
        }
    }
}
