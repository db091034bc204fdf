using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Cyclic coordinate descent over hinge joints every frame, nearest the tool tip first. The first two joints
/// align the tip's up with the target's forward; the rest reach for the target's position.
/// </summary>
public sealed class CCDIK : Behaviour
{
    public SceneNode Tooltip = null!;
    public SceneNode Target = null!;
    public CCDIKJoint[] joints = [];

    protected override void Start()
    {
        base.Start();
        string? fault = CoordinateDescent.Check(Tooltip, Target, joints);
        if (fault != null) SetupFault.SwitchOff(this, fault);
    }

    protected override void Update()
    {
        base.Update();
        CoordinateDescent.Pass(Tooltip, Target, joints);
    }
}
