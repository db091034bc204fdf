using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// What the capsule operations read from a capsule collider: its settings and its node's placement,
/// taken as one value so the operations stay pure.
/// </summary>
public readonly struct CapsuleShape
{
    /// <summary>0 = local x, 1 = local y, 2 = local z (the operations treat 2 like 1).</summary>
    public readonly int direction;
    public readonly float height;
    public readonly float radius;
    public readonly Vec3 center;
    public readonly Mat4 localToWorld;
    public readonly Quat rotation;

    public CapsuleShape(int direction, float height, float radius, Vec3 center, Mat4 localToWorld, Quat rotation)
    {
        this.direction = direction;
        this.height = height;
        this.radius = radius;
        this.center = center;
        this.localToWorld = localToWorld;
        this.rotation = rotation;
    }

    /// <summary>The collider's settings as stored (not scaled) and its node's placement as it stands now.</summary>
    public static CapsuleShape Of(CapsuleCollider collider)
    {
        SceneNode node = collider.Node;
        return new CapsuleShape(collider.Direction, collider.Height, collider.Radius, collider.Center, node.LocalToWorld, node.Rotation);
    }

    /// <summary>Half the inner segment in local space: only x or y, its length clamped to 0..1.</summary>
    public Vec3 HalfAxis
    {
        get
        {
            Vec3 axis = direction == 0 ? Vec3.right : Vec3.up;
            return axis * Mathx.Clamp01(height * 0.5f - radius);
        }
    }
}
