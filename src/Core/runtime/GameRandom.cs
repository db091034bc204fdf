namespace Plunge.Core;

/// <summary>The seeded random source of a run, so headless runs repeat exactly.</summary>
/// <remarks>
/// The draws are System.Random's for a seeded instance (Knuth's subtractive generator), computed here on a table
/// kept across <see cref="Reseed"/>, so an effect that takes a fresh stream for every reuse allocates nothing.
/// </remarks>
public sealed class GameRandom
{
    readonly int[] _table = new int[56];
    int _next, _nextP;

    public GameRandom(int seed) { Reseed(seed); }

    public void Reseed(int seed)
    {
        int[] t = _table;
        int mj = 161_803_398 - Mix(seed);
        t[55] = mj;
        int mk = 1, ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            t[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = t[ii];
        }
        for (int k = 1; k < 5; k++)
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                t[i] -= t[1 + n];
                if (t[i] < 0) t[i] += int.MaxValue;
            }
        _next = 0;
        _nextP = 21;
    }

    int NextSample()
    {
        if (++_next >= 56) _next = 1;
        if (++_nextP >= 56) _nextP = 1;
        int value = _table[_next] - _table[_nextP];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        _table[_next] = value;
        return value;
    }

    int Next(int min, int max)
    {
        long range = (long)max - min;
        if (range <= int.MaxValue) return (int)(NextSample() * (1.0 / int.MaxValue) * range) + min;
        int sample = NextSample();
        if (NextSample() % 2 == 0) sample = -sample;
        double wide = (sample + (int.MaxValue - 1.0)) / (2.0 * int.MaxValue - 1.0);
        return (int)((long)(wide * range) + min);
    }

    /// <summary>Neighbouring seeds give correlated first draws from System.Random; a hash spreads them apart.</summary>
    internal static int Mix(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    /// <summary>An integer in min ≤ n &lt; max (min when the range is empty).</summary>
    public int Range(int min, int max) => max <= min ? min : Next(min, max);

    /// <summary>A float in min ≤ f ≤ max, both bounds included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>0 ≤ v ≤ 1.</summary>
    public float Value => (float)(Next(0, 16_777_217) / 16_777_216.0);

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
