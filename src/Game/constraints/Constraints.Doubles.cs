using System.Runtime.CompilerServices;
using Plunge.Core;

namespace Plunge.Game;

// The cone limits' rare inputs, in doubles: lengths whose products leave the float range, directions nearly
// opposite the axis (their common plane rests on the last bits of a float cross product) and edges without a
// plane. Out of line, so the float forms stay small enough to inline.
public static partial class Constraints
{
    const double DegToRadD = Math.PI / 180.0;
    // normalise's cut-off: a shorter vector has no direction.
    const double NoDirection = 0.00001;
    const double TanHalfTiltD = 0.087488663525924, SinTiltD = 0.17364817766693033;

    /// <summary>ConstrainToNormal for a half-angle strictly between 0 and 180 degrees, on any input.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Vec3 NormalInDoubles(Vec3 direction, Vec3 normalDirection, float maxAngle)
    {
        var d = new D3(direction);
        var n = new D3(normalDirection);
        double lengthD = d.Length, lengthN = n.Length;
        // An axis too short to have a direction limits nothing, and a zero direction stays zero; a direction
        // shorter than the cut-off is limited as a longer one would be, so the result scales with it.
        if (lengthN <= NoDirection || lengthD == 0.0) return direction;
        (double sin, double cos) = Math.SinCos(maxAngle * DegToRadD);
        return LimitInDoubles(d * (1.0 / lengthD), n * (1.0 / lengthN), sin, cos, out D3 limited)
            ? (limited * lengthD).ToVec3()
            : direction;
    }

    /// <summary>ConstrainRotationToCone for a half-angle strictly between 0 and 180 degrees, on any input.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Quat LimitRotationInDoubles(Quat rotation, Vec3 objectLocalAxis, Vec3 constraintAxis, float maxAngle)
    {
        D3 u = Turned(rotation, objectLocalAxis);
        var n = new D3(constraintAxis);
        double lengthU = u.Length, lengthN = n.Length;
        if (lengthN <= NoDirection || lengthU == 0.0) return rotation;
        (double sin, double cos) = Math.SinCos(maxAngle * DegToRadD);
        u *= 1.0 / lengthU;
        return LimitInDoubles(u, n * (1.0 / lengthN), sin, cos, out D3 limited) ? SwingThen(u, limited, rotation) : rotation;
    }

    /// <summary>ConstrainRotationToCone with a half-angle of 0 or less: the object's axis turned onto the axis.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Quat OntoAxis(Quat rotation, Vec3 objectLocalAxis, Vec3 constraintAxis)
    {
        D3 u = Turned(rotation, objectLocalAxis);
        var n = new D3(constraintAxis);
        double lengthU = u.Length, lengthN = n.Length;
        if (lengthN <= NoDirection || lengthU == 0.0) return rotation;
        return SwingThen(u * (1.0 / lengthU), n * (1.0 / lengthN), rotation);
    }

    /// <summary>
    /// <paramref name="rotation"/> turned in doubles, the object's axis with it: nearly opposite the constraint axis,
    /// the rounding of a float turn moves their common plane.
    /// </summary>
    static D3 Turned(Quat rotation, Vec3 v) => Turn(new D3(rotation.x, rotation.y, rotation.z), rotation.w, new D3(v));

    /// <summary>v turned by the unit quaternion (q, qw).</summary>
    static D3 Turn(D3 q, double qw, D3 v)
    {
        D3 twice = D3.Cross(q, v) * 2.0;
        return v + twice * qw + D3.Cross(q, twice);
    }

    /// <summary>The shortest turn from unit <paramref name="from"/> onto unit <paramref name="to"/>, as (x, y, z) and w.</summary>
    static (D3 q, double w) Swing(D3 from, D3 to)
    {
        D3 x = D3.Cross(from, to);
        double s = 1.0 + D3.Dot(from, to);
        // Exactly opposite: half a turn about any axis across them.
        if (x.Dot(x) + s * s < 1e-30)
        {
            var across = new D3(Perpendicular(from.ToVec3()));
            x = across * (1.0 / across.Length);
            s = 0.0;
        }
        double k = 1.0 / Math.Sqrt(x.Dot(x) + s * s);
        return (x * k, s * k);
    }

