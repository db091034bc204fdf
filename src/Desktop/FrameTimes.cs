namespace Plunge.Desktop;

/// <summary>Frame times of the run (the first frames, which load and compile, are left out of the figures).</summary>
sealed class FrameTimes
{
    const int Warmup = 10, Capacity = 1 << 16;

    readonly float[] _ms = new float[Capacity];
    int _count, _seen;

    public float Last { get; private set; }

    public void Add(float ms)
    {
        Last = ms;
        if (++_seen <= Warmup || _count == Capacity) return;
        _ms[_count++] = ms;
    }

    public string Summary()
    {
        if (_count == 0) return "frame-time frames=0";
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        float Rank(float q) => sorted[Math.Min(_count - 1, (int)(_count * q))];
        return FormattableString.Invariant(
            $"frame-time frames={_count} median={sorted[_count / 2]:0.00}ms p95={Rank(0.95f):0.00}ms p99={Rank(0.99f):0.00}ms max={sorted[^1]:0.00}ms");
    }
}
