using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Plunge.Core;

/// <summary>
/// A 64-bit FNV-1a hash of what a player can see of a run: every live node's name, active flag and world
/// transform (to 1e-4), the summary fields and each <see cref="IDigestState"/> component's own state. Floats
/// go in rounded to whole ten-thousandths, so the same run hashes the same on any machine.
/// </summary>
public sealed class StateDigest
{
    const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;
    // Past this a value is hashed as "huge": rounding beyond long's range is not portable.
    const double Limit = 1e14;
    const long NaNMark = long.MinValue, PlusHuge = long.MaxValue, MinusHuge = long.MinValue + 1;

    ulong _hash = Offset;

    public ulong Value => _hash;

    public void Add(long value)
    {
        ulong v = (ulong)value;
        for (int i = 0; i < 8; i++)
        {
            _hash = (_hash ^ (v & 0xFF)) * Prime;
            v >>= 8;
        }
    }

    public void Add(int value) => Add((long)value);

    public void Add(bool value) => Add(value ? 1L : 0L);

    /// <summary>The value in whole ten-thousandths, ties to even; -0 and 0 hash alike.</summary>
    public void Add(float value) => Add(Round(value));

    public void Add(Vec3 v)
    {
        Add(v.x);
        Add(v.y);
        Add(v.z);
    }

    /// <summary>q and -q are one rotation: the sign is made w ≥ 0 (then the first non-zero part positive).</summary>
    public void Add(Quat q)
    {
        long x = Round(q.x), y = Round(q.y), z = Round(q.z), w = Round(q.w);
        bool flip = w < 0 || (w == 0 && (x < 0 || (x == 0 && (y < 0 || (y == 0 && z < 0)))));
        if (flip) { x = -x; y = -y; z = -z; w = -w; }
        Add(x);
        Add(y);
        Add(z);
        Add(w);
    }

    /// <summary>
    /// Every component rounded as a single float is, and the length. Each value goes in as one word rather than
    /// byte by byte, so arrays of many thousands of points stay cheap to hash.
    /// </summary>
    public void Add(ReadOnlySpan<Vec3> values)
    {
        ulong h = Offset;
        for (int i = 0; i < values.Length; i++)
        {
            Vec3 v = values[i];
            h = Mix(Mix(Mix(h, Round(v.x)), Round(v.y)), Round(v.z));
        }
        Add(values.Length);
        Add((long)h);
    }

    /// <summary>Every value rounded as a single float is, one word each, and the count: one coordinate of many points.</summary>
    public void Add(ReadOnlySpan<float> values)
    {
        ulong h = Offset;
        for (int i = 0; i < values.Length; i++) h = Mix(h, Round(values[i]));
        Add(values.Length);
        Add((long)h);
    }

    /// <summary>The bytes, eight at a time, and their count.</summary>
    public void Add(ReadOnlySpan<byte> bytes)
    {
        ulong h = Offset;
        ReadOnlySpan<ulong> words = MemoryMarshal.Cast<byte, ulong>(bytes);
        for (int i = 0; i < words.Length; i++) h = Mix(h, (long)words[i]);
        for (int i = words.Length * 8; i < bytes.Length; i++) h = Mix(h, bytes[i]);
        Add(bytes.Length);
        Add((long)h);
    }

    // A bijection of the running word for each value, so any one changed value changes the result.
    static ulong Mix(ulong h, long value) => BitOperations.RotateLeft((h ^ (ulong)value) * Prime, 29);

    /// <summary>The UTF-16 code units and the length, so "ab"+"c" and "a"+"bc" differ.</summary>
    public void Add(string? text)
    {
        if (text == null)
        {
            Add(-1);
            return;
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            _hash = (_hash ^ (uint)(c & 0xFF)) * Prime;
            _hash = (_hash ^ (uint)(c >> 8)) * Prime;
        }
        Add(text.Length);
    }

    internal static long Round(float value)
    {
        if (float.IsNaN(value)) return NaNMark;
        // A float times 10 000 is exact in a double, so the tie rule alone decides halves.
        double scaled = Math.Round(value * 10_000.0, MidpointRounding.ToEven);
        if (scaled >= Limit) return PlusHuge;
        if (scaled <= -Limit) return MinusHuge;
        return (long)scaled;
    }

    /// <summary>Starts over, for the next digest.</summary>
    public void Reset() => _hash = Offset;

    /// <summary>Hashes the runtime's scene as it stands.</summary>
    public ulong Of(Runtime runtime)
    {
        Reset();
        Add(runtime.SceneName);
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) AddNode(roots[i]);
        var fields = runtime.Summary.Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            Add(fields[i].Key);
            Add(fields[i].Value);
        }
        return _hash;
    }

    void AddNode(SceneNode node)
    {
        if (node.IsDestroyed) return;
        Add(node.Name);
        Add(node.ActiveSelf);
        Add(node.Position);
        Add(node.Rotation);
        Add(node.LossyScale);
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IDigestState state && !comps[i].IsDestroyed) state.AddTo(this);
        var children = node.Children;
        Add(children.Count);
        for (int i = 0; i < children.Count; i++) AddNode(children[i]);
    }

    /// <summary>Sixteen lower-case hex digits.</summary>
    public static string Hex(ulong digest) => digest.ToString("x16", CultureInfo.InvariantCulture);
}