    /// <summary>
    /// The twist limit of ConstrainRotationToConeWithTwist after its cone limit <paramref name="r1"/>, for a unit
    /// twist reference <paramref name="p"/>: the swing, the reference it carries and the limit, all in doubles.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Quat TwistInDoubles(Quat r1, Vec3 objectLocalAxis, D3 p, float maxTwistAngle)
    {
        if (maxTwistAngle >= 180f) return r1;
        var local = new D3(objectLocalAxis);
        D3 carried = Turned(r1, objectLocalAxis);
        double lengthL = local.Length, lengthC = carried.Length;
        if (lengthL == 0.0 || lengthC == 0.0) return r1;
        (D3 q, double w) = Swing(local * (1.0 / lengthL), carried * (1.0 / lengthC));
        D3 t = Turn(q, w, p);
        D3 w2 = Turn(new D3(r1.x, r1.y, r1.z), r1.w, p);
        w2 *= 1.0 / w2.Length;
        if (maxTwistAngle <= 0f) return SwingThen(w2, t, r1);
        (double sin, double cos) = Math.SinCos(maxTwistAngle * DegToRadD);
        return LimitInDoubles(w2, t, sin, cos, out D3 limited) ? SwingThen(w2, limited, r1) : r1;
    }

    /// <summary>The shortest turn from unit <paramref name="from"/> onto unit <paramref name="to"/>, then <paramref name="rotation"/>.</summary>
    static Quat SwingThen(D3 from, D3 to, Quat rotation)
    {
        (D3 q, double qw) = Swing(from, to);
        double qx = q.x, qy = q.y, qz = q.z;
        double rx = rotation.x, ry = rotation.y, rz = rotation.z, rw = rotation.w;
        return new Quat(
            (float)(qw * rx + qx * rw + qy * rz - qz * ry),
            (float)(qw * ry - qx * rz + qy * rw + qz * rx),
            (float)(qw * rz + qx * ry - qy * rx + qz * rw),
            (float)(qw * rw - qx * rx - qy * ry - qz * rz));
    }

    /// <summary>
    /// For unit u and n: false when u lies within the half-angle of n, else true with <paramref name="limited"/>
    /// the unit direction on the cone's edge in the plane of the two, on u's side.
    /// </summary>
    static bool LimitInDoubles(D3 u, D3 n, double sin, double cos, out D3 limited)
    {
        D3 x = D3.Cross(u, n);
        double s = x.Length, d = D3.Dot(u, n);
        // sin(maxAngle − angle) ≥ 0: exact near 0° and 180°, where a cosine is not.
        if (d * sin >= s * cos)
        {
            limited = u;
            return false;
        }
        // u's part across n; exactly opposite directions have no common plane, and any one through n will do.
        D3 across = D3.Cross(n, x);
        double length = across.Length;
        if (length < 1e-15)
        {
            across = D3.Cross(n, new D3(Perpendicular(u.ToVec3())));
            length = across.Length;
        }
        limited = n * cos + across * (sin / length);
        return true;
    }

    /// <summary>
    /// The unit twist reference of a constraint axis of any length, or zero where it has none: the axis crossed
    /// with itself turned 10° about x has a direction when it is longer than the cut-off, and, below it, when
    /// it is not nearly parallel to x for the axis' length (an axis' length does not change its twist limit).
    /// </summary>
    static D3 TwistDirectionInDoubles(Vec3 constraintAxis)
    {
        double ax = constraintAxis.x, ay = constraintAxis.y, az = constraintAxis.z;
        var p = new D3(ay * ay + az * az, ax * (az * TanHalfTiltD - ay), -ax * (ay * TanHalfTiltD + az));
        double length = p.Length, aa = ax * ax + ay * ay + az * az;
        bool has = length * SinTiltD > NoDirection || length > NoReference * aa;
        return has ? p * (1.0 / length) : default;
    }

    /// <summary>A length that keeps its precision where the float squares would be subnormal or overflow.</summary>
    static float LengthInDoubles(Vec3 v) => (float)new D3(v).Length;

    readonly struct D3(double x, double y, double z)
    {
        public readonly double x = x, y = y, z = z;

        public D3(Vec3 v) : this(v.x, v.y, v.z) { }

        public double Length => Math.Sqrt(x * x + y * y + z * z);

        public double Dot(D3 v) => x * v.x + y * v.y + z * v.z;

        public Vec3 ToVec3() => new((float)x, (float)y, (float)z);

        public static double Dot(D3 a, D3 b) => a.Dot(b);

        public static D3 Cross(D3 a, D3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

        public static D3 operator *(D3 v, double k) => new(v.x * k, v.y * k, v.z * k);

        public static D3 operator +(D3 a, D3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    }
}
