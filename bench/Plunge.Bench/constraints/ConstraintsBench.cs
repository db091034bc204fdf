/*
 * Times single calls into Constraints on fixed inputs held in fields, so every invocation repeats
 * the same case. The operations on plain values return their result, which the benchmark harness
 * consumes, so the call can't be optimised away. The others change a SceneNode in place: they set
 * the position of one node shared through a field, make the call, then return the position or
 * rotation they read back. The node is created directly and belongs to no runtime, so no setup or
 * cleanup is needed.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>Each pure constraint operation on representative, non-degenerate inputs.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ConstraintsBench
{
    /// <summary>
    /// Lies about 3.18 from _a, so the 1.5 distance limit really has to pull it in.
    /// </summary>
    Vec3 _p = new(1.3f, 2.1f, -0.7f);
    Vec3 _a = new(-1f, 0.2f, 0.4f);
    Vec3 _b = new(2f, 1.1f, -0.3f);
    Vec3 _c = new(0.4f, -1.5f, 1.2f);
    Vec3 _d = new(0.9f, 2.5f, 1.7f);
    /// <summary>
    /// Not unit length (about 1.02), so the operations that take it are measured with an
    /// unnormalised axis.
    /// </summary>
    Vec3 _normal = new(0.2f, 1f, 0.1f);
    Ray _rayA = new(new Vec3(0f, 0f, 0f), new Vec3(1f, 0.2f, 0f));
    Ray _rayB = new(new Vec3(1f, -1f, 2f), new Vec3(0f, 1f, 0.3f));
    Quat _rotation = Quat.Euler(35f, 60f, -20f);
    readonly CapsuleShape _capsule = new(1, 3f, 0.5f, new Vec3(0f, 0.2f, 0f),
        Mat4.TRS(new Vec3(0.5f, 1f, 0f), Quat.Euler(10f, 20f, 30f), Vec3.one), Quat.Euler(10f, 20f, 30f));

    [Benchmark] public Vec3 Perpendicular() => Constraints.Perpendicular(_p);
    [Benchmark] public Vec3 ConstrainToNormal() => Constraints.ConstrainToNormal(_p, _normal, 20f);
    [Benchmark] public Vec3 ConstrainToCone() => Constraints.ConstrainToCone(_p, _a, _normal, 20f);
    [Benchmark] public Vec3 ConstrainDistance() => Constraints.ConstrainDistance(_p, _a, 1.5f);
    /// <summary>
    /// The limit here is 1.5 squared, the square of the one given to ConstrainDistance, so change
    /// the two together to keep them comparable.
    /// </summary>
    [Benchmark] public Vec3 FastConstrainDistance() => Constraints.FastConstrainDistance(_p, _a, 2.25f);
    /// <summary>
    /// The projection of _p falls about 0.91 of the way from _a to _b, so this measures the
    /// interior of the segment and not a clamped end.
    /// </summary>
    [Benchmark] public Vec3 ConstrainToSegment() => Constraints.ConstrainToSegment(_p, _a, _b);
    [Benchmark] public Vec3 ConstrainToPlane() => Constraints.ConstrainToPlane(_p, _a, _normal);
    [Benchmark] public float ClosestTimeOnSegmentToLine() => Constraints.ClosestTimeOnSegmentToLine(_a, _b, _c, _d);
    [Benchmark] public float ClosestTimeOnRayToRay() => Constraints.ClosestTimeOnRayToRay(_rayA, _rayB);
    [Benchmark] public Vec3 ClosestPointOnRayToRay() => Constraints.ClosestPointOnRayToRay(_rayA, _rayB);
    [Benchmark] public Vec3 ClosestPointOnSegmentToLine() => Constraints.ClosestPointOnSegmentToLine(_a, _b, _c, _d);

    [Benchmark]
    public Vec3 ClosestPointSegmentToSegment()
    {
        // Both out points go into the returned sum, so neither can be discarded as unused work.
        Constraints.ClosestPointSegmentToSegment(_a, _b, _c, _d, out Vec3 p1, out Vec3 p2);
        return p1 + p2;
    }

    /// <summary>
    /// _p is about 1.25 from the segment, outside the 0.5 radius.
    /// </summary>
    [Benchmark] public Vec3 ConstrainToCapsule() => Constraints.ConstrainToCapsule(_p, _a, _b, 0.5f, false);
    [Benchmark] public Vec3 ClosestPointOnCapsule() => Constraints.ClosestPointOnCapsule(_p, _capsule);
    [Benchmark] public Vec3 ClosestPointToBiCapsule() => Constraints.closestPointToBiCapsule(_p, _a, _b, 0.8f, 0.3f, out _);
    [Benchmark] public float ClosestPointCapsuleOnPlane() => Constraints.ClosestPointCapsuleOnPlane(_capsule, _a, _normal).w;
    [Benchmark] public Vec3 ConstrainToTriangle() => Constraints.ConstrainToTriangle(_p, _a, _b, _c);
    [Benchmark] public Vec3 RotateAroundPivotPoint() => Constraints.RotateAroundPivot(_p, _a, _rotation);
    [Benchmark] public Quat ConstrainRotationToCone() => Constraints.ConstrainRotationToCone(_rotation, _normal, Vec3.up, 20f);

    readonly SceneNode _node = new("bench");

    [Benchmark]
    public Vec3 ConstrainToPointRod()
    {
        // The call moves the node, so the position is put back first; otherwise every call after
        // the first would start from an already constrained point. The assignment is part of the
        // measured time.
        _node.Position = _p;
        Constraints.ConstrainToPoint(_node, _a, _b, false);
        return _node.Position;
    }

    [Benchmark]
    public Vec3 ConstrainToPointRodFast()
    {
        // Same inputs as ConstrainToPointRod, with only the last flag changed, so the two figures
        // can be compared directly.
        _node.Position = _p;
        Constraints.ConstrainToPoint(_node, _a, _b, true);
        return _node.Position;
    }

    [Benchmark]
    public Vec3 ConstrainToPointAnchor()
    {
        _node.Position = _p;
        Constraints.ConstrainToPoint(_node, _a, _b, _c);
        return _node.Position;
    }

    [Benchmark]
    public Vec3 RotateAroundPivotNode()
    {
        _node.Position = _p;
        Constraints.RotateAroundPivot(_node, _a, _rotation, 0.5f);
        return _node.Position;
    }

    [Benchmark]
    public Quat RotateToPoint()
    {
        _node.Position = _p;
        Constraints.RotateToPoint(_node, _a, _b, 0.5f);
        return _node.Rotation;
    }

    [Benchmark]
    public Quat ConstrainRotationToConeWithTwist() =>
        Constraints.ConstrainRotationToConeWithTwist(_rotation, _normal, Vec3.up, 20f, 15f);
}
