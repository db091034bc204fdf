using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Spatial constraints: moves a point onto a shape or finds where lines come closest.
/// Every operation here takes and returns values; nothing is cached or allocated.
/// Degenerate inputs (a zero-length segment, a zero plane normal) are not guarded: they give NaN
/// rather than a made-up point.
/// </summary>
public static partial class Constraints
{
    const float RadToDeg = 57.29578f;

    /// <summary>A vector at right angles to <paramref name="vec"/>, not normalised. Ties go to the second form.</summary>
    public static Vec3 Perpendicular(Vec3 vec) =>
        MathF.Abs(vec.x) > MathF.Abs(vec.z) ? new Vec3(-vec.y, vec.x, 0f) : new Vec3(0f, -vec.z, vec.y);

    /// <summary>
    /// <paramref name="direction"/> turned into the cone of half-angle <paramref name="maxAngle"/> degrees
    /// about <paramref name="normalDirection"/>, in the plane of the two; its length is kept.
    /// </summary>
    public static Vec3 ConstrainToNormal(Vec3 direction, Vec3 normalDirection, float maxAngle)
    {
        if (maxAngle <= 0f) return normalDirection.Normalized * direction.Length;
        if (maxAngle >= 180f) return direction;
        Vec3 u = direction.Normalized, n = normalDirection.Normalized;
        float angle = MathF.Acos(Mathx.Clamp(Vec3.Dot(u, n), -1f, 1f)) * RadToDeg;
        float t = (angle - maxAngle) / angle;
        // Inside the cone the turn is the identity; hand the input back bit for bit.
        if (t <= 0f) return direction;
        return TurnDirection(u, n, t, angle) * direction.Length;
    }

    /// <summary>
    /// <paramref name="point"/> moved into the cone with apex <paramref name="origin"/>. The last argument is
    /// the cone's half-angle in degrees (its name is historical; it is not a dot product).
    /// </summary>
    public static Vec3 ConstrainToCone(Vec3 point, Vec3 origin, Vec3 normalDirection, float minDot) =>
        origin + ConstrainToNormal(point - origin, normalDirection, minDot);

    public static Vec3 ConstrainDistance(Vec3 position, Vec3 anchor, float distance) =>
        anchor + (position - anchor).Normalized * distance;

    /// <summary>A first-order step towards the rest distance, without a square root.</summary>
    public static Vec3 FastConstrainDistance(Vec3 position, Vec3 anchor, float sqrDistance)
    {
        Vec3 d = position - anchor;
        float f = (sqrDistance / (Vec3.Dot(d, d) + sqrDistance) - 0.5f) * 2f;
        return position + d * f;
    }

    public static Vec3 ConstrainToSegment(Vec3 position, Vec3 a, Vec3 b)
    {
        Vec3 ab = b - a;
        return Vec3.Lerp(a, b, Vec3.Dot(position - a, ab) / Vec3.Dot(ab, ab));
    }

    /// <summary>Projection onto the plane; the normal need not have unit length.</summary>
    public static Vec3 ConstrainToPlane(Vec3 position, Vec3 planePoint, Vec3 planeNormal)
    {
        float nn = Vec3.Dot(planeNormal, planeNormal);
        // A normal too long to square is scaled down first; the projection does not depend on its length.
        if (nn > float.MaxValue)
        {
            planeNormal /= planeNormal.MaxAbsComponent;
            nn = Vec3.Dot(planeNormal, planeNormal);
        }
        return position - planeNormal * (Vec3.Dot(position - planePoint, planeNormal) / nn);
    }

    /// <summary>Unclamped time on segA→segB nearest the line through lineA and lineB; 0 when parallel.</summary>
    public static float ClosestTimeOnSegmentToLine(Vec3 segA, Vec3 segB, Vec3 lineA, Vec3 lineB)
    {
        Vec3 l = lineB - lineA;
        float s = Vec3.Dot(l, l);
        // Slide both ends along the line into the plane through lineA across it; the line becomes a point.
        Vec3 pA = segA - l * (Vec3.Dot(segA - lineA, l) / s);
        Vec3 pB = segB - l * (Vec3.Dot(segB - lineA, l) / s);
        if (pA == pB) return 0f;
        Vec3 d = pB - pA;
        return Vec3.Dot(lineA - pA, d) / Vec3.Dot(d, d);
    }

