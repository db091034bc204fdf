/*
 * Builds one scale-and-translate matrix per point in LateUpdate and submits them in a single
 * instanced draw. The points are world positions, so this node's own transform has no effect.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>Draws every point of a <see cref="Particles"/> system as a small instanced sphere.</summary>
public sealed class ParticleSpheres : Behaviour
{
    public Particles? particles;
    public Mesh? mesh;
    public Material? material;
    public float diameter = 0.02f;

    Mat4[] _transforms = Array.Empty<Mat4>();

    protected override void LateUpdate()
    {
        base.LateUpdate();
        var points = particles?.particles;
        if (points == null || mesh == null || material == null) return;
        // The buffer only grows and is reused between frames; the draw slices it to the point
        // count so leftover entries are not drawn.
        if (_transforms.Length < points.Length) _transforms = new Mat4[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            Vec3 p = points[i];
            _transforms[i] = new Mat4 { m00 = diameter, m11 = diameter, m22 = diameter, m33 = 1f, m03 = p.x, m13 = p.y, m23 = p.z };
        }
        Runtime.Graphics.DrawInstances(mesh, material, _transforms.AsSpan(0, points.Length), DrawStyle.PointSprites);
    }
}
