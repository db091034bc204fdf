using Plunge.Core;

namespace Plunge.Game;

public static partial class Constraints
{
    /// <summary>
    /// Drags <paramref name="node"/> like the end of a rigid rod whose other end moved from
    /// <paramref name="oldPoint"/> to <paramref name="newPoint"/>; it swings with the rod.
    /// </summary>
    public static void ConstrainToPoint(SceneNode node, Vec3 oldPoint, Vec3 newPoint, bool fastApproximate)
    {
        Vec3 p = node.Position;
        Vec3 rod = p - oldPoint;
        Quat q = Quat.FromToRotation(rod, p - newPoint);
        node.Position = fastApproximate
            ? FastConstrainDistance(p, newPoint, rod.LengthSquared)
            : ConstrainDistance(p, newPoint, rod.Length);
        node.Rotation = q * node.Rotation;
    }

    /// <summary>
    /// Moves <paramref name="node"/> with a point that turned about <paramref name="anchor"/> from
    /// <paramref name="oldPoint"/> to <paramref name="newPoint"/>, shifted by whatever the turn leaves over.
    /// </summary>
    public static void ConstrainToPoint(SceneNode node, Vec3 oldPoint, Vec3 newPoint, Vec3 anchor)
    {
        Quat q = Quat.FromToRotation(oldPoint - anchor, newPoint - anchor);
        Vec3 turnedOld = RotateAroundPivot(oldPoint, anchor, q);
        node.Position = RotateAroundPivot(node.Position, anchor, q) + (newPoint - turnedOld);
        node.Rotation = q * node.Rotation;
    }

    /// <summary>The position turns by all of <paramref name="rotation"/>; the orientation by the fraction <paramref name="alpha"/>.</summary>
    public static void RotateAroundPivot(SceneNode node, Vec3 pivot, Quat rotation, float alpha)
    {
        Quat partial = Quat.Slerp(Quat.identity, rotation, alpha);
        node.Position = RotateAroundPivot(node.Position, pivot, rotation);
        node.Rotation = partial * node.Rotation;
    }

    /// <summary>Aims <paramref name="node"/> after a point that moved; its position stays.</summary>
    public static void RotateToPoint(SceneNode node, Vec3 oldPoint, Vec3 newPoint, float alpha)
    {
        Quat r0 = node.Rotation;
        Vec3 p = node.Position;
        Quat q = Quat.FromToRotation(p - oldPoint, p - newPoint);
        node.Rotation = Quat.Slerp(r0, q * r0, alpha);
    }
}
