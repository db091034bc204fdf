using Plunge.Core;

namespace Plunge.Game;

/// <summary>Solves its joints every frame, first to last; a later joint sees the parents earlier ones moved.</summary>
public sealed class Evaluator : Behaviour
{
    public ConstrainedJoint[] joints = [];

    protected override void Start()
    {
        base.Start();
        for (int i = 0; i < joints.Length; i++)
            if (joints[i] == null) { SetupFault.SwitchOff(this, $"joints[{i}] is not set"); return; }
    }

    protected override void Update()
    {
        base.Update();
        foreach (var joint in joints)
            if (joint.IsActiveAndEnabled) joint.Evaluate();
    }
}
