namespace Plunge.Core;

/// <summary>
/// A capsule along one of the node's local axes (<see cref="Direction"/> 0 = x, 1 = y, 2 = z). The height
/// is end to end, caps included, and scales with that axis; the radius scales with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;

    public Vec3 Center { get; set; }

    public float Radius
    {
        get => _radius;
        set { if (!Refuse("radius", value)) _radius = value; }
    }

    public float Height
    {
        get => _height;
        set { if (!Refuse("height", value)) _height = value; }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is >= 0 and <= 2) _direction = value;
            else Log.Warning($"[physics] {this}: direction {value} refused (0, 1 or 2)");
        }
    }

    internal override WorldShape ComputeWorldShape()
    {
        Vec3 s = Node.LossyScale;
        float ax = MathF.Abs(s.x), ay = MathF.Abs(s.y), az = MathF.Abs(s.z);
        (Vec3 axis, float along, float across) = _direction switch
        {
            0 => (Vec3.right, ax, MathF.Max(ay, az)),
            1 => (Vec3.up, ay, MathF.Max(ax, az)),
            _ => (Vec3.forward, az, MathF.Max(ax, ay)),
        };
        float radius = _radius * across;
        float half = MathF.Max(0f, _height * along * 0.5f - radius);
        Vec3 c = Node.TransformPoint(Center);
        Vec3 w = Node.Rotation * axis * half;
        return WorldShape.Capsule(c - w, c + w, radius);
    }
}
