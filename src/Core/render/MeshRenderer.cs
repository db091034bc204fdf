namespace Plunge.Core;

/// <summary>Draws a mesh at its node's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Off for surfaces that only receive shadows (floors, water, backdrops): they need no depth pass.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Adds a renderer of a shared primitive with a new lit material of that colour.</summary>
    public static MeshRenderer Add(SceneNode node, PrimitiveType shape, Color color)
    {
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Shared(shape);
        r.Material = new Material(Material.LitShader, color);
        return r;
    }

    protected internal override void OnRegister(Runtime runtime) => runtime.AddMeshRenderer(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.RemoveMeshRenderer(this);
}
