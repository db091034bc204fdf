using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
        // Two samples a side at least: every cell then has all eight corners, read unchecked below.
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 2);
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vec3 trilinearSample(Vec3 position)
    {
        Vec3 l = worldToLocal.MultiplyPoint(position);
        int nx = field.height, ny = field.width, nz = field.depth;
        float gx = l.x / dimension.x * (nx - 1);
        float gy = l.y / dimension.y * (ny - 1);
        float gz = l.z / dimension.z * (nz - 1);
        int i0 = CellIndex(gx, nx), j0 = CellIndex(gy, ny), k0 = CellIndex(gz, nz);
        float fx = gx - i0, fy = gy - j0, fz = gz - k0;
        // The cell's corners: +1 along x, +nx along y, +nx·ny along z.
        int sy = nx, sz = nx * ny;
        ref Vec3 c000 = ref Unsafe.Add(ref MemoryMarshal.GetReference(field.buffer.AsSpan()), i0 + nx * (j0 + ny * k0));
        Vec3 a = Vec3.LerpUnclamped(c000, Unsafe.Add(ref c000, 1), fx);
        Vec3 b = Vec3.LerpUnclamped(Unsafe.Add(ref c000, sy), Unsafe.Add(ref c000, sy + 1), fx);
        Vec3 c = Vec3.LerpUnclamped(Unsafe.Add(ref c000, sz), Unsafe.Add(ref c000, sz + 1), fx);
        Vec3 d = Vec3.LerpUnclamped(Unsafe.Add(ref c000, sy + sz), Unsafe.Add(ref c000, sy + sz + 1), fx);
        Vec3 e = Vec3.LerpUnclamped(a, b, fy);
        Vec3 g = Vec3.LerpUnclamped(c, d, fy);
        return localToWorld.MultiplyVector(Vec3.LerpUnclamped(e, g, fz));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int CellIndex(float g, int length)
    {
        // Compared as floats first so a far or NaN position cannot overflow the conversion.
        float f = MathF.Floor(g);
        if (!(f >= 0f)) return 0;
        return f > length - 2 ? length - 2 : (int)f;
    }

    public readonly void Dispose() => field.Dispose();
}
