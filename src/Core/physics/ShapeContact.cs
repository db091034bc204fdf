namespace Plunge.Core;

/// <summary>
/// Overlap of two world shapes with the way out: <c>normal</c> points from b towards a, and moving a by
/// normal × depth separates them. Touching shapes do not overlap.
/// </summary>
internal static class ShapeContact
{
    public static bool Overlaps(in WorldShape a, in WorldShape b) => Find(a, b, out _, out _);

    public static bool Find(in WorldShape a, in WorldShape b, out Vec3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, out normal, out depth);
        if (a.Kind == ShapeKind.Box)
        {
            bool hit = RoundedVsBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        if (b.Kind == ShapeKind.Box) return RoundedVsBox(a, b, out normal, out depth);
        // Spheres and capsules are both points or segments swept by a radius.
        ClosestOnSegments(a.A, a.B, b.A, b.B, out Vec3 pa, out Vec3 pb);
        return Spheres(pa, a.Radius, pb, b.Radius, out normal, out depth);
    }

    static bool Spheres(Vec3 ca, float ra, Vec3 cb, float rb, out Vec3 normal, out float depth)
    {
        Vec3 d = ca - cb;
        float dist = d.Length;
        depth = ra + rb - dist;
        normal = dist > 1e-6f ? d / dist : Vec3.up;
        return depth > 0f;
    }

    /// <summary>A sphere or capsule (a segment swept by a radius) against a box.</summary>
    static bool RoundedVsBox(in WorldShape s, in WorldShape box, out Vec3 normal, out float depth)
    {
        Vec3 p = s.A;
        if (s.Kind == ShapeKind.Capsule && (s.B - s.A).LengthSquared > 1e-12f)
            p = DeepestOnSegment(s.A, s.B, box);
        float sd = SignedDistance(box, p, out normal);
        depth = s.Radius - sd;
        return depth > 0f;
    }

    /// <summary>
    /// The point of a segment with the least signed distance to a box. That distance is convex along the
    /// segment, so a golden-section search finds it.
    /// </summary>
    static Vec3 DeepestOnSegment(Vec3 a, Vec3 b, in WorldShape box)
    {
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float m1 = hi - g * (hi - lo), m2 = lo + g * (hi - lo);
        float f1 = SignedDistance(box, Vec3.LerpUnclamped(a, b, m1), out _);
        float f2 = SignedDistance(box, Vec3.LerpUnclamped(a, b, m2), out _);
        for (int i = 0; i < 36; i++)
        {
            if (f1 <= f2)
            {
                hi = m2; m2 = m1; f2 = f1;
                m1 = hi - g * (hi - lo);
                f1 = SignedDistance(box, Vec3.LerpUnclamped(a, b, m1), out _);
            }
            else
            {
                lo = m1; m1 = m2; f1 = f2;
                m2 = lo + g * (hi - lo);
                f2 = SignedDistance(box, Vec3.LerpUnclamped(a, b, m2), out _);
            }
        }
        float t = 0.5f * (lo + hi);
        // The ends are candidates too, where the search cannot quite reach.
        float best = SignedDistance(box, Vec3.LerpUnclamped(a, b, t), out _);
        if (SignedDistance(box, a, out _) < best) { t = 0f; best = SignedDistance(box, a, out _); }
        if (SignedDistance(box, b, out _) < best) t = 1f;
        return Vec3.LerpUnclamped(a, b, t);
    }

    /// <summary>Distance from a box's surface, negative inside; <paramref name="normal"/> points out of the box.</summary>
    public static float SignedDistance(in WorldShape box, Vec3 p, out Vec3 normal)
    {
        Vec3 d = p - box.Center;
        float lx = Vec3.Dot(d, box.AxisX), ly = Vec3.Dot(d, box.AxisY), lz = Vec3.Dot(d, box.AxisZ);
        float qx = MathF.Abs(lx) - box.Half.x, qy = MathF.Abs(ly) - box.Half.y, qz = MathF.Abs(lz) - box.Half.z;
        if (qx > 0f || qy > 0f || qz > 0f)
        {
            float ox = MathF.Max(qx, 0f) * MathF.Sign(lx), oy = MathF.Max(qy, 0f) * MathF.Sign(ly), oz = MathF.Max(qz, 0f) * MathF.Sign(lz);
            Vec3 outside = box.AxisX * ox + box.AxisY * oy + box.AxisZ * oz;
            float dist = outside.Length;
            normal = outside / dist;
            return dist;
        }
        // Inside: the nearest face is the way out.
        if (qx >= qy && qx >= qz) { normal = box.AxisX * Sign(lx); return qx; }
        if (qy >= qz) { normal = box.AxisY * Sign(ly); return qy; }
        normal = box.AxisZ * Sign(lz);
        return qz;
    }

    static float Sign(float v) => v < 0f ? -1f : 1f;

    /// <summary>Separating-axis test over the 15 axes of two boxes.</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b, out Vec3 normal, out float depth)
    {
        normal = Vec3.up;
        depth = float.MaxValue;
        Vec3 between = a.Center - b.Center;
        for (int i = 0; i < 15; i++)
        {
            Vec3 axis = i switch
            {
                0 => a.AxisX,
                1 => a.AxisY,
                2 => a.AxisZ,
                3 => b.AxisX,
                4 => b.AxisY,
                5 => b.AxisZ,
                _ => Vec3.Cross(Axis(a, (i - 6) / 3), Axis(b, (i - 6) % 3)),
            };
            float len = axis.Length;
            if (len < 1e-5f) continue; // parallel edges: the face axes decide
            axis /= len;
            float overlap = Reach(a, axis) + Reach(b, axis) - MathF.Abs(Vec3.Dot(between, axis));
            if (overlap <= 0f) return false;
            // Face axes win near ties, which keeps resting boxes from tilting their way out.
            if (overlap < depth - (i < 6 ? 0f : 1e-4f))
            {
                depth = overlap;
                normal = Vec3.Dot(between, axis) < 0f ? -axis : axis;
            }
        }
        return true;
    }

    static Vec3 Axis(in WorldShape box, int i) => i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;

    static float Reach(in WorldShape box, Vec3 axis) =>
        box.Half.x * MathF.Abs(Vec3.Dot(box.AxisX, axis)) +
        box.Half.y * MathF.Abs(Vec3.Dot(box.AxisY, axis)) +
        box.Half.z * MathF.Abs(Vec3.Dot(box.AxisZ, axis));

    /// <summary>Closest points of segments p1–q1 and p2–q2 (either may be a point).</summary>
    public static void ClosestOnSegments(Vec3 p1, Vec3 q1, Vec3 p2, Vec3 q2, out Vec3 c1, out Vec3 c2)
    {
        Vec3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vec3.Dot(d1, d1), e = Vec3.Dot(d2, d2), f = Vec3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { s = t = 0f; }
        else if (a <= 1e-12f) { s = 0f; t = Mathx.Clamp01(f / e); }
        else
        {
            float c = Vec3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Mathx.Clamp01(-c / a); }
            else
            {
                float b = Vec3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > 1e-12f ? Mathx.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Mathx.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Mathx.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
