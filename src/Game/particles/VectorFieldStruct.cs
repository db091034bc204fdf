using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A vector field baked into a grid spanning the local box (0,0,0)..<see cref="dimension"/> of a node, with
/// that node's transforms. A plain value so that copies can be sampled on worker threads; copies share
/// the grid, which <see cref="Dispose"/> frees once.
/// </summary>
public struct VectorFieldStruct : IDisposable
{
    public Native3DArray<Vec3> field;
    public Vec3 dimension;
    public Mat4 worldToLocal;
    public Mat4 localToWorld;

    public VectorFieldStruct(Vec3 dimension, Mat4 localToWorld, Mat4 worldToLocal, int resolution, Func<Vec3, Vec3> fieldFunction)
    {
        this.dimension = dimension;
        this.localToWorld = localToWorld;
        this.worldToLocal = worldToLocal;
        field = new Native3DArray<Vec3>(resolution, resolution, resolution);
        int nx = field.GetLength(0), ny = field.GetLength(1), nz = field.GetLength(2);
        for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
                for (int z = 0; z < nz; z++)
                {
                    var c = new Vec3((float)x / (nx - 1) * dimension.x, (float)y / (ny - 1) * dimension.y, (float)z / (nz - 1) * dimension.z);
                    field.Set(x, y, z, fieldFunction(c));
                }
    }

    /// <summary>
    /// The field at a world position, as a world-space vector: trilinear inside the grid, extrapolated
    /// linearly from the border cell outside it.
    /// </summary>
    public readonly Vec3 trilinearSample(Vec3 position)
    {
        Vec3 l = worldToLocal.MultiplyPoint(position);
        int nx = field.GetLength(0), ny = field.GetLength(1), nz = field.GetLength(2);
        float gx = l.x / dimension.x * (nx - 1);
        float gy = l.y / dimension.y * (ny - 1);
        float gz = l.z / dimension.z * (nz - 1);
        int i0 = CellIndex(gx, nx), j0 = CellIndex(gy, ny), k0 = CellIndex(gz, nz);
        float fx = gx - i0, fy = gy - j0, fz = gz - k0;
        var f = field;
        Vec3 a = Vec3.LerpUnclamped(f.Get(i0, j0, k0), f.Get(i0 + 1, j0, k0), fx);
        Vec3 b = Vec3.LerpUnclamped(f.Get(i0, j0 + 1, k0), f.Get(i0 + 1, j0 + 1, k0), fx);
        Vec3 c = Vec3.LerpUnclamped(f.Get(i0, j0, k0 + 1), f.Get(i0 + 1, j0, k0 + 1), fx);
        Vec3 d = Vec3.LerpUnclamped(f.Get(i0, j0 + 1, k0 + 1), f.Get(i0 + 1, j0 + 1, k0 + 1), fx);
        Vec3 e = Vec3.LerpUnclamped(a, b, fy);
        Vec3 g = Vec3.LerpUnclamped(c, d, fy);
        return localToWorld.MultiplyVector(Vec3.LerpUnclamped(e, g, fz));
    }

    static int CellIndex(float g, int length)
    {
        // Compared as floats first so a far or NaN position cannot overflow the conversion.
        float f = MathF.Floor(g);
        if (!(f >= 0f)) return 0;
        return f > length - 2 ? length - 2 : (int)f;
    }

    public readonly void Dispose() => field.Dispose();
}
