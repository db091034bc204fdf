using System.Runtime.CompilerServices;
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
        Quat q = FromTo(rod, p - newPoint);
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
        Quat q = FromTo(oldPoint - anchor, newPoint - anchor);
        // The node turned about the anchor and shifted by what the turned old point misses: the anchor cancels,
        // leaving newPoint + q·(position − oldPoint), one turn instead of two.
        node.Position = newPoint + q * (node.Position - oldPoint);
        node.Rotation = q * node.Rotation;
    }

    /// <summary>The position turns by all of <paramref name="rotation"/>; the orientation by the fraction <paramref name="alpha"/>.</summary>
    public static void RotateAroundPivot(SceneNode node, Vec3 pivot, Quat rotation, float alpha)
    {
        Quat partial = TurnFraction(rotation, alpha);
        node.Position = RotateAroundPivot(node.Position, pivot, rotation);
        node.Rotation = partial * node.Rotation;
    }

    /// <summary>Aims <paramref name="node"/> after a point that moved; its position stays.</summary>
    public static void RotateToPoint(SceneNode node, Vec3 oldPoint, Vec3 newPoint, float alpha)
    {
        Vec3 p = node.Position;
        // The slerp from r0 to q·r0 is the fraction of q applied to r0, for the unit r0 a node holds.
        node.Rotation = TurnFraction(FromTo(p - oldPoint, p - newPoint), alpha) * node.Rotation;
    }

    /// <summary>
    /// The from-to rotation with both lengths in one square root: (f × t, |f||t| + f·t), normalised. Very short
    /// or very long vectors, and nearly opposite ones, take the general form.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Quat FromTo(Vec3 from, Vec3 to)
    {
        float ff = Vec3.Dot(from, from), tt = Vec3.Dot(to, to);
        if (!(ff > 2e-10f && tt > 2e-10f && ff < 1e30f && tt < 1e30f)) return Quat.FromToRotation(from, to);
        float lengths = MathF.Sqrt(ff * tt);
        float d = Vec3.Dot(from, to);
        if (d <= (-1f + 1e-7f) * lengths) return Quat.FromToRotation(from, to);
        float x = from.y * to.z - from.z * to.y, y = from.z * to.x - from.x * to.z, z = from.x * to.y - from.y * to.x;
        float w = lengths + d;
        float k = 1f / MathF.Sqrt(x * x + y * y + z * z + w * w);
        return new Quat(x * k, y * k, z * k, w * k);
    }

    /// <summary>
    /// Quat.Slerp(identity, q, t) up to its length, which the node's rotation setter restores: with d = cos θ
    /// the slerp's weights reduce to (q.xyz · sin tθ / sin θ, cos tθ), one arc cosine and one sine-cosine.
    /// </summary>
    static Quat TurnFraction(Quat q, float t)
    {
        t = Mathx.Clamp01(t);
        if (q.w < 0f) q = new Quat(-q.x, -q.y, -q.z, -q.w);
        float d = q.w;
        if (d > 0.9995f) return new Quat(q.x * t, q.y * t, q.z * t, 1f + (d - 1f) * t);
        (float sin, float cos) = MathF.SinCos(t * MathF.Acos(d));
        float k = sin / MathF.Sqrt((1f - d) * (1f + d));
        return new Quat(q.x * k, q.y * k, q.z * k, cos);
    }
}
