namespace Plunge.Core;

/// <summary>One instanced draw of this frame: <see cref="Count"/> transforms from <see cref="Start"/> in the frame's pool.</summary>
public readonly struct InstancedBatch
{
    public readonly Mesh Mesh;
    public readonly Material Material;
    public readonly int Start;
    public readonly int Count;
    public readonly DrawStyle Style;

    public InstancedBatch(Mesh mesh, Material material, int start, int count, DrawStyle style = DrawStyle.Mesh)
    {
        Mesh = mesh;
        Material = material;
        Start = start;
        Count = count;
        Style = style;
    }
}
