/*
 * Recomputes the cone and twist limits in double precision so that the tests can measure how far
 * the float results stray. The methods build on each other: the twist limit starts from the cone
 * limit, which moves the carried object axis with ConstrainToNormal and turns that move into a
 * rotation with FromTo. A null from any step is passed up, and callers must check for it before
 * comparing. Limits are given in degrees, while AngleBetween reports radians.
 */
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>
/// The cone limits evaluated step by step as they are defined, in doubles: normalise with its 0.00001 cut-off,
/// an arc cosine times 57.29578, a turn by the excess about the common perpendicular, the twist reference from
/// a 10° turn about x. Each returns null where the definition leaves the result open (a direction too short to
/// normalise, an axis with no direction inside a cone narrower than 90°, exactly opposite directions).
/// </summary>
internal static class ConeReference
{
    internal readonly record struct V(double x, double y, double z)
    {
        public V(Vec3 v) : this(v.x, v.y, v.z) { }
        public double Length => Math.Sqrt(x * x + y * y + z * z);
        public static V operator +(V a, V b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
        public static V operator -(V a, V b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
        public static V operator *(V a, double k) => new(a.x * k, a.y * k, a.z * k);
        public static double Dot(V a, V b) => a.x * b.x + a.y * b.y + a.z * b.z;
        public static V Cross(V a, V b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
        /// <summary>
        /// A length of 0.00001 or less gives the zero vector, which callers detect with IsZero.
        /// </summary>
        public V Normalised => Length > 0.00001 ? this * (1.0 / Length) : new V(0, 0, 0);
        public bool IsZero => x == 0 && y == 0 && z == 0;
        public Vec3 ToVec3() => new((float)x, (float)y, (float)z);
        public override string ToString() => $"({x:R}, {y:R}, {z:R})";
    }

    internal readonly record struct Q(double x, double y, double z, double w)
    {
        public Q(Quat q) : this(q.x, q.y, q.z, q.w) { }
        public override string ToString() => $"({x:R}, {y:R}, {z:R}, {w:R})";

        public static Q operator *(Q a, Q b) => new(
            a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
            a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
            a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
            a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

        /// <summary>
        /// Rotates v as v + 2w(u × v) + 2u × (u × v), which holds only for a unit quaternion.
        /// </summary>
        public static V operator *(Q q, V v)
        {
            var u = new V(q.x, q.y, q.z);
            V t = V.Cross(u, v) * 2.0;
            return v + t * q.w + V.Cross(u, t);
        }

        public Q Normalised
        {
            get
            {
                double k = 1.0 / Math.Sqrt(x * x + y * y + z * z + w * w);
                return new Q(x * k, y * k, z * k, w * k);
            }
        }
    }

    /// <summary>The rotation between a float result and a reference, in radians.</summary>
    public static double AngleBetween(Quat a, Q b)
    {
        double dot = a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;
        // q and -q are the same rotation, so b takes the sign that brings it nearer to a.
        double s = dot < 0 ? -1 : 1;
        double dx = a.x - s * b.x, dy = a.y - s * b.y, dz = a.z - s * b.z, dw = a.w - s * b.w;
        double ex = a.x + s * b.x, ey = a.y + s * b.y, ez = a.z + s * b.z, ew = a.w + s * b.w;
        // For unit quaternions a turn of θ apart, the difference has length 2 sin(θ/4) and the sum
        // 2 cos(θ/4), hence the factor 4. Unlike an arc cosine of the dot product, this keeps its
        // precision at tiny angles.
        return 4.0 * Math.Atan2(Math.Sqrt(dx * dx + dy * dy + dz * dz + dw * dw), Math.Sqrt(ex * ex + ey * ey + ez * ez + ew * ew));
    }

    public static V? ConstrainToNormal(V direction, V normalDirection, double maxAngle)
    {
        if (maxAngle <= 0) return normalDirection.Normalised * direction.Length;
        if (maxAngle >= 180) return direction;
        V u = direction.Normalised, n = normalDirection.Normalised;
        double angle = Math.Acos(Math.Clamp(V.Dot(u, n), -1.0, 1.0)) * 57.29578;
        // The share of the angle to take away: 60° off in a 20° cone gives 2/3, a turn of 40°. An
        // angle of 0 gives minus infinity, which counts as inside.
        double t = (angle - maxAngle) / angle;
        // A zero normal reads as 90° here, so a cone of 90° or more still returns the direction.
        if (t <= 0 && !u.IsZero) return direction;
        if (u.IsZero || n.IsZero) return null;
        if (t >= 1) return n * direction.Length;
        V axis = V.Cross(u, n);
        if (axis.Length == 0) return null;
        axis *= 1.0 / axis.Length;
        double turn = angle * t / 57.29578;
        // Rodrigues' formula without its third term, which vanishes because the axis is
        // perpendicular to u.
        V turned = u * Math.Cos(turn) + V.Cross(axis, u) * Math.Sin(turn);
        return turned * direction.Length;
    }

    public static Q? FromTo(V from, V to)
    {
        V f = from.Normalised, t = to.Normalised;
        if (f.IsZero || t.IsZero) return null;
        double d = V.Dot(f, t);
        V c = V.Cross(f, t);
        if (c.Length < 1e-12 && d < 0) return null;
        // Cross product and 1 + dot are the half-angle quaternion scaled by 2 cos(θ/2). At 90°
        // both parts have length 1, normalising to 0.707 each.
        return new Q(c.x, c.y, c.z, 1 + d).Normalised;
    }

    public static Q? ConstrainRotationToCone(Q rotation, V constraintAxis, V objectLocalAxis, double maxAngle)
    {
        V w = rotation * objectLocalAxis;
        if (ConstrainToNormal(w, constraintAxis, maxAngle) is not V c) return null;
        // Lengths do not matter to the from-to rotation; an unchanged axis is the identity.
        if (c == w) return rotation;
        // The swing multiplies from the left because it acts on the axis after the rotation has
        // carried it.
        return FromTo(w, c) is Q swing ? swing * rotation : null;
    }

    public static Q? ConstrainRotationToConeWithTwist(Q rotation, V constraintAxis, V objectLocalAxis, double maxAngle,
        double maxTwistAngle)
    {
        if (ConstrainRotationToCone(rotation, constraintAxis, objectLocalAxis, maxAngle) is not Q r1) return null;
        double c = Math.Cos(10 * Math.PI / 180), s = Math.Sin(10 * Math.PI / 180);
        V a = constraintAxis;
        var tilted = new V(a.x, a.y * c - a.z * s, a.y * s + a.z * c);
        // The constraint axis is not normalised first, so its length counts towards the cut-off.
        // An axis along x is unmoved by the tilt and leaves no reference.
        V p = V.Cross(a, tilted).Normalised;
        if (p.IsZero) return null;
        V carried = r1 * objectLocalAxis;
        Q? swing = V.Dot(carried.Normalised, objectLocalAxis.Normalised) > 1 - 1e-15 ? new Q(0, 0, 0, 1) : FromTo(objectLocalAxis, carried);
        if (swing is not Q sw) return null;
        // Compares p carried by the whole rotation with p carried by the swing alone, and limits
        // the angle between them.
        return ConstrainRotationToCone(r1, sw * p, p, maxTwistAngle);
    }
}
