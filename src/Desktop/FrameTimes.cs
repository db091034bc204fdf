using System.Globalization;
using System.Text;

namespace Plunge.Desktop;

/// <summary>
/// Frame times of the run (the first frames, which load and compile, are left out of the figures), each with where
/// it went: the game's update, the render submission (drawing the scene and interface into GL's queue) and the
/// present (the buffer swap, where software GL finishes the pixels; paced frames also wait there for the next one).
/// </summary>
sealed class FrameTimes
{
    const int Warmup = 10, Capacity = 1 << 16;

    readonly float[] _ms = new float[Capacity];
    int _count, _seen;
    double _frameSum, _updateSum, _renderSum, _presentSum;

    public float Last { get; private set; }
    public float LastUpdate { get; private set; }
    public float LastRender { get; private set; }
    public float LastPresent { get; private set; }

    /// <summary>A frame of <paramref name="ms"/> in all; the three parts lie within it, the rest is the loop's own work.</summary>
    public void Add(float ms, float updateMs, float renderMs, float presentMs)
    {
        Last = ms;
        LastUpdate = updateMs;
        LastRender = renderMs;
        LastPresent = presentMs;
        if (++_seen <= Warmup || _count == Capacity) return;
        _ms[_count++] = ms;
        _frameSum += ms;
        _updateSum += updateMs;
        _renderSum += renderMs;
        _presentSum += presentMs;
    }

    /// <summary>The last frame as the overlay shows it: its time, then its three parts.</summary>
    public void DescribeLast(StringBuilder sb)
    {
        Tenths(sb.Append("frame "), Last).Append(" ms: update ");
        Tenths(sb, LastUpdate).Append(", render ");
        Tenths(sb, LastRender).Append(", present ");
        Tenths(sb, LastPresent);
    }

    // Formatted through a span: an interpolated append boxes each number until the JIT optimises it.
    static StringBuilder Tenths(StringBuilder sb, float ms)
    {
        Span<char> digits = stackalloc char[16];
        return ms.TryFormat(digits, out int length, "0.0", CultureInfo.InvariantCulture) ? sb.Append(digits[..length]) : sb.Append('?');
    }

    /// <summary>The figures, then the mean frame and the means of its parts (which add up to at most the mean frame).</summary>
    public string Summary()
    {
        if (_count == 0) return "frame-time frames=0";
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        float Rank(float q) => sorted[Math.Min(_count - 1, (int)(_count * q))];
        return FormattableString.Invariant(
            $"frame-time frames={_count} median={sorted[_count / 2]:0.00}ms p95={Rank(0.95f):0.00}ms p99={Rank(0.99f):0.00}ms max={sorted[^1]:0.00}ms") +
            FormattableString.Invariant(
            $" mean={_frameSum / _count:0.00}ms update={_updateSum / _count:0.00}ms render={_renderSum / _count:0.00}ms present={_presentSum / _count:0.00}ms");
    }
}
