namespace Plunge.Core;

/// <summary>
/// Blends its pose constraints (the <see cref="TwoBoneReach"/> components on its node and below) over the
/// animated pose by <see cref="Weight"/>. The runtime evaluates every rig once a frame, after every
/// after-frame phase, so it poses over what the animators and the game left.
/// </summary>
public sealed class Rig : Component, IDigestState
{
    float _weight;
    List<TwoBoneReach>? _constraints;

    /// <summary>0 leaves the animated pose alone, 1 applies the constraints fully.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    void IDigestState.AddTo(StateDigest digest) => digest.Add(_weight);

    internal void Evaluate()
    {
        if (_constraints == null)
        {
            _constraints = new List<TwoBoneReach>();
            Node.GetComponentsInChildren(_constraints, includeInactive: true);
        }
        for (int i = 0; i < _constraints.Count; i++)
        {
            var c = _constraints[i];
            if (c.IsActiveAndEnabled) c.Apply(_weight);
        }
    }

    protected internal override void OnRegister(Runtime runtime) => runtime.AddRig(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.RemoveRig(this);
}
