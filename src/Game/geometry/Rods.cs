using Plunge.Core;

namespace Plunge.Game;

/// <summary>Rods drawn as stretched cylinders, kept between two moving points by the demos' views.</summary>
public static class Rods
{
    /// <summary>Stretches a unit cylinder (height 2 along y) between two world points.</summary>
    public static void Place(SceneNode rod, Vec3 a, Vec3 b, float radius)
    {
        Vec3 d = b - a;
        rod.Position = (a + b) * 0.5f;
        rod.Rotation = Quat.FromToRotation(Vec3.up, d);
        rod.LocalScale = new Vec3(radius * 2f, MathF.Max(d.Length, 1e-4f) * 0.5f, radius * 2f);
    }
}
