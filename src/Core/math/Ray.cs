namespace Plunge.Core;

/// <summary>An origin and a direction.</summary>
public struct Ray
{
    public Vec3 origin;
    public Vec3 direction;

    public Ray(Vec3 origin, Vec3 direction) { this.origin = origin; this.direction = direction; }

    /// <summary>The point at a distance along the (normalised) direction.</summary>
    public readonly Vec3 GetPoint(float distance) => origin + direction.Normalized * distance;

    public override readonly string ToString() => $"Ray({origin}, {direction})";
}
