using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The particle step of <see cref="ParticleJob"/> for eight particles per instruction, over the structure-of-arrays
/// state of <see cref="WideParticleData"/>: index g advances the particles 8g .. 8g + 7. Every lane goes through the
/// same float operations in the same order as the one-particle kernel, so the bits agree with it; a last group
/// shorter than eight runs that kernel itself. No draw transform is made: the positions are what is drawn.
/// </summary>
public readonly unsafe struct WideParticleJob : IJobParallelFor
{
    public const int Lanes = 8;

    // Raw pointers: the main thread waits for the job, so the arrays outlive every batch.
    readonly float* _x, _y, _z, _previousX, _previousY, _previousZ, _grid;
    readonly int _length, _rowStride, _sliceStride, _ny;
    readonly VectorFieldStruct.Sampler _tail;
    readonly Vector256<float> _w00, _w01, _w02, _w03, _w10, _w11, _w12, _w13, _w20, _w21, _w22, _w23;
    readonly Vector256<float> _l00, _l01, _l02, _l10, _l11, _l12, _l20, _l21, _l22;
    readonly Vector256<float> _dimensionX, _dimensionY, _dimensionZ, _reciprocalX, _reciprocalY, _reciprocalZ;
    readonly Vector256<float> _stepsX, _stepsY, _stepsZ, _lastX, _lastY, _lastZ;
    readonly int _nx;
    readonly bool _byReciprocal;

    public WideParticleJob(WideParticleData data, VectorFieldStruct field)
    {
        _length = data.Length;
        _x = Start(data.x);
        _y = Start(data.y);
        _z = Start(data.z);
        _previousX = Start(data.previousX);
        _previousY = Start(data.previousY);
        _previousZ = Start(data.previousZ);
        _grid = (float*)Unsafe.AsPointer(ref field.field.buffer.AsSpan().GetPinnableReference());
        _tail = new VectorFieldStruct.Sampler(field);
        Mat4 w = field.worldToLocal, l = field.localToWorld;
        (_w00, _w01, _w02, _w03) = (Vector256.Create(w.m00), Vector256.Create(w.m01), Vector256.Create(w.m02), Vector256.Create(w.m03));
        (_w10, _w11, _w12, _w13) = (Vector256.Create(w.m10), Vector256.Create(w.m11), Vector256.Create(w.m12), Vector256.Create(w.m13));
        (_w20, _w21, _w22, _w23) = (Vector256.Create(w.m20), Vector256.Create(w.m21), Vector256.Create(w.m22), Vector256.Create(w.m23));
        (_l00, _l01, _l02) = (Vector256.Create(l.m00), Vector256.Create(l.m01), Vector256.Create(l.m02));
        (_l10, _l11, _l12) = (Vector256.Create(l.m10), Vector256.Create(l.m11), Vector256.Create(l.m12));
        (_l20, _l21, _l22) = (Vector256.Create(l.m20), Vector256.Create(l.m21), Vector256.Create(l.m22));
        Vec3 d = field.dimension;
        (_dimensionX, _dimensionY, _dimensionZ) = (Vector256.Create(d.x), Vector256.Create(d.y), Vector256.Create(d.z));
        (_reciprocalX, _reciprocalY, _reciprocalZ) = (Vector256.Create(1f / d.x), Vector256.Create(1f / d.y), Vector256.Create(1f / d.z));
        _byReciprocal = VectorFieldStruct.Sampler.IsPowerOfTwo(d.x) && VectorFieldStruct.Sampler.IsPowerOfTwo(d.y) && VectorFieldStruct.Sampler.IsPowerOfTwo(d.z);
        int nx = field.field.height, ny = field.field.width, nz = field.field.depth;
        (_stepsX, _stepsY, _stepsZ) = (Vector256.Create((float)(nx - 1)), Vector256.Create((float)(ny - 1)), Vector256.Create((float)(nz - 1)));
        (_lastX, _lastY, _lastZ) = (Vector256.Create((float)(nx - 2)), Vector256.Create((float)(ny - 2)), Vector256.Create((float)(nz - 2)));
        _nx = nx;
        _ny = ny;
        // Grid neighbours in floats: a grid point is three of them.
        _rowStride = 3 * nx;
        _sliceStride = 3 * nx * ny;
    }

    /// <summary>How many indices a run over <paramref name="particles"/> particles has: one per group of eight.</summary>
    public static int GroupCount(int particles) => (particles + Lanes - 1) / Lanes;

    static float* Start(NativeArray<float> a) => (float*)Unsafe.AsPointer(ref a.AsSpan().GetPinnableReference());

    public void Execute(int group)
    {
        int start = group * Lanes;
        if (group < 0 || start >= _length) ThrowIndex(group);
        if (_length - start >= Lanes) Step(start);
        else
            for (int i = start; i < _length; i++) StepOne(i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Step(int i)
    {
        Vector256<float> px = Vector256.Load(_x + i), py = Vector256.Load(_y + i), pz = Vector256.Load(_z + i);
        // As Mat4.MultiplyPoint: ((m·0·x + m·1·y) + m·2·z) + m·3 in each row.
        Vector256<float> lx = _w00 * px + _w01 * py + _w02 * pz + _w03;
        Vector256<float> ly = _w10 * px + _w11 * py + _w12 * pz + _w13;
        Vector256<float> lz = _w20 * px + _w21 * py + _w22 * pz + _w23;
        Vector256<float> gx = (_byReciprocal ? lx * _reciprocalX : lx / _dimensionX) * _stepsX;
        Vector256<float> gy = (_byReciprocal ? ly * _reciprocalY : ly / _dimensionY) * _stepsY;
        Vector256<float> gz = (_byReciprocal ? lz * _reciprocalZ : lz / _dimensionZ) * _stepsZ;
        Vector256<int> cx = Cell(gx, _lastX), cy = Cell(gy, _lastY), cz = Cell(gz, _lastZ);
        Vector256<float> tx = gx - Vector256.ConvertToSingle(cx);
        Vector256<float> ty = gy - Vector256.ConvertToSingle(cy);
        Vector256<float> tz = gz - Vector256.ConvertToSingle(cz);
        Vector256<int> corner = (cx + (cy + cz * _ny) * _nx) * 3;
        Vector256<float> vx = Sample(_grid, corner, tx, ty, tz);
        Vector256<float> vy = Sample(_grid + 1, corner, tx, ty, tz);
        Vector256<float> vz = Sample(_grid + 2, corner, tx, ty, tz);
        // As Mat4.MultiplyVector, then a tenth of it added to the position.
        Vector256<float> tenth = Vector256.Create(0.1f);
        px += (_l00 * vx + _l01 * vy + _l02 * vz) * tenth;
        py += (_l10 * vx + _l11 * vy + _l12 * vz) * tenth;
        pz += (_l20 * vx + _l21 * vy + _l22 * vz) * tenth;
        Verlet(_x + i, _previousX + i, px);
        Verlet(_y + i, _previousY + i, py);
        Verlet(_z + i, _previousZ + i, pz);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Verlet(float* current, float* previous, Vector256<float> p)
    {
        Vector256.Store(p + (p - Vector256.Load(previous)), current);
        Vector256.Store(p, previous);
    }

    // The cell's first corner, clamped to the border cells; compared as floats so that a far or NaN position
    // cannot overflow the conversion. NaN and below zero give cell 0.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<int> Cell(Vector256<float> g, Vector256<float> last)
    {
        Vector256<float> f = Vector256.Floor(g);
        Vector256<float> clamped = Vector256.ConditionalSelect(Vector256.GreaterThan(f, last), last, f) & Vector256.GreaterThanOrEqual(f, Vector256<float>.Zero);
        return Vector256.ConvertToInt32Native(clamped);
    }

    // One component of the trilinear sample, along x first, as VectorFieldStruct.trilinearSample.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Vector256<float> Sample(float* g, Vector256<int> corner, Vector256<float> tx, Vector256<float> ty, Vector256<float> tz)
    {
        float* y1 = g + _rowStride, z1 = g + _sliceStride, yz1 = y1 + _sliceStride;
        Vector256<float> a = Lerp(Gather(g, corner), Gather(g + 3, corner), tx);
        Vector256<float> b = Lerp(Gather(y1, corner), Gather(y1 + 3, corner), tx);
        Vector256<float> c = Lerp(Gather(z1, corner), Gather(z1 + 3, corner), tx);
        Vector256<float> d = Lerp(Gather(yz1, corner), Gather(yz1 + 3, corner), tx);
        return Lerp(Lerp(a, b, ty), Lerp(c, d, ty), tz);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Gather(float* p, Vector256<int> i)
    {
        if (Avx2.IsSupported) return Avx2.GatherVector256(p, i, 4);
        return Vector256.Create(p[i.GetElement(0)], p[i.GetElement(1)], p[i.GetElement(2)], p[i.GetElement(3)],
            p[i.GetElement(4)], p[i.GetElement(5)], p[i.GetElement(6)], p[i.GetElement(7)]);
    }

    // As Vec3.LerpUnclamped: a + (b − a)·t.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Lerp(Vector256<float> a, Vector256<float> b, Vector256<float> t) => a + (b - a) * t;

    // The one-particle kernel, for the last few particles.
    void StepOne(int i)
    {
        Vector128<float> p = Vector128.Create(_x[i], _y[i], _z[i], 0f);
        p += _tail.sample(p) * Vector128.Create(0.1f);
        Vector128<float> next = p + (p - Vector128.Create(_previousX[i], _previousY[i], _previousZ[i], 0f));
        (_x[i], _y[i], _z[i]) = (next.GetElement(0), next.GetElement(1), next.GetElement(2));
        (_previousX[i], _previousY[i], _previousZ[i]) = (p.GetElement(0), p.GetElement(1), p.GetElement(2));
    }

    static void ThrowIndex(int group) => throw new IndexOutOfRangeException($"particle group {group} outside the job's arrays");
}
