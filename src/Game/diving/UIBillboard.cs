using Plunge.Core;

namespace Plunge.Game;

/// <summary>Turns world-space interface to the camera: the node carries the camera's rotation.</summary>
public sealed class UIBillboard : Behaviour
{
    protected override void LateUpdate()
    {
        base.LateUpdate();
        var camera = Runtime.MainCamera;
        if (camera == null) return;
        var view = camera.Node;
        Node.LookAt(Node.Position + view.Forward, view.Up);
    }
}
