using System.Runtime.CompilerServices;
using Plunge.Core;

namespace Plunge.Game;

public static partial class Constraints
{
    /// <summary><paramref name="point"/> turned by <paramref name="rotation"/> about <paramref name="pivot"/>.</summary>
    public static Vec3 RotateAroundPivot(Vec3 point, Vec3 pivot, Quat rotation) => pivot + rotation * (point - pivot);

    /// <summary>The least swing of <paramref name="rotation"/> that brings the object's axis into the cone.</summary>
    public static Quat ConstrainRotationToCone(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis, float maxAngle) =>
        LimitRotation(rotation, constraintAxis, objectLocalAxis, maxAngle);

    /// <summary>
    /// ConstrainRotationToCone. Inside the cone the swing is exactly the identity, so the rotation comes back
    /// unchanged.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Quat LimitRotation(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis, float maxAngle)
    {
        if (maxAngle >= 180f) return rotation;
        Vec3 w = rotation * objectLocalAxis;
        if (maxAngle <= 0f) return OntoAxis(rotation, w, constraintAxis);
        (float sin, float cos) = FastTrig.SinCos(maxAngle * DegToRad);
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
                // The turn is applied first and its length divided out after, so that the square root and the
                // division run beside the product instead of before it.
                float s = MathF.Sqrt(ss), overS = 1f / s;
                float big = lengths + cos * d + sin * s;
                float f = (cos * s - sin * d) * overS;
                float g = 1f / MathF.Sqrt(2f * lengths * big);
                Quat turned = new Quat(x.x * f, x.y * f, x.z * f, big) * rotation;
                return new Quat(turned.x * g, turned.y * g, turned.z * g, turned.w * g);
            }
        }
        return LimitByUnitVectors(rotation, w, constraintAxis, sin, cos);
    }

    // The rare inputs' paths, kept out of line so they do not use up the inlining budget of the callers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Quat OntoAxis(Quat rotation, Vec3 w, Vec3 constraintAxis) =>
        Quat.FromToRotation(w.Normalized, constraintAxis.Normalized) * rotation;

    [MethodImpl(MethodImplOptions.NoInlining)]
    static Quat LimitByUnitVectors(Quat rotation, Vec3 w, Vec3 constraintAxis, float sin, float cos)
    {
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

    // The twist reference is the constraint axis a crossed with itself turned 10° about x, which in closed form is
    // sin 10°·(a.y² + a.z², a.x·(a.z·tan 5° − a.y), −a.x·(a.y·tan 5° + a.z)). The cone limit takes axes of any
    // length, so the reference is left unnormalised, without the sine.
    const float TanHalfTilt = 0.08748866f;
    // Where the normalised reference was cut to zero (a length under 1e-5), here divided by sin 10°.
    const float NoReference = 1e-5f / 0.17364818f;

    /// <summary>
    /// The cone limit, then a limit of <paramref name="maxTwistAngle"/> on the twist about the object's axis.
    /// A constraint axis along x has no twist reference; the twist is then left free.
    /// </summary>
    public static Quat ConstrainRotationToConeWithTwist(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis,
        float maxAngle, float maxTwistAngle)
    {
        Quat r1 = LimitRotation(rotation, constraintAxis, objectLocalAxis, maxAngle);
        float ax = constraintAxis.x, ay = constraintAxis.y, az = constraintAxis.z;
        var p = new Vec3(ay * ay + az * az, ax * (az * TanHalfTilt - ay), -ax * (ay * TanHalfTilt + az));
        if (!(p.LengthSquared > NoReference * NoReference)) return r1;
        Quat swing = FromTo(objectLocalAxis, r1 * objectLocalAxis);
        // The swing is not of unit length, which only scales the twist limit's axis.
        return LimitRotation(r1, Turn(swing, p), p, maxTwistAngle);
    }
}
