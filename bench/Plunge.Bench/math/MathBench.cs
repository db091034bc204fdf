/*
 * Times single vector, quaternion and matrix operations, each returning its result so that the JIT
 * cannot discard the work.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;

namespace Plunge.Bench;

[MemoryDiagnoser]
public class MathBench
{
    /// <summary>
    /// Neither parallel nor unit length: about 49° apart, so Slerp and FromToRotation get an
    /// ordinary case and not a degenerate one.
    /// </summary>
    Vec3 _a = new(1f, 2f, 3f), _b = new(-2f, 0.5f, 4f);
    Quat _q = Quat.Euler(10f, 20f, 30f), _r = Quat.Euler(-40f, 5f, 60f);
    /// <summary>
    /// The uneven scale (1, 2, 1) means the inverse is not simply a transposed rotation and a moved
    /// origin.
    /// </summary>
    Mat4 _m = Mat4.TRS(new Vec3(1f, 2f, 3f), Quat.Euler(10f, 20f, 30f), new Vec3(1f, 2f, 1f));

    [Benchmark] public Vec3 Vec3Normalized() => (_a + _b).Normalized;
    [Benchmark] public Vec3 Vec3Cross() => Vec3.Cross(_a, _b);
    [Benchmark] public Vec3 Vec3Slerp() => Vec3.Slerp(_a, _b, 0.3f);
    [Benchmark] public Vec3 QuatRotateVector() => _q * _a;
    [Benchmark] public Quat QuatMultiply() => _q * _r;
    [Benchmark] public Quat QuatSlerp() => Quat.Slerp(_q, _r, 0.3f);
    [Benchmark] public Quat QuatEuler() => Quat.Euler(10f, 20f, 30f);
    [Benchmark] public Vec3 QuatEulerAngles() => _q.EulerAngles;
    [Benchmark] public Quat QuatLookRotation() => Quat.LookRotation(_a, Vec3.up);
    [Benchmark] public Quat QuatFromTo() => Quat.FromToRotation(_a, _b);
    [Benchmark] public Mat4 Mat4Trs() => Mat4.TRS(_a, _q, Vec3.one);
    [Benchmark] public Mat4 Mat4Inverse() => _m.Inverse;
    [Benchmark] public Vec3 Mat4MultiplyPoint() => _m.MultiplyPoint(_a);
}
