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
    /// unchanged. The readable form, the swing onto the normalised edge, is RotationByEdge in
    /// tests/Plunge.Tests/Game/constraints/ConstraintsFormulaTests.cs, which checks this against it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Quat LimitRotation(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis, float maxAngle)
    {
        if (maxAngle >= 180f) return rotation;
        if (maxAngle <= 0f) return OntoAxis(rotation, objectLocalAxis, constraintAxis);
        Vec3 w = rotation * objectLocalAxis;
        (float sin, float cos) = FastTrig.SinCos(maxAngle * DegToRad);
        float ww = Vec3.Dot(w, w), aa = Vec3.Dot(constraintAxis, constraintAxis);
        // Lengths in this range keep every product below it finite and normal; others take the doubles.
        if (ww > 2e-10f && aa > 2e-10f && ww < 1e18f && aa < 1e18f)
        {
            float lengths = MathF.Sqrt(ww * aa), d = Vec3.Dot(w, constraintAxis);
            Vec3 x = Vec3.Cross(w, constraintAxis);
            float ss = Vec3.Dot(x, x), s = MathF.Sqrt(ss);
            // sin(maxAngle − angle) ≥ 0: inside, by a test that keeps its precision at 0° and 180°.
            if (d * sin >= s * cos) return rotation;
            if (ss >= 1e-10f * (ww * aa) && !(d < 0f && ss < 1e-2f * (ww * aa)))
            {
                // The swing from w to the cone's edge, without normalising w or the axis: it is
                // (x·(cos·S − sin·d)/S, W), W = |w||axis| + cos·d + sin·S, and its squared length is 2·|w||axis|·W.
                // The turn is applied first and its length divided out after, so that the square root and the
                // division run beside the product instead of before it.
                float overS = 1f / s;
                float big = lengths + cos * d + sin * s;
                float f = (cos * s - sin * d) * overS;
                float g = 1f / MathF.Sqrt(2f * lengths * big);
                Quat turned = new Quat(x.x * f, x.y * f, x.z * f, big) * rotation;
                return new Quat(turned.x * g, turned.y * g, turned.z * g, turned.w * g);
            }
        }
        // Nearly parallel or opposite, where the float plane of the two is too coarse, or lengths out of range.
        return LimitRotationInDoubles(rotation, objectLocalAxis, constraintAxis, maxAngle);
    }

    // The twist reference is the constraint axis a crossed with itself turned 10° about x, which in closed form is
    // sin 10°·(a.y² + a.z², a.x·(a.z·tan 5° − a.y), −a.x·(a.y·tan 5° + a.z)). The cone limit takes axes of any
    // length, so the reference is left unnormalised, without the sine; its length is about |a|²·sin(a, x).
    const float TanHalfTilt = 0.08748866f;
    // Where the reference of a unit axis has no direction (an axis within 0.003° of x), here divided by sin 10°.
    const float NoReference = 1e-5f / 0.17364818f;

    /// <summary>
    /// The cone limit, then a limit of <paramref name="maxTwistAngle"/> on the twist about the object's axis.
    /// A constraint axis along x has no twist reference; the twist is then left free.
    /// </summary>
    public static Quat ConstrainRotationToConeWithTwist(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis,
        float maxAngle, float maxTwistAngle) =>
        ConeWithTwistInOnePass(rotation, constraintAxis, objectLocalAxis, maxAngle, maxTwistAngle, out Quat result)
            ? result
            : ConeWithTwistInSteps(rotation, constraintAxis, objectLocalAxis, maxAngle, maxTwistAngle);

    /// <summary>
    /// The usual inputs in one pass: both limits between 0 and 180°, lengths within 1e-3..1e3 and no nearly opposite
    /// directions; false for every other input. The two limits follow each other through one chain of square roots,
    /// so the pass keeps the turns unnormalised and divides their lengths out once, at the end. It calls nothing, so
    /// its inputs stay in registers (with a fallback call among its branches, the JIT kept them on the stack and the
    /// op's latency doubled).
    /// </summary>
    static bool ConeWithTwistInOnePass(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis, float maxAngle,
        float maxTwistAngle, out Quat result)
    {
        result = default;
        if (!(maxAngle > 0f && maxAngle < 180f && maxTwistAngle > 0f && maxTwistAngle < 180f))
            return false;
        Vec3 local = objectLocalAxis, axis = constraintAxis;
        Vec3 p = TwistReference(axis);
        Vec3 w = rotation * local, wp = rotation * p;
        float ww = Vec3.Dot(w, w), aa = Vec3.Dot(axis, axis), oo = Vec3.Dot(local, local);
        if (!(ww > 1e-6f && ww < 1e6f && aa > 1e-6f && aa < 1e6f && oo > 1e-6f && oo < 1e6f
              && p.LengthSquared > NoReference * NoReference * (aa * aa)))
            return false;
        (float sin, float cos) = FastTrig.SinCos(maxAngle * DegToRad);
        (float sinT, float cosT) = FastTrig.SinCos(maxTwistAngle * DegToRad);

        // The cone limit as in LimitRotation: turn (unnormalised, squared length turnSquared) carries w to the
        // cone's edge c, here of the axis' length, which also fixes the swing's scale.
        float lengths = MathF.Sqrt(ww * aa), d = Vec3.Dot(w, axis);
        Vec3 x = Vec3.Cross(w, axis);
        float ss = Vec3.Dot(x, x), s = MathF.Sqrt(ss);
        Quat turned;
        Vec3 c, w2;
        float ac, turnSquared;
        // Inside when sin(maxAngle − angle) ≥ 0, exact near 0° and 180° (as in LimitRotation).
        if (d * sin >= s * cos)
        {
            turned = rotation;
            turnSquared = 1f;
            c = w;
            ac = MathF.Sqrt(oo * ww);
            w2 = wp;
        }
        else
        {
            if (!(ss >= 1e-10f * (ww * aa)) || d < 0f && ss < 1e-2f * (ww * aa))
                return false;
            // 1/S as S·(1/S²): the division runs beside the square root instead of after it.
            float overS = s * (1f / ss);
            float f = cos - sin * d * overS, big = lengths + cos * d + sin * s;
            var turn = new Quat(x.x * f, x.y * f, x.z * f, big);
            turned = turn * rotation;
            turnSquared = 2f * lengths * big;
            c = axis * f + w * (sin * aa * overS);
            ac = MathF.Sqrt(oo * aa);
            w2 = Turn(turn, wp);
        }

        // The swing from the object's axis to c carries the reference p; the twist limit then brings the
        // object's p to within maxTwistAngle of it.
        float ad = Vec3.Dot(local, c);
        // Nearly opposite (within about 5.7°), the swing's plane rests on the last bits: the steps take it.
        if (ad <= -0.995f * ac)
            return false;
        Vec3 ax = Vec3.Cross(local, c);
        Vec3 t = Turn(new Quat(ax.x, ax.y, ax.z, ac + ad), p);
        float ww2 = Vec3.Dot(w2, w2), tt = Vec3.Dot(t, t), both = ww2 * tt;
        if (!(both > 1e-30f && both < 1e30f))
            return false;
        float lengths2 = MathF.Sqrt(both), d2 = Vec3.Dot(w2, t);
        Vec3 x2 = Vec3.Cross(w2, t);
        float ss2 = Vec3.Dot(x2, x2), s2 = MathF.Sqrt(ss2);
        if (d2 * sinT >= s2 * cosT)
        {
            result = Scaled(turned, 1f / MathF.Sqrt(turnSquared));
            return true;
        }
        if (!(ss2 >= 1e-10f * both) || d2 < 0f && ss2 < 1e-2f * both)
            return false;
        float overS2 = s2 * (1f / ss2);
        float f2 = cosT - sinT * d2 * overS2, big2 = lengths2 + cosT * d2 + sinT * s2;
        float squared = turnSquared * (2f * lengths2 * big2);
        if (!(squared > 1e-30f && squared < 1e30f))
            return false;
        result = Scaled(new Quat(x2.x * f2, x2.y * f2, x2.z * f2, big2) * turned, 1f / MathF.Sqrt(squared));
        return true;
    }

    /// <summary>The steps as they are defined: the cone limit, the swing, then the limit that bounds the twist.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Quat ConeWithTwistInSteps(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis, float maxAngle, float maxTwistAngle)
    {
        Quat r1 = LimitRotation(rotation, constraintAxis, objectLocalAxis, maxAngle);
        D3 p = TwistDirectionInDoubles(constraintAxis);
        return p.Dot(p) == 0.0 ? r1 : TwistInDoubles(r1, objectLocalAxis, p, maxTwistAngle);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Quat Scaled(Quat q, float k) => new(q.x * k, q.y * k, q.z * k, q.w * k);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vec3 TwistReference(Vec3 axis) => new(axis.y * axis.y + axis.z * axis.z,
        axis.x * (axis.z * TanHalfTilt - axis.y), -axis.x * (axis.y * TanHalfTilt + axis.z));
}
