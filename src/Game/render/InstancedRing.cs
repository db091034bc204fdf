/*
 * Recomputes every sphere's transform from the clock on each update, into one reused array, and
 * submits them in a single instanced draw, so no sphere needs a scene node.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>A turning ring of 400 instanced spheres, the render-stress scene's instanced draw.</summary>
public sealed class InstancedRing : Behaviour
{
    const int Count = 400;
    readonly Mat4[] _transforms = new Mat4[Count];
    readonly Material _material = new(Material.LitShader, Color.FromHex("FFFFFF"));

    protected override void Update()
    {
        float t = Time.TimeSinceStart * 0.3f;
        for (int i = 0; i < Count; i++)
        {
            // Neighbours sit 0.9° apart (360 / 400); the shared t turns them all together, keeping
            // the gaps.
            float a = i * (MathF.PI * 2f / Count) + t;
            float y = 2.5f + 0.6f * MathF.Sin(i * 0.05f + t * 3f);
            // The path is an ellipse: x spans ±9, z runs 3 to 13, and y stays within 1.9 to 3.1.
            _transforms[i] = Mat4.TRS(new Vec3(MathF.Cos(a) * 9f, y, 8f + MathF.Sin(a) * 5f), Quat.identity, Vec3.one * 0.18f);
        }
        Runtime.Graphics.DrawInstances(Mesh.Shared(PrimitiveType.Sphere), _material, _transforms, DrawStyle.PointSprites);
    }
}
