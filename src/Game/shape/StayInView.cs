using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Holds its node inside the main camera's view, <see cref="Margin"/> world units from the sides and from the
/// top and bottom, so a part dragged towards an edge stops while all of it is still on screen.
/// </summary>
public sealed class StayInView : Behaviour
{
    public Vec2 Margin;

    protected override void Update()
    {
        var camera = Runtime.MainCamera;
        if (camera == null) return;
        Quat rotation = camera.Node.Rotation;
        Vec3 local = Quat.Inverse(rotation) * (Node.Position - camera.Node.Position);
        if (local.z <= 0f) return;
        float halfHeight = local.z * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        float x = Limit(local.x, halfHeight * camera.Aspect - Margin.x);
        float y = Limit(local.y, halfHeight - Margin.y);
        if (x == local.x && y == local.y) return;
        Node.Position = camera.Node.Position + rotation * new Vec3(x, y, local.z);
    }

    // A view too small for the margin keeps the node on the camera's axis.
    static float Limit(float value, float bound) => bound <= 0f ? 0f : Math.Clamp(value, -bound, bound);
}
