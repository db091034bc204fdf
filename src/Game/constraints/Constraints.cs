using System.Runtime.CompilerServices;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Spatial constraints: moves a point onto a shape or finds where lines come closest.
/// Every operation here takes and returns values and allocates nothing; the only state is a per-thread note of
/// the last cone half-angle of ConstrainToNormal with its sine and cosine, which changes no result.
/// Degenerate inputs (a zero-length segment, a zero plane normal) are not guarded: they give NaN
/// rather than a made-up point.
/// </summary>
public static partial class Constraints
{
    const float DegToRad = MathF.PI / 180f;

    /// <summary>A vector at right angles to <paramref name="vec"/>, not normalised. Ties go to the second form.</summary>
    public static Vec3 Perpendicular(Vec3 vec) =>
        MathF.Abs(vec.x) > MathF.Abs(vec.z) ? new Vec3(-vec.y, vec.x, 0f) : new Vec3(0f, -vec.z, vec.y);

    /// <summary>
    /// <paramref name="direction"/> turned into the cone of half-angle <paramref name="maxAngle"/> degrees
    /// about <paramref name="normalDirection"/>, in the plane of the two; its length is kept.
    /// </summary>
    public static Vec3 ConstrainToNormal(Vec3 direction, Vec3 normalDirection, float maxAngle)
    {
        if (maxAngle <= 0f) return normalDirection.Normalized * LengthInDoubles(direction);
        if (maxAngle >= 180f) return direction;
        ref ConeTrig cone = ref _cone;
        cone.Set(maxAngle);
        Vec3 d = direction, n = normalDirection;
        float dd = Vec3.Dot(d, d), nn = Vec3.Dot(n, n);
        // Lengths in 1e-5..1e5 keep every product below finite and normal; the others take the doubles.
        if (!(dd > 1e-10f && dd < 1e10f && nn > 1e-10f && nn < 1e10f))
            return NormalInDoubles(direction, normalDirection, maxAngle);
        Vec3 x = Vec3.Cross(d, n);
        float ss = Vec3.Dot(x, x), dn = Vec3.Dot(d, n), s = MathF.Sqrt(ss);
        // Inside when sin(maxAngle − angle) ≥ 0, a test that keeps its precision at 0° and 180° where the cosine
        // of the angle does not. Inside the cone the input comes back bit for bit.
        if (dn * cone.sin >= s * cone.cos) return direction;
        // Nearly opposite the axis, the plane of the two rests on the last bits of the cross product.
        if (ss < 1e-2f * (dd * nn) && dn < 0f || ss < 1e-30f)
            return NormalInDoubles(direction, normalDirection, maxAngle);
        // The edge is the axis tilted by the half-angle towards d's part across it, n × x (of length |n|·s).
        Vec3 across = Vec3.Cross(n, x);
        float k = MathF.Sqrt(dd) / MathF.Sqrt(nn);
        float along = cone.cos * k, side = cone.sin * k / s;
        return new Vec3(n.x * along + across.x * side, n.y * along + across.y * side, n.z * along + across.z * side);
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
        // The segment from the centre c ± the half axis h, in world space: its nearest point is c + h·s with
        // s = (point − c)·h / h·h clamped to −1..1, the same as the projection onto A–B (and NaN when h is zero).
        Vec3 half = capsule.HalfAxis;
        Vec3 c = capsule.localToWorld.MultiplyPoint(capsule.center);
        Vec3 h = capsule.localToWorld.MultiplyVector(half);
        Vec3 p = c + h * Mathx.Clamp(Vec3.Dot(point - c, h) / Vec3.Dot(h, h), -1f, 1f);
        Vec3 o = point - p;
        float length = o.Length;
        return length > Vec3.NormalizeEpsilon ? p + o * (capsule.radius / length) : p;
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
        // The taper's half-angle has cosine c; the surface point sits off the axis foot by e / tan(angle),
        // that is e·c / √(1 − c²).
        float c = 1f / (1f + len * (len / MathF.Abs(r1 - r2) - 1f));
        float e = (c0 - pos).Length;
        float t = t0 - sign(r1 - r2) * (e * c / MathF.Sqrt(1f - c * c));
        capsuleTime = t;
        Vec3 foot = Vec3.Lerp(a, b, t);
        float r = Mathx.Lerp(r1, r2, t);
        return foot + (pos - foot).Normalized * r;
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
        // In scalars, with the vector form's operations in its order: written with vector operations this
        // ran eight times slower, however much of it was inlined. The vector form reads in
        // ConstrainToTriangle_is_exactly_the_vector_form (tests/Plunge.Tests/Game/constraints/ConstraintsFormulaTests.cs).
        Vec3 p = position;
        float abx = b.x - a.x, aby = b.y - a.y, abz = b.z - a.z;
        float bcx = c.x - b.x, bcy = c.y - b.y, bcz = c.z - b.z;
        float cax = a.x - c.x, cay = a.y - c.y, caz = a.z - c.z;
        // The normal n = (b − a) × (a − c); each edge's side is that of (edge × n) · (position − its start).
        float nx = aby * caz - abz * cay, ny = abz * cax - abx * caz, nz = abx * cay - aby * cax;
        float pax = p.x - a.x, pay = p.y - a.y, paz = p.z - a.z;
        float pbx = p.x - b.x, pby = p.y - b.y, pbz = p.z - b.z;
        float pcx = p.x - c.x, pcy = p.y - c.y, pcz = p.z - c.z;
        int s1 = sign((aby * nz - abz * ny) * pax + (abz * nx - abx * nz) * pay + (abx * ny - aby * nx) * paz);
        int s2 = sign((bcy * nz - bcz * ny) * pbx + (bcz * nx - bcx * nz) * pby + (bcx * ny - bcy * nx) * pbz);
        int s3 = sign((cay * nz - caz * ny) * pcx + (caz * nx - cax * nz) * pcy + (cax * ny - cay * nx) * pcz);
        if (s1 + s2 + s3 >= 2) return a + Vec3.ProjectOnPlane(new Vec3(pax, pay, paz), new Vec3(nx, ny, nz));

        // The nearest point of each edge, as ConstrainToSegment finds it.
        float t1 = Mathx.Clamp01((pax * abx + pay * aby + paz * abz) / (abx * abx + aby * aby + abz * abz));
        float t2 = Mathx.Clamp01((pbx * bcx + pby * bcy + pbz * bcz) / (bcx * bcx + bcy * bcy + bcz * bcz));
        float t3 = Mathx.Clamp01((pcx * cax + pcy * cay + pcz * caz) / (cax * cax + cay * cay + caz * caz));
        var q1 = new Vec3(a.x + abx * t1, a.y + aby * t1, a.z + abz * t1);
        var q2 = new Vec3(b.x + bcx * t2, b.y + bcy * t2, b.z + bcz * t2);
        var q3 = new Vec3(c.x + cax * t3, c.y + cay * t3, c.z + caz * t3);
        float d1 = SquaredDistance(q1, p), d2 = SquaredDistance(q2, p), d3 = SquaredDistance(q3, p);
        // Strict comparisons: ties go to the later edge.
        if (d1 < d2) return d1 < d3 ? q1 : q3;
        return d2 < d3 ? q2 : q3;
    }

    static float SquaredDistance(Vec3 u, Vec3 v)
    {
        float x = u.x - v.x, y = u.y - v.y, z = u.z - v.z;
        return x * x + y * y + z * z;
    }

    /// <summary>A cone's half-angle in degrees with its sine and cosine, worked out again only when the angle changes.</summary>
    struct ConeTrig
    {
        public float angle, sin, cos;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Set(float maxAngle)
        {
            if (maxAngle != angle) Recompute(maxAngle);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void Recompute(float maxAngle)
        {
            (sin, cos) = MathF.SinCos(maxAngle * DegToRad);
            angle = maxAngle;
        }
    }

    // Per thread: callers limit many directions by one cone.
    [ThreadStatic] static ConeTrig _cone;

    /// <summary>0 for 0, 1 for positive, −1 otherwise (NaN included).</summary>
    static int sign(float num) => num == 0f ? 0 : num > 0f ? 1 : -1;
}
