/*
 * Lets test rows state geometry as text. Make takes the shape and position by place and the
 * options by their first letter, in whatever order they come, and leaves the collider on a new
 * node of the given runtime. An unknown shape or option throws, so a mistyped row fails at once.
 */
using System.Globalization;
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>
/// Builds a collider from a short description: "sphere|capsule|box x,y,z [r=ex,ey,ez] [s=sx,sy,sz] [d=axis]".
/// Defaults: sphere radius 0.5; capsule radius 0.5, height 2 along y; box of size 1.
/// </summary>
public static class ShapeFixture
{
    public static Collider Make(Runtime r, string description, string name = "Shape")
    {
        var parts = description.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var node = r.CreateNode(name);
        node.Position = Parse(parts[1]);
        Collider c = parts[0] switch
        {
            "sphere" => node.AddComponent<SphereCollider>(),
            "capsule" => node.AddComponent<CapsuleCollider>(),
            "box" => node.AddComponent<BoxCollider>(),
            _ => throw new ArgumentException(description),
        };
        foreach (var p in parts.Skip(2))
        {
            // Skips the letter and the equals sign: "r=0,45,0" leaves "0,45,0".
            string value = p[2..];
            switch (p[0])
            {
                case 'r': node.Rotation = Quat.Euler(Parse(value)); break;
                case 's': node.LocalScale = Parse(value); break;
                // Only a capsule has an axis, so this option on a sphere or box fails at the cast.
                case 'd': ((CapsuleCollider)c).Direction = int.Parse(value, CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException(description);
            }
        }
        return c;
    }

    /// <summary>
    /// Needs at least three numbers, or indexing throws. The invariant culture keeps "0.5" readable
    /// on machines that write decimals with a comma.
    /// </summary>
    static Vec3 Parse(string s)
    {
        var v = s.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return new Vec3(v[0], v[1], v[2]);
    }
}
