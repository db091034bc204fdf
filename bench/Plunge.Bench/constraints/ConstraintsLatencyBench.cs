using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>
/// The rotation limits with each call waiting on the one before: a call's result is the next call's rotation,
/// and the constraint axis alternates between two 90° apart, so every call starts outside its cone. These read
/// how long one call takes from input to result, where <see cref="ConstraintsBench"/> lets calls overlap.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ConstraintsLatencyBench
{
    const int Calls = 100;

    Quat _rotation = Quat.Euler(35f, 60f, -20f);
    Vec3 _axisA = new(0.2f, 1f, 0.1f);
    Vec3 _axisB = new(1f, -0.2f, 0.1f);

    [Benchmark(OperationsPerInvoke = Calls)]
    public Quat ConstrainRotationToCone()
    {
        Quat r = _rotation;
        for (int i = 0; i < Calls; i += 2)
        {
            r = Constraints.ConstrainRotationToCone(r, _axisA, Vec3.up, 20f);
            r = Constraints.ConstrainRotationToCone(r, _axisB, Vec3.up, 20f);
        }
        return r;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public Quat ConstrainRotationToConeWithTwist()
    {
        Quat r = _rotation;
        for (int i = 0; i < Calls; i += 2)
        {
            r = Constraints.ConstrainRotationToConeWithTwist(r, _axisA, Vec3.up, 20f, 15f);
            r = Constraints.ConstrainRotationToConeWithTwist(r, _axisB, Vec3.up, 20f, 15f);
        }
        return r;
    }
}
