/*
 * Finds where a ray first enters one WorldShape, with a closed-form test picked by the shape's
 * kind. The capsule test reuses the sphere test for its two ends and adds a cylinder test for the
 * side, keeping the nearest hit. Directions must have unit length, or distances stop being world
 * units and the sphere formula breaks. Read distance and normal only when the result is true: a
 * missed capsule leaves float.MaxValue.
 */
namespace Plunge.Core;

/// <summary>First entry of a ray into a world shape. A ray that starts inside a shape does not hit it.</summary>
internal static class ShapeRaycast
{
    /// <param name="dir">unit direction</param>
    public static bool Cast(in WorldShape s, Vec3 origin, Vec3 dir, out float distance, out Vec3 normal) => s.Kind switch
    {
        ShapeKind.Sphere => Sphere(s.Center, s.Radius, origin, dir, out distance, out normal),
        ShapeKind.Capsule => Capsule(s, origin, dir, out distance, out normal),
        _ => Box(s, origin, dir, out distance, out normal),
    };

    static bool Sphere(Vec3 c, float r, Vec3 origin, Vec3 dir, out float distance, out Vec3 normal)
    {
        distance = 0f;
        normal = default;
        Vec3 m = origin - c;
        float b = Vec3.Dot(m, dir), cc = Vec3.Dot(m, m) - r * r;
        if (cc <= 0f) return false;
        // With radius 1 and the centre 5 straight ahead, b = -5, cc = 24 and disc = 1, so the
        // distance is 5 - 1 = 4.
        float disc = b * b - cc;
        if (b > 0f || disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        normal = (origin + dir * distance - c) / r;
        return true;
    }

    static bool Capsule(in WorldShape s, Vec3 origin, Vec3 dir, out float distance, out Vec3 normal)
    {
        Vec3 axis = s.B - s.A;
        float len = axis.Length;
        // Passing the origin twice makes a point of the first segment, so near is the closest
        // point of the capsule's core.
        ShapeContact.ClosestOnSegments(origin, origin, s.A, s.B, out _, out Vec3 near);
        distance = float.MaxValue;
        normal = default;
        if ((origin - near).LengthSquared <= s.Radius * s.Radius) return false;
        if (Sphere(s.A, s.Radius, origin, dir, out float t, out Vec3 n)) { distance = t; normal = n; }
        if (Sphere(s.B, s.Radius, origin, dir, out t, out n) && t < distance) { distance = t; normal = n; }
        if (len > 1e-6f)
        {
            Vec3 u = axis / len, m = origin - s.A;
            // Removing the parts along the axis leaves a ray against a circle. A ray parallel to
            // the axis has a near 0 and can only hit the ends.
            Vec3 dp = dir - u * Vec3.Dot(dir, u), mp = m - u * Vec3.Dot(m, u);
            float a = Vec3.Dot(dp, dp), b = Vec3.Dot(mp, dp), c = Vec3.Dot(mp, mp) - s.Radius * s.Radius;
            float disc = b * b - a * c;
            if (a > 1e-12f && disc >= 0f)
            {
                t = (-b - MathF.Sqrt(disc)) / a;
                float along = Vec3.Dot(m + dir * t, u);
                // An origin beyond an end but within the endless cylinder gives a negative t,
                // refused here.
                if (t >= 0f && along >= 0f && along <= len && t < distance)
                {
                    distance = t;
                    normal = (origin + dir * t - (s.A + u * along)) / s.Radius;
                }
            }
        }
        return distance < float.MaxValue;
    }

    static bool Box(in WorldShape s, Vec3 origin, Vec3 dir, out float distance, out Vec3 normal)
    {
        distance = 0f;
        normal = default;
        Vec3 d = origin - s.Center;
        float tEnter = float.MinValue, tExit = float.MaxValue;
        Vec3 enterNormal = default;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            Vec3 axis = i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
            float half = s.Half[i];
            float o = Vec3.Dot(d, axis), v = Vec3.Dot(dir, axis);
            if (MathF.Abs(o) > half) inside = false;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(o) > half) return false;
                continue;
            }
            float t1 = (-half - o) / v, t2 = (half - o) / v;
            float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
            // The box is entered when the last slab is. With half 1, o = -5 and v = 1, near is 4,
            // far is 6 and the normal is -axis.
            if (near > tEnter) { tEnter = near; enterNormal = v > 0f ? -axis : axis; }
            tExit = MathF.Min(tExit, far);
            if (tEnter > tExit) return false;
        }
        if (inside || tEnter < 0f) return false;
        distance = tEnter;
        normal = enterNormal;
        return true;
    }
}
