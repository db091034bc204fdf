/*
 * Gives plane values their arithmetic, with two kinds of equality: the operators allow a small
 * tolerance, while Equals and the hash code work on exact components.
 */
using System.Globalization;

namespace Plunge.Core;

/// <summary>Two floats: screen positions in pixels (origin bottom-left, y up) and other plane values.</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public float x, y;

    public Vec2(float x, float y) { this.x = x; this.y = y; }

    public static Vec2 zero => default;
    public static Vec2 one => new(1f, 1f);

    public readonly float Length => MathF.Sqrt(x * x + y * y);
    public readonly float LengthSquared => x * x + y * y;

    public readonly Vec2 Normalized
    {
        get
        {
            float len = Length;
            // A length of 0.00001 or less, or NaN, yields zero, so nothing is divided by a zero
            // length.
            return len > Vec3.NormalizeEpsilon ? new Vec2(x / len, y / len) : zero;
        }
    }

    public static float Dot(Vec2 a, Vec2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vec2 a, Vec2 b) => (a - b).Length;
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t)
    {
        // Clamping keeps the result between a and b: t = 1.5 gives b.
        t = Mathx.Clamp01(t);
        return new Vec2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    }

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator -(Vec2 a) => new(-a.x, -a.y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.x * s, a.y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.x * s, a.y * s);
    public static Vec2 operator /(Vec2 a, float s) => new(a.x / s, a.y / s);
    /// <summary>
    /// Compares squared distance, saving a root: vectors less than 0.00001 apart are equal. Not
    /// transitive, since small gaps add up.
    /// </summary>
    public static bool operator ==(Vec2 a, Vec2 b) => (a - b).LengthSquared < 1e-10f;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);

    public static explicit operator Vec3(Vec2 v) => new(v.x, v.y, 0f);

    /// <summary>
    /// Exact, to agree with GetHashCode; vectors that == accepts may still be different dictionary
    /// keys.
    /// </summary>
    public readonly bool Equals(Vec2 o) => x.Equals(o.x) && y.Equals(o.y);
    public override readonly bool Equals(object? obj) => obj is Vec2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x:0.###}, {y:0.###})");
}
