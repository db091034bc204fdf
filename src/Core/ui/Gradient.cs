namespace Plunge.Core;

/// <summary>Colours at positions 0..1, blended linearly between keys; outside the keys the end colours hold.</summary>
public sealed class Gradient
{
    readonly float[] _times;
    readonly Color[] _colors;

    /// <summary>The keys by time; keys of equal time keep their order, so a colour can change at a point.</summary>
    public Gradient(params (float Time, Color Color)[] keys)
    {
        // An insertion sort of its own: the framework's sort over these tuples would be compiled at a level's load,
        // not ahead of time with the rest, and a gradient has a handful of keys.
        var times = new float[keys.Length];
        _colors = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            int j = i;
            for (; j > 0 && times[j - 1].CompareTo(keys[i].Time) > 0; j--)
            {
                times[j] = times[j - 1];
                _colors[j] = _colors[j - 1];
            }
            times[j] = keys[i].Time;
            _colors[j] = keys[i].Color;
        }
        for (int i = 0; i < times.Length; i++) times[i] = Mathx.Clamp01(times[i]);
        _times = times;
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public Gradient(Color start, Color end) : this((0f, start), (1f, end)) { }

    public int KeyCount => _times.Length;

    /// <summary>The colour at <paramref name="time"/>, limited to 0..1 (NaN reads as 0); white without keys.</summary>
    public Color Evaluate(float time)
    {
        if (_times.Length == 0) return Color.white;
        float t = float.IsNaN(time) ? 0f : Mathx.Clamp01(time);
        if (t <= _times[0]) return _colors[0];
        for (int i = 1; i < _times.Length; i++)
        {
            if (t > _times[i]) continue;
            float span = _times[i] - _times[i - 1];
            return span <= 0f ? _colors[i] : Color.Lerp(_colors[i - 1], _colors[i], (t - _times[i - 1]) / span);
        }
        return _colors[^1];
    }
}
