using System.Runtime.CompilerServices;
using Plunge.Core;

namespace Plunge.Game;

public static partial class Constraints
{
    /// <summary><paramref name="point"/> turned by <paramref name="rotation"/> about <paramref name="pivot"/>.</summary>
    public static Vec3 RotateAroundPivot(Vec3 point, Vec3 pivot, Quat rotation) => pivot + rotation * (point - pivot);

    /// <summary>The least swing of <paramref name="rotation"/> that brings the object's axis into the cone.</summary>
    public static Quat ConstrainRotationToCone(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis, float maxAngle)
    {
        // Inside the cone the swing is exactly the identity, so the rotation comes back unchanged.
        if (maxAngle >= 180f) return rotation;
        Vec3 u = (rotation * objectLocalAxis).Normalized, n = constraintAxis.Normalized;
        if (maxAngle <= 0f) return Quat.FromToRotation(u, n) * rotation;
        return LimitToCone(u, n, maxAngle, out Vec3 limited) ? Swing(u, limited) * rotation : rotation;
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
        Quat r1 = ConstrainRotationToCone(rotation, constraintAxis, objectLocalAxis, maxAngle);
        Vec3 p = Vec3.Cross(constraintAxis, TwistTilt * constraintAxis).Normalized;
        if (p.LengthSquared == 0f) return r1;
        Quat swing = Quat.FromToRotation(objectLocalAxis, r1 * objectLocalAxis);
        Vec3 t = swing * p;
        return ConstrainRotationToCone(r1, t, p, maxTwistAngle);
    }
}
