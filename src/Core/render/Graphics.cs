namespace Plunge.Core;

/// <summary>
/// Draw requests of the frame for the renderer: instanced meshes and image-effect passes. Requests are
/// kept until the next frame begins, so they can be read after the frame (by the renderer or a test).
/// </summary>
public sealed class Graphics
{
    /// <summary>The most transforms one instanced draw takes.</summary>
    public const int MaxInstancesPerCall = 1023;

    readonly List<InstancedBatch> _batches = new();
    readonly List<BlitCommand> _blits = new();
    Mat4[] _matrices = new Mat4[MaxInstancesPerCall];
    int _matrixCount;

    internal Graphics() { }

    /// <summary>
    /// The shadow setting for the whole run; scene loads keep it. Contact shadows by default: without a GPU the
    /// shadow map's depth pass doubles the frame time.
    /// </summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.Low;

    /// <summary>The player's switch in the settings: off draws no shadows whatever <see cref="Shadows"/> says.</summary>
    public bool ShadowsOn { get; set; } = true;

    public IReadOnlyList<InstancedBatch> InstancedBatches => _batches;

    public ReadOnlySpan<Mat4> Instances(in InstancedBatch batch) => _matrices.AsSpan(batch.Start, batch.Count);

    public IReadOnlyList<BlitCommand> Blits => _blits;

    /// <summary>
    /// Draws <paramref name="mesh"/> once per transform this frame, any number of them, in draws of at most 1023,
    /// the way <paramref name="style"/> says.
    /// </summary>
    public void DrawInstances(Mesh mesh, Material material, ReadOnlySpan<Mat4> matrices, DrawStyle style = DrawStyle.Mesh)
    {
        if (mesh == null || material == null)
        {
            Log.Warning("DrawInstances needs a mesh and a material; nothing drawn");
            return;
        }
        for (int start = 0; start < matrices.Length; start += MaxInstancesPerCall)
            Record(mesh, material, matrices.Slice(start, Math.Min(MaxInstancesPerCall, matrices.Length - start)), style);
    }

    void Record(Mesh mesh, Material material, ReadOnlySpan<Mat4> matrices, DrawStyle style)
    {
        if (matrices.Length == 0) return;
        int needed = _matrixCount + matrices.Length;
        if (needed > _matrices.Length) Array.Resize(ref _matrices, Math.Max(needed, _matrices.Length * 2));
        matrices.CopyTo(_matrices.AsSpan(_matrixCount));
        _batches.Add(new InstancedBatch(mesh, material, _matrixCount, matrices.Length, style));
        _matrixCount = needed;
    }

    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> through a material (none: a copy).</summary>
    public void Blit(RenderImage source, RenderImage destination, Material? material = null)
    {
        if (source == null || destination == null)
        {
            Log.Warning("Blit needs a source and a destination image; nothing drawn");
            return;
        }
        _blits.Add(new BlitCommand(source, destination, material));
    }

    internal void BeginFrame()
    {
        _batches.Clear();
        _blits.Clear();
        _matrixCount = 0;
    }
}
