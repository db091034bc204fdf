using System.Runtime.CompilerServices;
using Plunge.Core;

namespace Plunge.Game;

public static partial class Constraints
{
    /// <summary><paramref name="point"/> turned by <paramref name="rotation"/> about <paramref name="pivot"/>.</summary>
    public static Vec3 RotateAroundPivot(Vec3 point, Vec3 pivot, Quat rotation) => pivot + rotation * (point - pivot);

    /// <summary>The least swing of <paramref name="rotation"/> that brings the object's axis into the cone.</summary>
    public static Quat ConstrainRotationToCone(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis, float maxAngle) =>
        LimitRotation(rotation, constraintAxis, objectLocalAxis, maxAngle, ref _cone);

    /// <summary>
    /// ConstrainRotationToCone with the cone's sine and cosine kept in <paramref name="trig"/>. Inside the cone the
    /// swing is exactly the identity, so the rotation comes back unchanged.
    /// </summary>
    static Quat LimitRotation(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis, float maxAngle, ref ConeTrig trig)
    {
        if (maxAngle >= 180f) return rotation;
        Vec3 w = rotation * objectLocalAxis;
        if (maxAngle <= 0f) return Quat.FromToRotation(w.Normalized, constraintAxis.Normalized) * rotation;
        trig.Set(maxAngle);
        float sin = trig.sin, cos = trig.cos;
        float ww = Vec3.Dot(w, w), aa = Vec3.Dot(constraintAxis, constraintAxis);
        // Lengths in this range keep every product below it finite and normal; others take the normalising form.
        if (ww > 2e-10f && aa > 2e-10f && ww < 1e18f && aa < 1e18f)
        {
            float lengths = MathF.Sqrt(ww * aa), d = Vec3.Dot(w, constraintAxis);
            if (d >= cos * lengths) return rotation;
            Vec3 x = Vec3.Cross(w, constraintAxis);
            float ss = Vec3.Dot(x, x);
            if (ss >= 1e-10f * (ww * aa))
            {
                // The swing from w to the cone's edge, without normalising w or the axis: with S = |x| it is
                // (x·(cos·S − sin·d)/S, W), W = |w||axis| + cos·d + sin·S, and its squared length is 2·|w||axis|·W.
                float s = MathF.Sqrt(ss);
                float big = lengths + cos * d + sin * s;
                float g = 1f / MathF.Sqrt(2f * lengths * big);
                float f = (cos * s - sin * d) * g / s;
                return new Quat(x.x * f, x.y * f, x.z * f, big * g) * rotation;
            }
        }
        Vec3 u = w.Normalized;
        return LimitToCone(u, constraintAxis.Normalized, sin, cos, out Vec3 limited) ? Swing(u, limited) * rotation : rotation;
    }

    /// <summary>
    /// The shortest turn from unit <paramref name="from"/> to unit <paramref name="to"/>, which are less than
    /// 180 degrees apart (the cone's edge always is).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Quat Swing(Vec3 from, Vec3 to)
    {
        float x = from.y * to.z - from.z * to.y, y = from.z * to.x - from.x * to.z, z = from.x * to.y - from.y * to.x;
        float w = 1f + from.x * to.x + from.y * to.y + from.z * to.z;
        float k = 1f / MathF.Sqrt(x * x + y * y + z * z + w * w);
        return new Quat(x * k, y * k, z * k, w * k);
    }

    // The twist reference: the constraint axis turned by this, crossed with itself.
    static readonly Quat TwistTilt = Quat.Euler(10f, 0f, 0f);

    /// <summary>
    /// The cone limit, then a limit of <paramref name="maxTwistAngle"/> on the twist about the object's axis.
    /// A constraint axis along x has no twist reference; the twist is then left free.
    /// </summary>
    public static Quat ConstrainRotationToConeWithTwist(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis,
        float maxAngle, float maxTwistAngle)
    {
        Quat r1 = LimitRotation(rotation, constraintAxis, objectLocalAxis, maxAngle, ref _cone);
        Vec3 p = Vec3.Cross(constraintAxis, TwistTilt * constraintAxis).Normalized;
        if (p.LengthSquared == 0f) return r1;
        Quat swing = FromTo(objectLocalAxis, r1 * objectLocalAxis);
        // The swing is not of unit length, which only scales the twist limit's axis. The twist's half-angle has
        // its own cache, so the two limits do not take turns evicting each other.
        return LimitRotation(r1, Turn(swing, p), p, maxTwistAngle, ref _twistCone);
    }
}
