using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Shows a vector field's stored vectors as thin instanced rods from each grid point, through the node's
/// live transform, so the field is visible without the debug overlay (which draws the same as lines).
/// </summary>
public sealed class FieldArrows : Behaviour
{
    public VectorField? field;
    public Mesh? mesh;
    public Material? material;
    public float thickness = 0.006f;

    Mat4[] _rods = Array.Empty<Mat4>();

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (field is not { hasStarted: true } || mesh == null || material == null) return;
        var grid = field.field.field;
        Vec3 dimension = field.dimension;
        Mat4 toWorld = field.Node.LocalToWorld;
        int nx = grid.GetLength(0), ny = grid.GetLength(1), nz = grid.GetLength(2);
        if (_rods.Length < nx * ny * nz) _rods = new Mat4[nx * ny * nz];
        int count = 0;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
                for (int k = 0; k < nz; k++)
                {
                    var c = new Vec3((float)i / (nx - 1) * dimension.x, (float)j / (ny - 1) * dimension.y, (float)k / (nz - 1) * dimension.z);
                    Vec3 a = toWorld.MultiplyPoint(c), b = toWorld.MultiplyPoint(c + grid.Get(i, j, k));
                    Vec3 along = b - a;
                    float length = along.Length;
                    if (length < 1e-6f) continue;
                    // The cylinder is two units tall along y, centred on its origin.
                    _rods[count++] = Mat4.TRS((a + b) * 0.5f, Quat.FromToRotation(Vec3.up, along), new Vec3(thickness, length * 0.5f, thickness));
                }
        Runtime.Graphics.DrawInstances(mesh, material, _rods.AsSpan(0, count), DrawStyle.OutlineQuads);
    }
}
