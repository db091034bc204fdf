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
        Vec3 rod = p - oldPoint, toNew = p - newPoint;
        Quat q = FromTo(rod, toNew);
        if (fastApproximate) node.Position = FastConstrainDistance(p, newPoint, rod.LengthSquared);
        else
        {
            // ConstrainDistance(p, newPoint, |rod|) with one division in place of three.
            float length = toNew.Length;
            node.Position = length > Vec3.NormalizeEpsilon ? newPoint + toNew * (rod.Length / length) : newPoint;
        }
        node.Rotation = q * node.Rotation;
    }

    /// <summary>
    /// Moves <paramref name="node"/> with a point that turned about <paramref name="anchor"/> from
    /// <paramref name="oldPoint"/> to <paramref name="newPoint"/>, shifted by whatever the turn leaves over.
    /// </summary>
    public static void ConstrainToPoint(SceneNode node, Vec3 oldPoint, Vec3 newPoint, Vec3 anchor)
    {
        // A root's local values on a path without calls, as in RotateToPoint.
        if (node.Parent == null && FromTo(oldPoint - anchor, newPoint - anchor, out Quat q))
        {
            node.LocalPosition = Anchored(q, node.LocalPosition, oldPoint, newPoint);
            node.LocalRotation = q * node.LocalRotation;
        }
        else ConstrainToPointInGeneral(node, oldPoint, newPoint, anchor);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ConstrainToPointInGeneral(SceneNode node, Vec3 oldPoint, Vec3 newPoint, Vec3 anchor)
    {
        Quat q = FromTo(oldPoint - anchor, newPoint - anchor);
        node.Position = Anchored(q, node.Position, oldPoint, newPoint);
        node.Rotation = q * node.Rotation;
    }

    // The node turned about the anchor and shifted by what the turned old point misses: the anchor cancels,
    // leaving newPoint + q·(position − oldPoint), one turn instead of two.
    // One division for the squared length, not one per component.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vec3 Anchored(Quat q, Vec3 position, Vec3 oldPoint, Vec3 newPoint) =>
        newPoint + Turn(q, position - oldPoint) * (1f / Quat.Dot(q, q));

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
        // A root's world values are its local ones, read and written without a call, and the usual inputs take a
        // path without one either: with no call among its branches the JIT keeps the inputs in registers.
        Vec3 p = node.LocalPosition;
        if (node.Parent == null && FractionOfFromTo(p - oldPoint, p - newPoint, alpha, out Quat turn))
            node.LocalRotation = turn * node.LocalRotation;
        else RotateToPointInGeneral(node, oldPoint, newPoint, alpha);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void RotateToPointInGeneral(SceneNode node, Vec3 oldPoint, Vec3 newPoint, float alpha)
    {
        Vec3 p = node.Position;
        if (!FractionOfFromTo(p - oldPoint, p - newPoint, alpha, out Quat turn))
            turn = TurnFraction(Quat.FromToRotation(p - oldPoint, p - newPoint), alpha);
        // The slerp from r0 to q·r0 is the fraction of q applied to r0, for the unit r0 a node holds.
        node.Rotation = turn * node.Rotation;
    }

    /// <summary>
    /// TurnFraction of the from-to rotation, up to length, read off the two vectors: the turn's half-angle is
    /// half the angle between them and its axis is their cross product. False for lengths outside 0.001..1e6 and
    /// nearly opposite directions, which take the library's from-to rotation.
    /// </summary>
    static bool FractionOfFromTo(Vec3 from, Vec3 to, float t, out Quat turn)
    {
        turn = default;
        float ff = Vec3.Dot(from, from), tt = Vec3.Dot(to, to);
        if (!(ff > 1e-6f && tt > 1e-6f && ff < 1e12f && tt < 1e12f)) return false;
        float lengths = MathF.Sqrt(ff * tt);
        float d = Vec3.Dot(from, to);
        if (d <= (-1f + 1e-7f) * lengths) return false;
        t = Mathx.Clamp01(t);
        Vec3 c = Vec3.Cross(from, to);
        float w = lengths + d;
        // Where the slerp would interpolate linearly: its half-angle's cosine above 0.9995.
        if (d > 0.9980005f * lengths)
        {
            float k = 1f / MathF.Sqrt(2f * lengths * w);
            turn = new Quat(c.x * k * t, c.y * k * t, c.z * k * t, 1f + (w * k - 1f) * t);
            return true;
        }
        (float sin, float cos) = FastTrig.SinCos(t * 0.5f * FastTrig.Acos(d / lengths));
        // Scaled by |c| rather than divided by it, which the setter's normalising undoes: |c| is at least
        // 0.06·|from||to| here, and below 1e12.
        float size = MathF.Sqrt(c.LengthSquared);
        turn = new Quat(c.x * sin, c.y * sin, c.z * sin, cos * size);
        return true;
    }

    /// <summary>
    /// The from-to rotation up to its length, (f × t, |f||t| + f·t): one square root for both lengths and none
    /// for the result, whose length lies between 4e-10 and 2e12 (the node's rotation setter normalises it; turns of
    /// vectors go through Turn). Lengths outside 0.001..1e6, and nearly opposite directions, take the general form.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Quat FromTo(Vec3 from, Vec3 to) => FromTo(from, to, out Quat q) ? q : GeneralFromTo(from, to);

    /// <summary>FromTo, or false where it takes the general form.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool FromTo(Vec3 from, Vec3 to, out Quat q)
    {
        q = default;
        float ff = Vec3.Dot(from, from), tt = Vec3.Dot(to, to);
        if (!(ff > 1e-6f && tt > 1e-6f && ff < 1e12f && tt < 1e12f)) return false;
        float lengths = MathF.Sqrt(ff * tt);
        float d = Vec3.Dot(from, to);
        if (d <= (-1f + 1e-7f) * lengths) return false;
        q = new Quat(from.y * to.z - from.z * to.y, from.z * to.x - from.x * to.z, from.x * to.y - from.y * to.x,
            lengths + d);
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static Quat GeneralFromTo(Vec3 from, Vec3 to) => Quat.FromToRotation(from, to);

    /// <summary>q·v·q* for a q of any length: v turned by q's rotation and scaled by q's squared length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vec3 Turn(Quat q, Vec3 v)
    {
        float a = q.w * q.w - (q.x * q.x + q.y * q.y + q.z * q.z);
        float b = 2f * (q.x * v.x + q.y * v.y + q.z * v.z), c = 2f * q.w;
        return new Vec3(
            a * v.x + b * q.x + c * (q.y * v.z - q.z * v.y),
            a * v.y + b * q.y + c * (q.z * v.x - q.x * v.z),
            a * v.z + b * q.z + c * (q.x * v.y - q.y * v.x));
    }

    /// <summary>
    /// Quat.Slerp(identity, q, t) for a unit q, up to its length, which the node's rotation setter restores: with d = cos θ
    /// the slerp's weights reduce to (q.xyz · sin tθ / sin θ, cos tθ), one arc cosine and one sine-cosine.
    /// </summary>
    static Quat TurnFraction(Quat q, float t)
    {
        t = Mathx.Clamp01(t);
        if (q.w < 0f) q = new Quat(-q.x, -q.y, -q.z, -q.w);
        float d = q.w;
        if (d > 0.9995f) return new Quat(q.x * t, q.y * t, q.z * t, 1f + (d - 1f) * t);
        (float sin, float cos) = FastTrig.SinCos(t * FastTrig.Acos(d));
        float k = sin / MathF.Sqrt((1f - d) * (1f + d));
        return new Quat(q.x * k, q.y * k, q.z * k, cos);
    }
}
