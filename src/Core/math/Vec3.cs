using System.Globalization;
using System.Runtime.CompilerServices;

namespace Plunge.Core;

/// <summary>Three floats in world units, y up. <c>==</c> is approximate; <see cref="Equals(Vec3)"/> is exact.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    /// <summary>Below this length a vector normalises to zero.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    public float x, y, z;

    public Vec3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }

    public static Vec3 zero => default;
    public static Vec3 one => new(1f, 1f, 1f);
    public static Vec3 up => new(0f, 1f, 0f);
    public static Vec3 down => new(0f, -1f, 0f);
    public static Vec3 right => new(1f, 0f, 0f);
    public static Vec3 left => new(-1f, 0f, 0f);
    public static Vec3 forward => new(0f, 0f, 1f);
    public static Vec3 back => new(0f, 0f, -1f);

    public float this[int i]
    {
        readonly get => i switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException() };
        set
        {
            switch (i)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    public readonly float LengthSquared => x * x + y * y + z * z;

    /// <summary>
    /// The length, also where the squared length overflows (components above ~1.8e19): only then is the
    /// vector first scaled by its largest component, so ordinary input pays one comparison.
    /// </summary>
    public readonly float Length
    {
        get
        {
            float sq = x * x + y * y + z * z;
            if (sq > float.MaxValue)
            {
                float m = MaxAbsComponent;
                if (m > float.MaxValue) return m;
                float a = x / m, b = y / m, c = z / m;
                return m * MathF.Sqrt(a * a + b * b + c * c);
            }
            return MathF.Sqrt(sq);
        }
    }

    /// <summary>The largest of |x|, |y|, |z|.</summary>
    public readonly float MaxAbsComponent
    {
        // Inlined, with plain comparisons: a call or MathF.Max here, even on the overflow path only,
        // made ordinary lengths and normalisations in tight loops nearly three times slower.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            float ax = MathF.Abs(x), ay = MathF.Abs(y), az = MathF.Abs(z);
            float m = ax > ay ? ax : ay;
            return m > az ? m : az;
        }
    }

    public readonly Vec3 Normalized
    {
        get
        {
            float sq = x * x + y * y + z * z;
            if (sq <= float.MaxValue)
            {
                float len = MathF.Sqrt(sq);
                return len > NormalizeEpsilon ? new Vec3(x / len, y / len, z / len) : zero;
            }
            // Too long to square: scaled by the largest component first (an infinite one gives zero).
            float m = MaxAbsComponent;
            float a = x / m, b = y / m, c = z / m;
            float scaled = MathF.Sqrt(a * a + b * b + c * c);
            return scaled > NormalizeEpsilon ? new Vec3(a / scaled, b / scaled, c / scaled) : zero;
        }
    }

    public void Normalize() => this = Normalized;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vec3 a, Vec3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 Cross(Vec3 a, Vec3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vec3 a, Vec3 b) => (a - b).Length;

    public static float DistanceSquared(Vec3 a, Vec3 b) => (a - b).LengthSquared;

    /// <summary>Component-wise product.</summary>
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));

    public static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDistance)
    {
        Vec3 d = target - current;
        float len = d.Length;
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }

    public static Vec3 ClampLength(Vec3 v, float maxLength)
    {
        float sq = v.LengthSquared;
        return sq > maxLength * maxLength ? v / v.Length * maxLength : v;
    }

    /// <summary>Projection onto the line along <paramref name="onNormal"/>; zero when it is zero.</summary>
    public static Vec3 Project(Vec3 v, Vec3 onNormal)
    {
        float sq = Dot(onNormal, onNormal);
        if (sq > float.MaxValue)
        {
            onNormal /= onNormal.MaxAbsComponent;
            sq = Dot(onNormal, onNormal);
        }
        return sq < float.Epsilon ? zero : onNormal * (Dot(v, onNormal) / sq);
    }

    /// <summary>Projection onto the plane through the origin with normal n; v itself when n is zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 ProjectOnPlane(Vec3 v, Vec3 n)
    {
        float sq = Dot(n, n);
        // Scalars rather than a reassigned vector: the JIT then keeps ordinary input nearly as fast as before.
        float nx = n.x, ny = n.y, nz = n.z;
        if (sq > float.MaxValue)
        {
            float m = n.MaxAbsComponent;
            nx /= m; ny /= m; nz /= m;
            sq = nx * nx + ny * ny + nz * nz;
        }
        if (sq < float.Epsilon) return v;
        float k = (v.x * nx + v.y * ny + v.z * nz) / sq;
        return new Vec3(v.x - nx * k, v.y - ny * k, v.z - nz * k);
    }

    public static Vec3 Reflect(Vec3 direction, Vec3 normal) => direction - 2f * Dot(normal, direction) * normal;

    /// <summary>Unsigned angle in degrees, 0 when either vector is (nearly) zero.</summary>
    public static float Angle(Vec3 from, Vec3 to)
    {
        // Scaling a vector leaves the angle, so one whose square overflows is scaled down first,
        // and both are when the product of their squares does.
        float fs = from.LengthSquared, ts = to.LengthSquared;
        if (fs > float.MaxValue) fs = (from /= from.MaxAbsComponent).LengthSquared;
        if (ts > float.MaxValue) ts = (to /= to.MaxAbsComponent).LengthSquared;
        float denom = MathF.Sqrt(fs * ts);
        if (denom > float.MaxValue)
            denom = MathF.Sqrt((from /= from.MaxAbsComponent).LengthSquared * (to /= to.MaxAbsComponent).LengthSquared);
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Mathx.Clamp(Dot(from, to) / denom, -1f, 1f)) * Mathx.Rad2Deg;
    }

    public static float SignedAngle(Vec3 from, Vec3 to, Vec3 axis)
    {
        float angle = Angle(from, to);
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Turns a towards b by the clamped fraction t, its length moving linearly.</summary>
    public static Vec3 Slerp(Vec3 a, Vec3 b, float t)
    {
        t = Mathx.Clamp01(t);
        float la = a.Length, lb = b.Length;
        if (la < NormalizeEpsilon || lb < NormalizeEpsilon) return LerpUnclamped(a, b, t);
        Vec3 na = a / la, nb = b / lb;
        float dot = Mathx.Clamp(Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot);
        float len = la + (lb - la) * t;
        if (theta < 1e-5f) return LerpUnclamped(na, nb, t).Normalized * len;
        Vec3 axis = Cross(na, nb);
        if (axis.LengthSquared < 1e-12f) axis = AnyPerpendicular(na);
        return Quat.AngleAxis(theta * t * Mathx.Rad2Deg, axis) * na * len;
    }

    /// <summary>A unit vector perpendicular to v (v assumed non-zero).</summary>
    public static Vec3 AnyPerpendicular(Vec3 v)
    {
        Vec3 c = Cross(v, right);
        if (c.LengthSquared < 1e-8f) c = Cross(v, up);
        return c.Normalized;
    }

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.x / s, a.y / s, a.z / s);

    /// <summary>Equal when less than 0.00001 apart.</summary>
    public static bool operator ==(Vec3 a, Vec3 b) => (a - b).LengthSquared < 1e-10f;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    public readonly bool Equals(Vec3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vec3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x:0.###}, {y:0.###}, {z:0.###})");
}
