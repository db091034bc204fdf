using Plunge.Core;

namespace Plunge.Game;

/// <summary>Drags this node so that a point fixed on it follows a point fixed on <see cref="anchorObject"/>.</summary>
public sealed class MinimumDisplacement : Behaviour
{
    public SceneNode anchorObject = null!;
    public Vec3 localAnchor;
    public Vec3 connectedAnchor;
    public bool autoConfigureConnectedAnchor = true;

    protected override void Start()
    {
        base.Start();
        if (anchorObject == null) { SetupFault.SwitchOff(this, "anchorObject is not set"); return; }
        // Connect where the two points coincide at start.
        if (autoConfigureConnectedAnchor) connectedAnchor = anchorObject.InverseTransformPoint(Node.TransformPoint(localAnchor));
    }

    protected override void Update()
    {
        base.Update();
        Constraints.ConstrainToPoint(Node, Node.TransformPoint(localAnchor), anchorObject.TransformPoint(connectedAnchor), true);
    }
}
