namespace Plunge.Core;

internal enum ShapeKind { Sphere, Capsule, Box }

/// <summary>A collider's shape in world space, with scale folded in, taken once per use.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Sphere and box centre; a capsule's segment runs from <see cref="A"/> to <see cref="B"/>.</summary>
    public Vec3 Center, A, B;
    public float Radius;
    /// <summary>Box axes (unit) and half extents along them.</summary>
    public Vec3 AxisX, AxisY, AxisZ, Half;
    /// <summary>World-aligned bounds.</summary>
    public Vec3 Min, Max;

    public static WorldShape Sphere(Vec3 center, float radius)
    {
        var r = new Vec3(radius, radius, radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, A = center, B = center, Radius = radius, Min = center - r, Max = center + r };
    }

    public static WorldShape Capsule(Vec3 a, Vec3 b, float radius)
    {
        var r = new Vec3(radius, radius, radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, A = a, B = b, Radius = radius,
            Min = Vec3.Min(a, b) - r, Max = Vec3.Max(a, b) + r,
        };
    }

    public static WorldShape Box(Vec3 center, Quat rotation, Vec3 half)
    {
        Vec3 x = rotation * Vec3.right, y = rotation * Vec3.up, z = rotation * Vec3.forward;
        var extent = new Vec3(
            MathF.Abs(x.x) * half.x + MathF.Abs(y.x) * half.y + MathF.Abs(z.x) * half.z,
            MathF.Abs(x.y) * half.x + MathF.Abs(y.y) * half.y + MathF.Abs(z.y) * half.z,
            MathF.Abs(x.z) * half.x + MathF.Abs(y.z) * half.y + MathF.Abs(z.z) * half.z);
        return new WorldShape
        {
            Kind = ShapeKind.Box, Center = center, AxisX = x, AxisY = y, AxisZ = z, Half = half,
            Min = center - extent, Max = center + extent,
        };
    }

    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.x <= o.Max.x && o.Min.x <= Max.x && Min.y <= o.Max.y && o.Min.y <= Max.y && Min.z <= o.Max.z && o.Min.z <= Max.z;
}
