using Plunge.Core;

namespace Plunge.Game;

/// <summary>A plane as a unit normal and the signed distance from the origin along it (points p with n·p + distance = 0).</summary>
public readonly struct Plane
{
    public readonly Vec3 normal;
    public readonly float distance;

    /// <summary>The plane through <paramref name="point"/> facing along <paramref name="inNormal"/> (normalised here).</summary>
    public Plane(Vec3 inNormal, Vec3 point)
    {
        normal = inNormal.Normalized;
        distance = -Vec3.Dot(normal, point);
    }

    /// <summary>
    /// Where the ray meets the plane, as a distance along its direction; false when the ray runs
    /// parallel to the plane or meets it behind its origin.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float a = Vec3.Dot(ray.direction, normal);
        if (Mathx.Approximately(a, 0f))
        {
            enter = 0f;
            return false;
        }
        enter = (-Vec3.Dot(ray.origin, normal) - distance) / a;
        return enter > 0f;
    }
}