    /// <summary>Unclamped time on <paramref name="a"/>, in lengths of its direction vector.</summary>
    public static float ClosestTimeOnRayToRay(Ray a, Ray b) =>
        ClosestTimeOnSegmentToLine(a.origin, a.origin + a.direction, b.origin, b.origin + b.direction);

    /// <summary>The point on the line of <paramref name="b"/> (the second ray) nearest the line of <paramref name="a"/>.</summary>
    public static Vec3 ClosestPointOnRayToRay(Ray a, Ray b)
    {
        Vec3 bEnd = b.origin + b.direction;
        float t = ClosestTimeOnSegmentToLine(b.origin, bEnd, a.origin, a.origin + a.direction);
        return Vec3.LerpUnclamped(b.origin, bEnd, t);
    }

    public static Vec3 ClosestPointOnSegmentToLine(Vec3 segA, Vec3 segB, Vec3 lineA, Vec3 lineB) =>
        Vec3.Lerp(segA, segB, ClosestTimeOnSegmentToLine(segA, segB, lineA, lineB));

    /// <summary><paramref name="point1"/> on segment a–b and <paramref name="point2"/> on c–d, where they come closest.</summary>
    public static void ClosestPointSegmentToSegment(Vec3 a, Vec3 b, Vec3 c, Vec3 d, out Vec3 point1, out Vec3 point2)
    {
        Vec3 p = ClosestPointOnSegmentToLine(a, b, c, d);
        point2 = ConstrainToSegment(p, c, d);
        point1 = ConstrainToSegment(point2, a, b);
    }

    /// <summary>
    /// A point outside the capsule pulled onto its surface; points inside stay put.
    /// <paramref name="toSurface"/> is accepted for callers that pass it but has no effect.
    /// </summary>
    public static Vec3 ConstrainToCapsule(Vec3 position, Vec3 a, Vec3 b, float radius, bool toSurface)
    {
        Vec3 p = ConstrainToSegment(position, a, b);
        Vec3 o = position - p;
        return radius < o.Length ? p + o.Normalized * radius : position;
    }

    /// <summary>
    /// The point on the capsule's surface nearest <paramref name="point"/>; points inside are pushed out.
    /// The radius is used as stored, not scaled by the node.
    /// </summary>
    public static Vec3 ClosestPointOnCapsule(Vec3 point, in CapsuleShape capsule)
    {
        Vec3 half = capsule.HalfAxis;
        Vec3 a = capsule.localToWorld.MultiplyPoint(capsule.center + half);
        Vec3 b = capsule.localToWorld.MultiplyPoint(capsule.center - half);
        Vec3 p = ConstrainToSegment(point, a, b);
        return p + (point - p).Normalized * capsule.radius;
    }

    public static Vec3 ClosestPointOnCapsule(Vec3 point, CapsuleCollider collider) =>
        ClosestPointOnCapsule(point, CapsuleShape.Of(collider));

    /// <summary>The point on a capsule whose radius runs from <paramref name="r1"/> at a to <paramref name="r2"/> at b.</summary>
    public static Vec3 closestPointToBiCapsule(Vec3 pos, Vec3 a, Vec3 b, float r1, float r2, out float capsuleTime)
    {
        Vec3 ab = b - a;
        float len = ab.Length;
        float t0 = Vec3.Dot(pos - a, ab) / Vec3.Dot(ab, ab);
        Vec3 c0 = Vec3.Lerp(a, b, t0);
        // Half-angle of the taper: the surface point sits off the axis foot by e / tan(angle).
        float angle = MathF.Acos(1f / (1f + len * (len / MathF.Abs(r1 - r2) - 1f)));
        float e = (c0 - pos).Length;
        float t = t0 - sign(r1 - r2) * (e / MathF.Tan(angle));
        capsuleTime = t;
        Vec3 c = Vec3.Lerp(a, b, t);
        float r = Mathx.Lerp(r1, r2, t);
        return c + (pos - c).Normalized * r;
    }

