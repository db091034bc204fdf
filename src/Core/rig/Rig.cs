namespace Plunge.Core;

/// <summary>
/// Blends its pose constraints (the <see cref="TwoBoneReach"/> components on its node and below) over the
/// animated pose by <see cref="Weight"/>. The <see cref="Animator"/> on its node or above evaluates it right
/// after writing the pose; a rig without an animator evaluates itself in its after-frame phase.
/// </summary>
public sealed class Rig : Behaviour
{
    float _weight;
    List<TwoBoneReach>? _constraints;
    bool _driven;

    /// <summary>0 leaves the animated pose alone, 1 applies the constraints fully.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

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

    protected internal override void Start() => _driven = Node.GetComponentInParent<Animator>() != null;

    protected internal override void LateUpdate()
    {
        if (!_driven) Evaluate();
    }
}
