namespace Plunge.Core;

/// <summary>
/// A pose constraint of a <see cref="Rig"/>: turns a chain of two bones (Root → Mid → Tip, each the parent of
/// the next) so that Tip reaches Target, bending in the plane the chain already bends in. A target out of
/// reach gets the chain stretched towards it.
/// </summary>
public sealed class TwoBoneReach : Component, IDigestState
{
    public SceneNode? Root, Mid, Tip, Target;

    /// <summary>This constraint's share of the rig's weight, 0..1.</summary>
    [Range(0, 1)]
    public float Weight = 1f;

    // The pose beneath the constraint, and what the constraint wrote over it: a bone that still holds what
    // was written was not animated since, so the pose beneath is the one kept from last time.
    Quat _rootBase, _midBase, _rootWritten, _midWritten;

    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(Weight);
        digest.Add(_rootBase);
        digest.Add(_midBase);
    }

    internal void Apply(float rigWeight)
    {
        if (Root == null || Mid == null || Tip == null || Target == null) return;
        if (Root.IsDestroyed || Mid.IsDestroyed || Tip.IsDestroyed || Target.IsDestroyed) return;
        if (Root.LocalRotation.Equals(_rootWritten)) Root.LocalRotation = _rootBase;
        if (Mid.LocalRotation.Equals(_midWritten)) Mid.LocalRotation = _midBase;
        _rootBase = Root.LocalRotation;
        _midBase = Mid.LocalRotation;
        float w = Mathx.Clamp01(rigWeight * Weight);
        if (w > 0f && Solve())
        {
            Root.LocalRotation = Quat.Slerp(_rootBase, Root.LocalRotation, w);
            Mid.LocalRotation = Quat.Slerp(_midBase, Mid.LocalRotation, w);
        }
        _rootWritten = Root.LocalRotation;
        _midWritten = Mid.LocalRotation;
    }

    /// <summary>Turns Mid to the bend the target's distance needs, then Root to aim the chain at it.</summary>
    bool Solve()
    {
        Vec3 a = Root!.Position, b = Mid!.Position, c = Tip!.Position, t = Target!.Position;
        Vec3 ab = b - a, bc = c - b, at = t - a;
        float l1 = ab.Length, l2 = bc.Length;
        if (l1 < 1e-5f || l2 < 1e-5f || at.LengthSquared < 1e-10f) return false;

        float d = Mathx.Clamp(at.Length, MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);
        float current = Vec3.Angle(-ab, bc);
        float wanted = MathF.Acos(Mathx.Clamp((l1 * l1 + l2 * l2 - d * d) / (2f * l1 * l2), -1f, 1f)) * Mathx.Rad2Deg;
        Vec3 axis = Vec3.Cross(ab, bc);
        if (axis.LengthSquared < 1e-10f) axis = Vec3.Cross(ab, at);
        if (axis.LengthSquared < 1e-10f) axis = Vec3.AnyPerpendicular(ab);
        Mid.Rotation = Quat.AngleAxis(current - wanted, axis) * Mid.Rotation;

        Root.Rotation = Quat.FromToRotation(Tip.Position - a, at) * Root.Rotation;
        return true;
    }
}
