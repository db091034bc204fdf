namespace Plunge.Core;

/// <summary>A box about a centre in the node's space, turned with the node and sized by its scale.</summary>
public sealed class BoxCollider : Collider
{
    Vec3 _size = Vec3.one;

    public Vec3 Center { get; set; }

    public Vec3 Size
    {
        get => _size;
        set
        {
            if (Refuse("size x", value.x) || Refuse("size y", value.y) || Refuse("size z", value.z)) return;
            _size = value;
        }
    }

    internal override WorldShape ComputeWorldShape()
    {
        Vec3 s = Node.LossyScale;
        var half = new Vec3(MathF.Abs(s.x) * _size.x, MathF.Abs(s.y) * _size.y, MathF.Abs(s.z) * _size.z) * 0.5f;
        return WorldShape.Box(Node.TransformPoint(Center), Node.Rotation, half);
    }
}
