using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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

    /// <summary>
    /// trilinearSample for many samples: the field's transforms and grid steps as vectors, prepared once. It samples
    /// x, y and z at once, the fourth lane ignored, each through the same float operations in the same order as
    /// trilinearSample, so the bits agree. One sample is quicker through trilinearSample, which prepares nothing.
    /// </summary>
    internal readonly struct Sampler
    {
        readonly Vector128<float> _toLocal0, _toLocal1, _toLocal2, _toLocal3, _toWorld0, _toWorld1, _toWorld2;
        readonly Vector128<float> _dimension, _reciprocal, _steps, _last;
        readonly bool _byReciprocal;
        readonly NativeArray<Vec3> _grid;
        readonly int _nx, _ny;

        public Sampler(in VectorFieldStruct f)
        {
            Mat4 w = f.worldToLocal, l = f.localToWorld;
            _toLocal0 = Vector128.Create(w.m00, w.m10, w.m20, 0f);
            _toLocal1 = Vector128.Create(w.m01, w.m11, w.m21, 0f);
            _toLocal2 = Vector128.Create(w.m02, w.m12, w.m22, 0f);
            _toLocal3 = Vector128.Create(w.m03, w.m13, w.m23, 0f);
            _toWorld0 = Vector128.Create(l.m00, l.m10, l.m20, 0f);
            _toWorld1 = Vector128.Create(l.m01, l.m11, l.m21, 0f);
            _toWorld2 = Vector128.Create(l.m02, l.m12, l.m22, 0f);
            int nx = f.field.height, ny = f.field.width, nz = f.field.depth;
            _dimension = Vector128.Create(f.dimension.x, f.dimension.y, f.dimension.z, 1f);
            // Dividing by a power of two gives the very bits of multiplying by its reciprocal, which is exact;
            // a multiply takes a fraction of a divide's time.
            _byReciprocal = IsPowerOfTwo(f.dimension.x) && IsPowerOfTwo(f.dimension.y) && IsPowerOfTwo(f.dimension.z);
            _reciprocal = Vector128<float>.One / _dimension;
            _steps = Vector128.Create(nx - 1, ny - 1, nz - 1, 0f);
            _last = Vector128.Create(nx - 2, ny - 2, nz - 2, 0f);
            _grid = f.field.buffer;
            _nx = nx;
            _ny = ny;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector128<float> sample(Vector128<float> position)
        {
            // As Mat4.MultiplyPoint, column by column: ((m·0·x + m·1·y) + m·2·z) + m·3 in each row.
            Vector128<float> l = _toLocal0 * X(position) + _toLocal1 * Y(position) + _toLocal2 * Z(position) + _toLocal3;
            Vector128<float> g = (_byReciprocal ? l * _reciprocal : l / _dimension) * _steps;
            // The cell's first corner, clamped to the border cells; compared as floats so that a far or NaN
            // position cannot overflow the conversion. NaN and below zero give cell 0.
            Vector128<float> f = Vector128.Floor(g);
            Vector128<float> clamped = Vector128.ConditionalSelect(Vector128.GreaterThan(f, _last), _last, f) & Vector128.GreaterThanOrEqual(f, Vector128<float>.Zero);
            Vector128<int> cell = Vector128.ConvertToInt32Native(clamped);
            Vector128<float> t = g - Vector128.ConvertToSingle(cell);
            Vector128<float> tx = X(t), ty = Y(t), tz = Z(t);
            // The cell's corners: +1 along x, +nx along y, +nx·ny along z.
            int sy = _nx, sz = _nx * _ny;
            ref Vec3 c000 = ref Unsafe.Add(ref MemoryMarshal.GetReference(_grid.AsSpan()), cell.GetElement(0) + _nx * (cell.GetElement(1) + _ny * cell.GetElement(2)));
            Vector128<float> a = Lerp(Load(ref c000), Load(ref Unsafe.Add(ref c000, 1)), tx);
            Vector128<float> b = Lerp(Load(ref Unsafe.Add(ref c000, sy)), Load(ref Unsafe.Add(ref c000, sy + 1)), tx);
            Vector128<float> c = Lerp(Load(ref Unsafe.Add(ref c000, sz)), Load(ref Unsafe.Add(ref c000, sz + 1)), tx);
            Vector128<float> d = Lerp(Load(ref Unsafe.Add(ref c000, sy + sz)), Load(ref Unsafe.Add(ref c000, sy + sz + 1)), tx);
            Vector128<float> v = Lerp(Lerp(a, b, ty), Lerp(c, d, ty), tz);
            // As Mat4.MultiplyVector.
            return _toWorld0 * X(v) + _toWorld1 * Y(v) + _toWorld2 * Z(v);
        }

        internal static bool IsPowerOfTwo(float d)
        {
            int exponent = (BitConverter.SingleToInt32Bits(d) >> 23) & 0xFF;
            return (BitConverter.SingleToInt32Bits(d) & 0x7FFFFF) == 0 && exponent != 0 && exponent != 0xFF;
        }

        static Vector128<float> X(Vector128<float> v) => Vector128.Shuffle(v, Vector128.Create(0));
        static Vector128<float> Y(Vector128<float> v) => Vector128.Shuffle(v, Vector128.Create(1));
        static Vector128<float> Z(Vector128<float> v) => Vector128.Shuffle(v, Vector128.Create(2));

        internal static Vector128<float> Load(ref Vec3 v) => Unsafe.As<Vec3, Vector3>(ref v).AsVector128Unsafe();

        // As Vec3.LerpUnclamped: a + (b − a)·t.
        static Vector128<float> Lerp(Vector128<float> a, Vector128<float> b, Vector128<float> t) => a + (b - a) * t;
    }

    public readonly void Dispose() => field.Dispose();
}