    public static Vec3 closestPointToBiCapsule(Vec3 pos, Vec3 a, Vec3 b, float r1, float r2) =>
        closestPointToBiCapsule(pos, a, b, r1, r2, out _);

    /// <summary>
    /// The end centre lying further against <paramref name="normal"/>, dropped onto the plane through
    /// <paramref name="point"/> (x, y, z), and w = −radius − its signed height above the plane.
    /// </summary>
    public static (float x, float y, float z, float w) ClosestPointCapsuleOnPlane(in CapsuleShape capsule, Vec3 point, Vec3 normal)
    {
        Vec3 half = capsule.HalfAxis;
        Vec3 a = capsule.localToWorld.MultiplyPoint(capsule.center + half);
        Vec3 b = capsule.localToWorld.MultiplyPoint(capsule.center - half);
        float k = Vec3.Dot(normal, capsule.rotation * half);
        // k > 0 means the +half end lies on the normal's side, so the −half end (b) is the lower one.
        return k > 0f ? EndOnPlane(b, point, normal, capsule.radius) : EndOnPlane(a, point, normal, capsule.radius);
    }

    public static (float x, float y, float z, float w) ClosestPointCapsuleOnPlane(CapsuleCollider collider, Vec3 point, Vec3 normal) =>
        ClosestPointCapsuleOnPlane(CapsuleShape.Of(collider), point, normal);

    static (float x, float y, float z, float w) EndOnPlane(Vec3 end, Vec3 point, Vec3 normal, float radius)
    {
        Vec3 offset = end - point;
        Vec3 p = point + Vec3.ProjectOnPlane(offset, normal);
        float s = Vec3.Dot(offset, normal) >= 0f ? 1f : -1f;
        float e = (p - end).Length;
        return (p.x, p.y, p.z, -radius - s * e);
    }

    /// <summary>The nearest point of triangle a, b, c (either winding).</summary>
    public static Vec3 ConstrainToTriangle(Vec3 position, Vec3 a, Vec3 b, Vec3 c)
    {
        Vec3 n = Vec3.Cross(b - a, a - c);
        int s1 = sign(Vec3.Dot(Vec3.Cross(b - a, n), position - a));
        int s2 = sign(Vec3.Dot(Vec3.Cross(c - b, n), position - b));
        int s3 = sign(Vec3.Dot(Vec3.Cross(a - c, n), position - c));
        if (s1 + s2 + s3 >= 2) return a + Vec3.ProjectOnPlane(position - a, n);

        Vec3 q1 = ConstrainToSegment(position, a, b);
        Vec3 q2 = ConstrainToSegment(position, b, c);
        Vec3 q3 = ConstrainToSegment(position, c, a);
        float d1 = (q1 - position).LengthSquared;
        float d2 = (q2 - position).LengthSquared;
        float d3 = (q3 - position).LengthSquared;
        // Strict comparisons: ties go to the later edge.
        if (d1 < d2) return d1 < d3 ? q1 : q3;
        return d2 < d3 ? q2 : q3;
    }

    /// <summary>u turned towards n about their common perpendicular by t of the angle between them (degrees).</summary>
    static Vec3 TurnDirection(Vec3 u, Vec3 n, float t, float angle)
    {
        if (t >= 1f) return n;
        Vec3 axis = Vec3.Cross(u, n);
        // Opposite directions have no common perpendicular; any one will do.
        if (axis.LengthSquared < 1e-10f) axis = Perpendicular(u);
        return (Quat.AngleAxis(angle * t, axis) * u).Normalized;
    }

    /// <summary>0 for 0, 1 for positive, −1 otherwise (NaN included).</summary>
    static int sign(float num) => num == 0f ? 0 : num > 0f ? 1 : -1;
}
