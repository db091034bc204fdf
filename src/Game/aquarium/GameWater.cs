using Plunge.Core;

namespace Plunge.Game;

/// <summary>A water volume: a trigger tagged "Water" that knows the height of its surface.</summary>
public sealed class GameWater : Behaviour
{
    /// <summary>Height of the surface above the node's origin.</summary>
    public float WaterLevel;

    Collider _collider = null!;

    public float WorldWaterLevel => Node.Position.y + WaterLevel;

    protected override void Awake()
    {
        _collider = Node.GetComponent<Collider>()!;
        _collider.IsTrigger = true;
        Node.LayerName = "Water";
        Node.Tag = "Water";
    }

    protected override void OnDrawGizmos(DebugDraw draw)
    {
        Vec3 p = Node.Position;
        draw.DrawWireCube(new Vec3(p.x, WorldWaterLevel, p.z), new Vec3(4f, 0f, 4f), Color.red);
    }
}
