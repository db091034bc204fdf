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
    readonly List<SphereBatch> _spheres = new();
    float[] _coordinates = Array.Empty<float>();
    int _coordinateCount;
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

    /// <summary>The level the renderer draws at; scene loads keep it.</summary>
    public GraphicsQuality Quality { get; set; } = GraphicsQuality.High;

    /// <summary>The player left the level to the game: the window sets <see cref="Quality"/> from its frame times.</summary>
    public bool AutoQuality { get; set; }

    public IReadOnlyList<InstancedBatch> InstancedBatches => _batches;

    public ReadOnlySpan<Mat4> Instances(in InstancedBatch batch) => _matrices.AsSpan(batch.Start, batch.Count);

    public IReadOnlyList<BlitCommand> Blits => _blits;

    public IReadOnlyList<SphereBatch> SphereBatches => _spheres;

    /// <summary>A batch's coordinates: every x, then every y, then every z.</summary>
    public ReadOnlySpan<float> Coordinates(in SphereBatch batch) => _coordinates.AsSpan(batch.Start, 3 * batch.Count);

    /// <summary>
    /// Draws a sphere of <paramref name="diameter"/> at every position (x[i], y[i], z[i]) this frame, any number of
    /// them in one draw. The three spans must have one length.
    /// </summary>
    public void DrawSpheres(Material material, float diameter, ReadOnlySpan<float> x, ReadOnlySpan<float> y, ReadOnlySpan<float> z)
    {
        if (material == null || x.Length != y.Length || x.Length != z.Length)
        {
            Log.Warning($"DrawSpheres needs a material and coordinates of one length (got {x.Length}, {y.Length}, {z.Length}); nothing drawn");
            return;
        }
        int count = x.Length;
        if (count == 0) return;
        int needed = _coordinateCount + 3 * count;
        if (needed > _coordinates.Length) Array.Resize(ref _coordinates, Math.Max(needed, _coordinates.Length * 2));
        x.CopyTo(_coordinates.AsSpan(_coordinateCount));
        y.CopyTo(_coordinates.AsSpan(_coordinateCount + count));
        z.CopyTo(_coordinates.AsSpan(_coordinateCount + 2 * count));
        _spheres.Add(new SphereBatch(material, diameter, _coordinateCount, count));
        _coordinateCount = needed;
    }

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
        _spheres.Clear();
        _coordinateCount = 0;
    }
}
