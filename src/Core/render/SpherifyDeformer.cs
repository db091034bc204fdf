namespace Plunge.Core;

/// <summary>
/// Pulls the vertices of its node's mesh towards a sphere: factor 0 is the authored shape, 1 the sphere of
/// <see cref="Radius"/> around <see cref="Center"/> (mesh space). The renderer's mesh is replaced by a
/// private copy on creation, so the shared source mesh never changes.
/// </summary>
public sealed class SpherifyDeformer : Behaviour
{
    float _factor;
    Mesh? _source;
    Mesh? _deformed;

    [Range(0, 10_000)]
    public float Radius = 1f;
    public Vec3 Center;

    public float Factor
    {
        get => _factor;
        set
        {
            _factor = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
            Deform();
        }
    }

    /// <summary>The mesh being drawn with the deformation applied (null until created).</summary>
    public Mesh? Mesh => _deformed;

    protected internal override void Awake()
    {
        base.Awake();
        var renderer = Node.GetComponent<MeshRenderer>();
        _source ??= renderer?.Mesh;
        if (renderer == null || _source == null)
        {
            Log.Warning($"SpherifyDeformer on '{Node.Name}' has no mesh renderer with a mesh; it deforms nothing");
            return;
        }
        _deformed = _source.Copy();
        renderer.Mesh = _deformed;
        Deform();
    }

    void Deform()
    {
        if (_deformed == null || _source == null) return;
        var from = _source.Vertices;
        var fromNormals = _source.Normals;
        var to = _deformed.Vertices;
        var normals = _deformed.Normals;
        float t = _factor;
        for (int i = 0; i < from.Length; i++)
        {
            Vec3 d = from[i] - Center;
            Vec3 dir = d.Normalized;
            if (dir == Vec3.zero) { to[i] = from[i]; normals[i] = fromNormals[i]; continue; }
            to[i] = Vec3.LerpUnclamped(from[i], Center + dir * Radius, t);
            normals[i] = Vec3.LerpUnclamped(fromNormals[i], dir, t).Normalized;
        }
        _deformed.MarkChanged();
    }

    protected internal override Component CloneShallow()
    {
        // The copy keeps the undeformed source and makes its own deformed mesh when it is created.
        var copy = (SpherifyDeformer)base.CloneShallow();
        copy._deformed = null;
        return copy;
    }
}
