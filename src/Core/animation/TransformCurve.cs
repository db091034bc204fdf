namespace Plunge.Core;

/// <summary>
/// Keyframes of one node's local transform, addressed by a path of child names from the animated node
/// ("" is the animated node itself). Each channel is optional; between keys values are interpolated
/// linearly (rotations spherically) and held before the first and after the last key.
/// </summary>
public sealed class TransformCurve
{
    // Keys of the curve's own struct, not tuples, so the lists' code is compiled ahead of time with the platform.
    readonly record struct Key<T>(float Time, T Value);

    readonly List<Key<Vec3>> _positions = new();
    readonly List<Key<Quat>> _rotations = new();
    readonly List<Key<Vec3>> _scales = new();

    public TransformCurve(string path) { Path = path; }

    public string Path { get; }

    public bool HasPosition => _positions.Count > 0;
    public bool HasRotation => _rotations.Count > 0;
    public bool HasScale => _scales.Count > 0;

    public TransformCurve Position(float time, Vec3 value) { Insert(_positions, time, value); return this; }

    public TransformCurve Rotation(float time, Quat value) { Insert(_rotations, time, value.Normalized); return this; }

    /// <summary>A rotation key from Euler angles in degrees.</summary>
    public TransformCurve Rotation(float time, Vec3 euler) => Rotation(time, Quat.Euler(euler));

    public TransformCurve Scale(float time, Vec3 value) { Insert(_scales, time, value); return this; }

    internal Vec3 SamplePosition(float time)
    {
        int i = Segment(_positions, time, out float f);
        return f <= 0f ? _positions[i].Value : Vec3.LerpUnclamped(_positions[i].Value, _positions[i + 1].Value, f);
    }

    internal Quat SampleRotation(float time)
    {
        int i = Segment(_rotations, time, out float f);
        return f <= 0f ? _rotations[i].Value : Quat.Slerp(_rotations[i].Value, _rotations[i + 1].Value, f);
    }

    internal Vec3 SampleScale(float time)
    {
        int i = Segment(_scales, time, out float f);
        return f <= 0f ? _scales[i].Value : Vec3.LerpUnclamped(_scales[i].Value, _scales[i + 1].Value, f);
    }

    static void Insert<T>(List<Key<T>> keys, float time, T value)
    {
        if (!(time >= 0f) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "a key time must be a finite number ≥ 0");
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        if (i > 0 && keys[i - 1].Time == time) keys[i - 1] = new Key<T>(time, value);
        else keys.Insert(i, new Key<T>(time, value));
    }

    /// <summary>The key at or before <paramref name="time"/> and the fraction towards the next one (0 when held).</summary>
    static int Segment<T>(List<Key<T>> keys, float time, out float fraction)
    {
        fraction = 0f;
        if (time <= keys[0].Time) return 0;
        int last = keys.Count - 1;
        if (time >= keys[last].Time) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        fraction = (time - keys[lo].Time) / (keys[hi].Time - keys[lo].Time);
        return lo;
    }
}
