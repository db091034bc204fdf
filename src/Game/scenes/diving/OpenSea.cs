using Plunge.Core;
using static Plunge.Game.SceneKit;

namespace Plunge.Game;

/// <summary>
/// What floats on the open sea when the level has no pool, so the water below the divers is not a blank:
/// white crests in rows, striped buoys and a pair of swim rings, laid out by a fixed pattern (no game random).
/// </summary>
static class OpenSea
{
    static readonly Color Crest = Hex("#E3F2FD");
    static readonly Color Buoy = Hex("#FF5252");
    static readonly Color Band = Hex("#FFFFFF");
    static readonly Color Ring = Hex("#FFB300");
    static readonly Color Hole = new(0.09f, 0.55f, 0.86f);

    public static void Build(SceneNode scene, SceneNode pool)
    {
        var holder = Node(scene, "Open Sea", Vec3.zero);
        var sea = Node(holder, "Dressing", Vec3.zero);
        var swap = holder.AddComponent<ShownWithout>();
        swap.Other = pool;
        swap.Shown = sea;

        // Crests in staggered rows over the whole area the camera sweeps; low ridges rather than flat marks, which
        // vanish at the camera's grazing angle.
        // The camera looks down along −x from above the tower's front: the sea it shows runs from x = 0 out to
        // the horizon and widens with distance, so the rows do too, and their crests grow.
        for (int row = 0; row < 13; row++)
            for (int k = 0; k < 11; k++)
            {
                float x = -2f - row * 4.5f - (k % 2) * 2f;
                float spread = 2.2f + row * 0.45f;
                float z = 4f + (k - 5) * spread + Jitter(row * 17 + k) * 1.2f;
                float length = (1.2f + 0.5f * Jitter(row * 31 + k * 7 + 3)) * (1f + row * 0.12f);
                CastsNoShadow(Primitive(sea, "Crest", PrimitiveType.Sphere, new Vec3(x, 0.12f, z), new Vec3(0.5f, 0.2f, length), Crest,
                    new Vec3(0f, 20f * Jitter(row + k * 13), 0f)));
            }
        Vec3[] buoys = { new(-6f, 0f, 9f), new(-14f, 0f, -2f), new(-22f, 0f, 12f), new(-30f, 0f, 3f), new(-40f, 0f, 16f), new(-48f, 0f, -6f) };
        foreach (var at in buoys)
        {
            var buoy = Node(sea, "Buoy", at);
            Primitive(buoy, "Body", PrimitiveType.Cylinder, new Vec3(0f, 0.25f, 0f), new Vec3(0.5f, 0.3f, 0.5f), Buoy);
            Primitive(buoy, "Band", PrimitiveType.Cylinder, new Vec3(0f, 0.3f, 0f), new Vec3(0.52f, 0.08f, 0.52f), Band);
            Primitive(buoy, "Top", PrimitiveType.Sphere, new Vec3(0f, 0.6f, 0f), new Vec3(0.3f, 0.3f, 0.3f), Buoy);
            buoy.AddComponent<SceneryBob>().Height = 0.08f;
        }
        Vec3[] rings = { new(-4f, 0f, 0f), new(-11f, 0f, 7f), new(-19f, 0f, 1f) };
        foreach (var at in rings)
        {
            var ring = Node(sea, "Swim Ring", at);
            Primitive(ring, "Tube", PrimitiveType.Cylinder, new Vec3(0f, 0.08f, 0f), new Vec3(1.3f, 0.1f, 1.3f), Ring);
            CastsNoShadow(Primitive(ring, "Hole", PrimitiveType.Cylinder, new Vec3(0f, 0.1f, 0f), new Vec3(0.6f, 0.1f, 0.6f), Hole));
            ring.AddComponent<SceneryBob>().Height = 0.05f;
        }
    }

    // A fixed spread in −1 … 1 from an index.
    static float Jitter(int i) => MathF.Sin(i * 12.9898f) * 0.5f + MathF.Sin(i * 4.1414f) * 0.5f;
}
