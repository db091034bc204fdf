/*
 * Builds, combines, interpolates and takes apart rotations held as four floats, with the cosine of
 * the half-angle in w. Angles are passed in degrees and turned into radians inside. Some methods
 * normalise their input, but the products, == and Slerp take it as given and expect unit length.
 * Since q and −q are the same rotation, interpolation flips signs to take the shorter way. A zero
 * axis or direction gives identity instead of an exception, while the default value is all zeros,
 * not identity.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Plunge.Core;

/// <summary>Rotation quaternion. <c>q * r</c> applies r first, then q; <c>q * v</c> turns v.</summary>
public struct Quat : IEquatable<Quat>
{
    public float x, y, z, w;

    public Quat(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quat identity => new(0f, 0f, 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quat operator *(Quat a, Quat b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator *(Quat q, Vec3 v)
    {
        // v' = v + 2w(q×v) + 2 q×(q×v)
        float tx = 2f * (q.y * v.z - q.z * v.y);
        float ty = 2f * (q.z * v.x - q.x * v.z);
        float tz = 2f * (q.x * v.y - q.y * v.x);
        // (tx, ty, tz) is 2(q×v), so a turn costs two cross products. For a quarter turn about z,
        // q = (0, 0, 0.7071, 0.7071), and v = (1, 0, 0): ty = 1.4142, x = 1 − 1 = 0 and y = 1,
        // giving (0, 1, 0).
        return new Vec3(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    /// <summary>Approximately the same rotation (q and −q count as equal).</summary>
    public static bool operator ==(Quat a, Quat b) => MathF.Abs(Dot(a, b)) > 1f - 1e-6f;
    /// <summary>
    /// The tolerance in == makes unit quaternions less than about 0.16° apart equal. Equals and
    /// GetHashCode are exact, so two values can be == and still be different keys.
    /// </summary>
    public static bool operator !=(Quat a, Quat b) => !(a == b);

    public static float Dot(Quat a, Quat b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public readonly Quat Normalized
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            float len = MathF.Sqrt(x * x + y * y + z * z + w * w);
            // A length near zero has no direction to keep, so identity replaces a division by
            // zero.
            return len < 1e-12f ? identity : new Quat(x / len, y / len, z / len, w / len);
        }
    }

    public static Quat Inverse(Quat q)
    {
        float sq = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        // Dividing the conjugate by the squared length inverts a quaternion of other than unit
        // length too: (0, 0, 0, 2) gives w = 2/4 = 0.5, and the product is identity.
        return sq < 1e-20f ? identity : new Quat(-q.x / sq, -q.y / sq, -q.z / sq, q.w / sq);
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        // The half-angle's sine and cosine both come from the relative turn; an arc cosine of the
        // dot product would lose every turn below a few hundredths of a degree.
        Quat r = Inverse(a.Normalized) * b.Normalized;
        float s = MathF.Sqrt(r.x * r.x + r.y * r.y + r.z * r.z);
        // The absolute value picks the shorter way round, so the result stays in 0..180: a 270°
        // turn has w = −0.7071 and reads as 90°.
        return 2f * MathF.Atan2(s, MathF.Abs(r.w)) * Mathx.Rad2Deg;
    }

    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        Vec3 n = axis.Normalized;
        if (n.LengthSquared == 0f) return identity;
        // A quaternion stores half the angle: 90° about z becomes (0, 0, 0.7071, 0.7071).
        float half = degrees * Mathx.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quat(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    /// <summary>The angle in degrees (0..360) and unit axis of this rotation.</summary>
    public readonly void ToAngleAxis(out float degrees, out Vec3 axis)
    {
        Quat q = Normalized;
        // Flipping all four signs keeps the rotation and makes w positive, so the angle read back
        // lies in 0..180: 270° about z returns as 90° about −z.
        if (q.w < 0f) q = new Quat(-q.x, -q.y, -q.z, -q.w);
        // Rounding can push w just past 1, where Acos would return NaN.
        degrees = 2f * MathF.Acos(Mathx.Clamp(q.w, -1f, 1f)) * Mathx.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.w * q.w));
        // With almost no turn the axis is undefined and the division would magnify rounding, so a
        // fixed unit axis is returned.
        axis = s < 1e-6f ? Vec3.right : new Vec3(q.x / s, q.y / s, q.z / s);
    }

    /// <summary>Degrees applied about z, then x, then y.</summary>
    public static Quat Euler(float xDeg, float yDeg, float zDeg) =>
        AngleAxis(yDeg, Vec3.up) * AngleAxis(xDeg, Vec3.right) * AngleAxis(zDeg, Vec3.forward);

    public static Quat Euler(Vec3 degrees) => Euler(degrees.x, degrees.y, degrees.z);

    /// <summary>Euler angles (z, then x, then y) read back, each in 0 ≤ a &lt; 360.</summary>
    public readonly Vec3 EulerAngles
    {
        get
        {
            Quat q = Normalized;
            // Names starting with m are entries of the matching rotation matrix. In this order of
            // turns, m12 is −sin x.
            float m12 = 2f * (q.y * q.z - q.x * q.w);
            float sx = Mathx.Clamp(-m12, -1f, 1f);
            float ex, ey, ez;
            if (MathF.Abs(sx) < 0.99999f)
            {
                // cos x is a positive factor of both arguments in each Atan2 below, so it cancels
                // and leaves y and z. Within about 0.26° of ±90° it nears zero, hence the other
                // branch.
                ex = MathF.Asin(sx);
                float m02 = 2f * (q.x * q.z + q.y * q.w);
                float m22 = 1f - 2f * (q.x * q.x + q.y * q.y);
                float m10 = 2f * (q.x * q.y + q.z * q.w);
                float m11 = 1f - 2f * (q.x * q.x + q.z * q.z);
                ey = MathF.Atan2(m02, m22);
                ez = MathF.Atan2(m10, m11);
            }
            else
            {
                // Gimbal lock: z folds into y.
                ex = MathF.PI * 0.5f * MathF.Sign(sx);
                // With z taken as 0 the x axis ends at (cos y, 0, −sin y), so these two entries
                // give y alone.
                float m20 = 2f * (q.x * q.z - q.y * q.w);
                float m00 = 1f - 2f * (q.y * q.y + q.z * q.z);
                ey = MathF.Atan2(-m20, m00);
                ez = 0f;
            }
            // x comes back only in 0..90 or 270..360, so angles may differ from those put in:
            // Euler(100, 0, 0) reads as about (80, 180, 180), the same rotation.
            return new Vec3(Mathx.WrapDegrees(ex * Mathx.Rad2Deg), Mathx.WrapDegrees(ey * Mathx.Rad2Deg),
                Mathx.WrapDegrees(ez * Mathx.Rad2Deg));
        }
    }

    /// <summary>Shortest-arc rotation turning one direction onto another, whatever their lengths.</summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        Vec3 f = from.Normalized, t = to.Normalized;
        if (f.LengthSquared == 0f || t.LengthSquared == 0f) return identity;
        float d = Vec3.Dot(f, t);
        // No cut-off near parallel: the cross product keeps even the smallest turn.
        if (d <= -1f + 1e-7f) return AngleAxis(180f, Vec3.AnyPerpendicular(f));
        Vec3 c = Vec3.Cross(f, t);
        // (c, 1 + d) points along the half-angle quaternion, so normalising halves the angle
        // without trigonometry: x onto y gives (0, 0, 1, 1), then (0, 0, 0.7071, 0.7071). For
        // opposite directions it would vanish, so they are handled above.
        return new Quat(c.x, c.y, c.z, 1f + d).Normalized;
    }

    /// <summary>Rotation whose forward (z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        Vec3 f = forward.Normalized;
        if (f.LengthSquared == 0f) return identity;
        Vec3 r = Vec3.Cross(up, f).Normalized;
        // An up that is zero or parallel to forward leaves the roll open, so the shortest arc from
        // z decides it.
        if (r.LengthSquared == 0f) return FromToRotation(Vec3.forward, f);
        // Up is rebuilt at right angles to r and f, because the given one need only lean that way
        // and FromBasis needs orthonormal columns.
        Vec3 u = Vec3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.up);

    /// <summary>Rotation from orthonormal basis columns (right, up, forward).</summary>
    public static Quat FromBasis(Vec3 r, Vec3 u, Vec3 f)
    {
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quat q;
        // Each branch divides by four times a component known to be large, which avoids dividing
        // by nearly zero. A positive trace means w is above 0.5; a half turn about x has trace −1,
        // takes the next branch with s = 4 and gives x = 1.
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quat((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quat(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quat((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quat((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.Normalized;
    }

    public static Quat Slerp(Quat a, Quat b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    public static Quat SlerpUnclamped(Quat a, Quat b, float t)
    {
        float d = Dot(a, b);
        // Without the flip, two rotations 10° apart but stored with opposite signs would be joined
        // by a 350° turn.
        if (d < 0f) { b = new Quat(-b.x, -b.y, -b.z, -b.w); d = -d; }
        // Close together, sin theta nears zero and the weights below lose precision; a straight
        // line is then close enough.
        if (d > 0.9995f) return LerpUnclamped(a, b, t);
        float theta = MathF.Acos(MathF.Min(d, 1f));
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin, wb = MathF.Sin(t * theta) / sin;
        return new Quat(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb).Normalized;
    }

    /// <summary>Normalised linear interpolation with a clamped fraction.</summary>
    public static Quat Lerp(Quat a, Quat b, float t)
    {
        t = Mathx.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quat(-b.x, -b.y, -b.z, -b.w);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// Expects a and b with a non-negative dot product; both callers flip b first.
    /// </summary>
    static Quat LerpUnclamped(Quat a, Quat b, float t) => new Quat(
        a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).Normalized;

    public static Quat RotateTowards(Quat from, Quat to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // The test avoids dividing by zero. With 90° to go and a limit of 30° the fraction is 1/3;
        // the cap at 1 stops it from passing the target.
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>
    /// Compares components, so q and −q differ here although == treats them as equal.
    /// </summary>
    public readonly bool Equals(Quat o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z) && w.Equals(o.w);
    public override readonly bool Equals(object? obj) => obj is Quat q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x:0.####}, {y:0.####}, {z:0.####}, {w:0.####})");
}
