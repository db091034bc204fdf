using Plunge.Core;

namespace Plunge.Game;

/// <summary>Draws every point of a <see cref="Particles"/> system as a small instanced sphere.</summary>
public sealed class ParticleSpheres : Behaviour
{
    const int ChunkSize = Graphics.MaxInstancesPerCall;

    public Particles? particles;
    public Mesh? mesh;
    public Material? material;
    public float diameter = 0.02f;

    Mat4[] _chunk = new Mat4[ChunkSize];

    protected override void LateUpdate()
    {
        base.LateUpdate();
        var points = particles?.particles;
        if (points == null || mesh == null || material == null) return;
        var graphics = Runtime.Graphics;
        int length;
        for (int start = 0; start < points.Length; start += length)
        {
            length = Math.Min(ChunkSize, points.Length - start);
            for (int i = 0; i < length; i++)
            {
                Vec3 p = points[start + i];
                _chunk[i] = new Mat4 { m00 = diameter, m11 = diameter, m22 = diameter, m33 = 1f, m03 = p.x, m13 = p.y, m23 = p.z };
            }
            graphics.DrawMeshInstanced(mesh, material, _chunk.AsSpan(0, length));
        }
    }

    protected override Component CloneShallow()
    {
        var copy = (ParticleSpheres)base.CloneShallow();
        copy._chunk = new Mat4[ChunkSize];
        return copy;
    }
}
