namespace Plunge.Core;

/// <summary>A sphere about a centre in the node's space; its radius scales with the largest axis of the node's scale.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public Vec3 Center { get; set; }

    public float Radius
    {
        get => _radius;
        set { if (!Refuse("radius", value)) _radius = value; }
    }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            Vec3 s = Node.LossyScale;
            return _radius * MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
        }
    }

    internal override WorldShape ComputeWorldShape() => WorldShape.Sphere(Node.TransformPoint(Center), WorldRadius);
}
