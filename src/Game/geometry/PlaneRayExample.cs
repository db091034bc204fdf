using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// While the pointer is held, moves <see cref="m_Cube"/> to where the camera's ray through the
/// pointer meets the plane through this node whose normal is the parent's x axis.
/// </summary>
public sealed class PlaneRayExample : Behaviour
{
    public SceneNode m_Cube = null!;
    public Plane m_Plane;

    protected override void Update()
    {
        base.Update();
        if (Runtime.Input.GetFinger(0) is null) return;
        m_Plane = new Plane(Node.Parent!.TransformDirection(Vec3.right), Node.Position);
        Ray ray = Runtime.MainCamera!.ScreenPointToRay(Runtime.Input.PointerPosition);
        if (m_Plane.Raycast(ray, out float enter)) m_Cube.Position = ray.origin + ray.direction * enter;
    }
}
