namespace Plunge.Core;

/// <summary>
/// The automatic graphics level, chosen from how long frames take to make (not counting the wait for the next
/// frame's turn), the way phone games scale their resolution. Frames are judged a second's worth at a time by
/// their median, so a single hitch moves nothing: a second whose median leaves less than a tenth of the frame
/// budget spare steps one level down; three seconds in a row under half the budget step one level up. The gap
/// between the two keeps a level that fits from being left again, and a level left twice for being slow is not
/// tried again until <see cref="Reset"/> (a scene load), so the picture cannot flap.
/// </summary>
public sealed class QualityGovernor
{
    public const int WindowFrames = 60;
    public const float SlowShare = 0.9f, FastShare = 0.5f;
    public const int FastWindowsToStepUp = 3;
    const int Levels = 3;

    readonly float[] _window = new float[WindowFrames];
    readonly int[] _leftSlow = new int[Levels];
    int _count, _fastWindows;

    public QualityGovernor(GraphicsQuality start = GraphicsQuality.High) { Level = start; }

    public GraphicsQuality Level { get; private set; }

    /// <summary>The median of the last whole second judged, in milliseconds.</summary>
    public float LastMedian { get; private set; }

    /// <summary>A new scene: the measurements start again and every level may be tried.</summary>
    public void Reset()
    {
        _count = 0;
        _fastWindows = 0;
        Array.Clear(_leftSlow);
    }

    /// <summary>
    /// Takes one frame's working time in milliseconds against the budget of a frame (1000 / target rate);
    /// true when the level changed.
    /// </summary>
    public bool Add(float frameMs, float budgetMs)
    {
        if (!(budgetMs > 0f) || !float.IsFinite(frameMs)) return false;
        _window[_count++] = frameMs;
        if (_count < WindowFrames) return false;
        _count = 0;
        var sorted = _window.AsSpan();
        sorted.Sort();
        float median = LastMedian = 0.5f * (sorted[WindowFrames / 2 - 1] + sorted[WindowFrames / 2]);
        if (median > SlowShare * budgetMs)
        {
            _fastWindows = 0;
            if (Level == GraphicsQuality.Low) return false;
            _leftSlow[(int)Level]++;
            Level--;
            return true;
        }
        if (median >= FastShare * budgetMs || Level == GraphicsQuality.High)
        {
            _fastWindows = 0;
            return false;
        }
        if (++_fastWindows < FastWindowsToStepUp) return false;
        _fastWindows = 0;
        if (_leftSlow[(int)Level + 1] >= 2) return false;
        Level++;
        return true;
    }
}
