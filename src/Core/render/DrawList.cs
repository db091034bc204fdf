using System.Runtime.InteropServices;

namespace Plunge.Core;

/// <summary>
/// What the window draws this frame, assembled by the runtime from its registries just before the render step:
/// every enabled mesh renderer, contact shadow, particle effect, line and image effect on an active node, the
/// light, the post-process stack, the instanced batches and the interface's items. The window only reads it; it holds until the next assembly.
/// The lists keep their storage from frame to frame, so assembling allocates nothing once a scene has warmed up.
/// </summary>
public sealed class DrawList
{
    /// <summary>A mesh renderer with a mesh and a material, and its node's world transform this frame.</summary>
    public readonly record struct MeshDraw(MeshRenderer Renderer, Mat4 World);

    /// <summary>A contact shadow's ball in world space.</summary>
    public readonly record struct ShadowBall(Vec3 Center, float Radius);

    readonly List<MeshDraw> _meshes = new();
    readonly List<ShadowBall> _shadowBalls = new();
    readonly List<ParticleEffect> _particles = new();
    readonly List<LineRenderer> _lines = new();
    readonly List<ImageEffect> _imageEffects = new();
    readonly Graphics _graphics;
    readonly UiSystem _ui;

    internal DrawList(Graphics graphics, UiSystem ui)
    {
        _graphics = graphics;
        _ui = ui;
    }

    /// <summary>In the order the renderers joined the scene; the window sorts what it blends.</summary>
    public ReadOnlySpan<MeshDraw> Meshes => CollectionsMarshal.AsSpan(_meshes);

    /// <summary>The first enabled light, or none: the window's default sun lights the scene then.</summary>
    public Light? Light { get; private set; }

    /// <summary>At most <see cref="ContactShadow.MaxPerFrame"/>, the first to join the scene.</summary>
    public ReadOnlySpan<ShadowBall> ShadowBalls => CollectionsMarshal.AsSpan(_shadowBalls);

    public ReadOnlySpan<ParticleEffect> Particles => CollectionsMarshal.AsSpan(_particles);

    public ReadOnlySpan<LineRenderer> Lines => CollectionsMarshal.AsSpan(_lines);

    /// <summary>In the order they run, each over the picture the one before left.</summary>
    public ReadOnlySpan<ImageEffect> ImageEffects => CollectionsMarshal.AsSpan(_imageEffects);

    /// <summary>The first enabled stack, or none.</summary>
    public PostProcessStack? PostStack { get; private set; }

    /// <summary>What components asked for with <see cref="Graphics.DrawInstances"/> this frame.</summary>
    public IReadOnlyList<InstancedBatch> InstancedBatches => _graphics.InstancedBatches;

    public ReadOnlySpan<Mat4> Instances(in InstancedBatch batch) => _graphics.Instances(batch);

    /// <summary>What components asked for with <see cref="Graphics.DrawSpheres"/> this frame.</summary>
    public IReadOnlyList<SphereBatch> SphereBatches => _graphics.SphereBatches;

    /// <summary>A sphere batch's coordinates: every x, then every y, then every z.</summary>
    public ReadOnlySpan<float> Coordinates(in SphereBatch batch) => _graphics.Coordinates(batch);

    /// <summary>The interface as laid out this frame, world-space and screen-space items alike.</summary>
    public IReadOnlyList<UiItem> InterfaceItems => _ui.Items;

    internal void Assemble(List<MeshRenderer> renderers, List<Light> lights, List<ContactShadow> shadows,
        List<ParticleEffect> particles, List<LineRenderer> lines, List<ImageEffect> imageEffects, List<PostProcessStack> stacks)
    {
        _meshes.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsActiveAndEnabled && r.Mesh != null && r.Material != null)
                _meshes.Add(new MeshDraw(r, r.Node.LocalToWorld));
        }
        Light = null;
        for (int i = 0; i < lights.Count && Light == null; i++)
            if (lights[i].IsActiveAndEnabled) Light = lights[i];
        _shadowBalls.Clear();
        for (int i = 0; i < shadows.Count && _shadowBalls.Count < ContactShadow.MaxPerFrame; i++)
        {
            var s = shadows[i];
            if (!s.IsActiveAndEnabled) continue;
            Mat4 world = s.Node.LocalToWorld;
            float scale = MathF.Max(world.MultiplyVector(Vec3.right).Length, world.MultiplyVector(Vec3.up).Length);
            _shadowBalls.Add(new ShadowBall(world.MultiplyPoint(s.Center), s.Radius * scale));
        }
        _particles.Clear();
        for (int i = 0; i < particles.Count; i++)
            if (particles[i].IsActiveAndEnabled) _particles.Add(particles[i]);
        _lines.Clear();
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].IsActiveAndEnabled) _lines.Add(lines[i]);
        _imageEffects.Clear();
        for (int i = 0; i < imageEffects.Count; i++)
            if (imageEffects[i].IsActiveAndEnabled) _imageEffects.Add(imageEffects[i]);
        PostStack = null;
        for (int i = 0; i < stacks.Count && PostStack == null; i++)
            if (stacks[i].IsActiveAndEnabled) PostStack = stacks[i];
    }

    internal void Clear()
    {
        _meshes.Clear();
        _shadowBalls.Clear();
        _particles.Clear();
        _lines.Clear();
        _imageEffects.Clear();
        Light = null;
        PostStack = null;
    }
}
