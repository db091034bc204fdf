using System.Numerics;
using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// The 3D pass: lit meshes (opaque first, then blended ones far to near), instanced draws, particles,
/// world-space interface, the scene's lines and, with the overlay on, debug lines and gizmos. It only reads the scene.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    static readonly Vec3 DefaultLightDirection = new Vec3(0.35f, -0.9f, 0.45f).Normalized;
    static readonly Vector3 DefaultLightColor = new(1f, 0.97f, 0.9f);
    static readonly Vector3 SkyColor = new(0.64f, 0.7f, 0.8f);
    static readonly Vector3 GroundColor = new(0.4f, 0.36f, 0.34f);
    const string SphereImpostorShader = "lit-sphere", RodShader = "unlit-rod";

    struct DrawItem
    {
        public MeshRenderer Renderer;
        public Mat4 World;
        public float Depth;
    }

    readonly ShaderLibrary _shaders;
    readonly GpuMeshes _meshes;
    readonly GpuTextures _textures;
    readonly UiRenderer _ui;
    readonly List<DrawItem> _opaque = new();
    readonly List<DrawItem> _blended = new();
    readonly List<ParticleEffect> _particles = new();
    readonly List<LineRenderer> _lines = new();
    readonly List<Behaviour> _gizmos = new();
    readonly Comparison<DrawItem> _farToNear = (a, b) => b.Depth.CompareTo(a.Depth);
    readonly Texture2D _dot;
    readonly ShadowMap _shadow = new();
    readonly SphereImpostors _impostors = new();
    readonly Vector4[] _blobs = new Vector4[ContactShadow.MaxPerFrame];
    int _blobCount;
    bool _drawBlobs;
    int _frame;
    float _time;
    Light? _light;

    public SceneRenderer(ShaderLibrary shaders, GpuMeshes meshes, GpuTextures textures, UiRenderer ui)
    {
        _shaders = shaders;
        _meshes = meshes;
        _textures = textures;
        _ui = ui;
        // Fading to transparent white, not to transparent black, so blended edges carry no dark rim.
        var img = Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>Draw calls issued in the last frame (meshes plus instanced batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Before anything is drawn to the frame's target: finds what to draw and draws the shadow map.</summary>
    public void Prepare(Runtime runtime, in ViewSetup view, bool debug)
    {
        _frame++;
        DrawCalls = 0;
        _time = runtime.Time.TimeSinceStart;
        Collect(runtime, view, debug);
        var quality = _light is { Shadows: true } && runtime.Graphics.ShadowsOn ? runtime.Graphics.Shadows : ShadowQuality.Off;
        _drawBlobs = quality == ShadowQuality.Low && _blobCount > 0;
        if (!_shadow.Begin(quality, LightDirection, view)) return;
        var depth = _shaders.Get("depth", ShaderKind.Mesh);
        foreach (var item in _opaque)
        {
            if (!item.Renderer.CastShadows || !_shadow.Covers(item.World.Translation, Reach(item.World))
                || !_meshes.TryGet(item.Renderer.Mesh!, out var gpu)) continue;
            Raylib.DrawMesh(gpu, depth.Material, Convert.ToMatrix(item.World));
            DrawCalls++;
        }
        _shadow.End();
    }

    /// <summary>
    /// Below this share of the view's half height a round shape is drawn coarse: fins, eyes and joints are
    /// most of a level's vertices, and without a GPU the vertex work is most of the frame.
    /// </summary>
    const float CoarseBelow = 0.12f;

    /// <summary>
    /// About how much of the view's half height a unit primitive under <paramref name="world"/> spans from its
    /// centre (half its longest axis); anything at or behind the eye counts as filling the view.
    /// </summary>
    internal static float ScreenReach(in Mat4 world, Vec3 eye, Vec3 forward, float fieldOfView)
    {
        float depth = Vec3.Dot(world.Translation - eye, forward);
        if (depth <= 0f) return float.PositiveInfinity;
        float longest = MathF.Max(world.MultiplyVector(Vec3.right).Length,
            MathF.Max(world.MultiplyVector(Vec3.up).Length, world.MultiplyVector(Vec3.forward).Length));
        return 0.5f * longest / (depth * MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad));
    }

    /// <summary>How far a unit primitive under <paramref name="world"/> reaches from its centre, at most.</summary>
    static float Reach(in Mat4 world) =>
        world.MultiplyVector(Vec3.right).Length + world.MultiplyVector(Vec3.up).Length + world.MultiplyVector(Vec3.forward).Length;

    Vec3 LightDirection => _light == null ? DefaultLightDirection : _light.Node.Forward.Normalized;

    /// <summary>Draws what <see cref="Prepare"/> found this frame.</summary>
    public void Draw(Runtime runtime, in ViewSetup view, bool debug)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(Convert.ToMatrix(view.View));
        Rlgl.SetMatrixProjection(view.Projection);
        Rlgl.SetCullFace(Gl.CullFront);

        foreach (var item in _opaque) DrawMesh(item, view);
        DrawInstanced(runtime.Graphics, view);
        _blended.Sort(_farToNear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var item in _blended) DrawMesh(item, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Gl.DepthTest(CompareFunction.LessEqual);
        DrawParticles(view);
        _ui.DrawWorld(runtime.Ui.Items);
        DrawLines();
        if (debug) DrawDebug(runtime);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(Gl.CullBack);
        Raylib.EndMode3D();
    }

    void Collect(Runtime runtime, in ViewSetup view, bool debug)
    {
        _opaque.Clear();
        _blended.Clear();
        _particles.Clear();
        _lines.Clear();
        _gizmos.Clear();
        _light = null;
        _blobCount = 0;
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Mat4.identity, view, debug);
    }

    void Visit(SceneNode node, in Mat4 parent, in ViewSetup view, bool debug)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        Mat4 world = parent * node.LocalMatrix;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Enabled: true, IsDestroyed: false, Mesh: not null, Material: { } mat } r:
                    var item = new DrawItem { Renderer = r, World = world, Depth = Vec3.Dot(world.Translation - view.Position, view.Forward) };
                    (mat.IsBlended ? _blended : _opaque).Add(item);
                    break;
                case Light { Enabled: true, IsDestroyed: false } l:
                    _light ??= l;
                    break;
                case ContactShadow { Enabled: true, IsDestroyed: false } blob when _blobCount < _blobs.Length:
                    Vec3 c = world.MultiplyPoint(blob.Center);
                    float scale = MathF.Max(world.MultiplyVector(Vec3.right).Length, world.MultiplyVector(Vec3.up).Length);
                    _blobs[_blobCount++] = new Vector4(c.x, c.y, c.z, blob.Radius * scale);
                    break;
                case ParticleEffect { Enabled: true, IsDestroyed: false } p:
                    _particles.Add(p);
                    break;
                case LineRenderer { Enabled: true, IsDestroyed: false } line:
                    _lines.Add(line);
                    break;
                case Behaviour { Enabled: true, IsDestroyed: false } b when debug:
                    _gizmos.Add(b);
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], world, view, debug);
    }

    ShaderProgram Program(Core.Material mat, ShaderKind kind, in ViewSetup view, string? shader = null)
    {
        var p = _shaders.Get(shader ?? mat.Shader, kind);
        if (p.FrameStamp != _frame)
        {
            p.FrameStamp = _frame;
            p.Set("lightDir", Convert.ToVector(LightDirection));
            p.Set("lightColor", _light == null ? DefaultLightColor : new Vector3(_light.Color.r, _light.Color.g, _light.Color.b));
            p.Set("skyColor", SkyColor);
            p.Set("groundColor", GroundColor);
            p.Set("viewPos", Convert.ToVector(view.Position));
            p.Set("time", _time);
            _shadow.Apply(p);
            p.Set("blobCount", _drawBlobs ? _blobCount : 0);
            if (_drawBlobs) p.Set("blobs", _blobs.AsSpan(0, _blobCount));
        }
        p.Apply(mat);
        var tex = _textures.Sampled(mat.MainTexture, out int tiles);
        if (mat.MainTexture is Texture3D volume)
        {
            p.Set("volumeSize", new Vector3(volume.Width, volume.Height, volume.Depth));
            p.Set("volumeTiles", (float)tiles);
        }
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return p;
    }

    void DrawMesh(in DrawItem item, in ViewSetup view)
    {
        var r = item.Renderer;
        bool small = ScreenReach(item.World, view.Position, view.Forward, view.FieldOfView) < CoarseBelow;
        if (!(small ? _meshes.TryGetCoarse(r.Mesh!, out var gpu) : _meshes.TryGet(r.Mesh!, out gpu))) return;
        var mat = r.Material!;
        var p = Program(mat, ShaderKind.Mesh, view);
        bool custom = mat.DepthTest != CompareFunction.LessEqual;
        if (custom) Gl.DepthTest(mat.DepthTest);
        Raylib.DrawMesh(gpu, p.Material, Convert.ToMatrix(item.World));
        if (custom) Gl.DepthTest(CompareFunction.LessEqual);
        DrawCalls++;
    }

    void DrawInstanced(Core.Graphics graphics, in ViewSetup view)
    {
        var batches = graphics.InstancedBatches;
        int impostors = 0;
        for (int i = 0; i < batches.Count; i++)
            if (IsImpostor(batches[i])) impostors += batches[i].Count;
        _impostors.BeginFrame(impostors);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var instances = graphics.Instances(b);
            bool impostor = IsImpostor(b);
            if (impostor && _impostors.Draw(Program(b.Material, ShaderKind.Instanced, view, SphereImpostorShader), instances, view))
            {
                DrawCalls++;
                continue;
            }
            bool rod = IsRod(b);
            // Spheres too large on screen for a point are large enough to deserve the full mesh.
            bool drawn = rod ? _meshes.TryGet(GpuMeshes.OutlineQuad, out var gpu)
                : impostor ? _meshes.TryGet(b.Mesh, out gpu) : _meshes.TryGetCoarse(b.Mesh, out gpu);
            if (!drawn) continue;
            var p = Program(b.Material, ShaderKind.Instanced, view, rod ? RodShader : null);
            var matrices = Convert.ToMatrices(instances);
            if (rod) Rlgl.DisableBackfaceCulling();
            fixed (Matrix4x4* m = matrices) Raylib.DrawMeshInstanced(gpu, p.Material, m, matrices.Length);
            if (rod) Rlgl.EnableBackfaceCulling();
            DrawCalls++;
        }
    }

    /// <summary>Plain unlit cylinders (the field's arrows) are drawn as their outline: two triangles in place of thirty.</summary>
    static bool IsRod(in InstancedBatch b) =>
        b.Mesh.Primitive == PrimitiveType.Cylinder && b.Mesh == Core.Mesh.Shared(PrimitiveType.Cylinder)
        && b.Material.Shader == Core.Material.UnlitShader && b.Material.MainTexture == null;

    /// <summary>Plain lit spheres are drawn as impostors: a point each in place of a hundred triangles.</summary>
    static bool IsImpostor(in InstancedBatch b) =>
        GpuMeshes.IsSharedSphere(b.Mesh) && b.Material.Shader == Core.Material.LitShader && b.Material.MainTexture == null;

    void DrawParticles(in ViewSetup view)
    {
        if (_particles.Count == 0) return;
        Vec3 right = view.Right, up = view.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var effect in _particles)
            foreach (ref readonly var p in effect.Flat ? default : effect.Particles)
            {
                var c = Convert.ToColor(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                float h = p.Size * 0.5f;
                Vec3 a = p.Position - right * h - up * h, b = p.Position + right * h - up * h;
                Vec3 d = p.Position + right * h + up * h, e = p.Position - right * h + up * h;
                Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(a.x, a.y, a.z);
                Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(b.x, b.y, b.z);
                Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(d.x, d.y, d.z);
                Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(e.x, e.y, e.z);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
        FlatPieces.Draw(_particles, right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Over what lies behind them, like the debug lines.</summary>
    void DrawLines()
    {
        if (_lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var line in _lines)
        {
            var points = line.Positions;
            var color = Convert.ToColor(line.Color);
            for (int i = 0; i + 1 < points.Count; i++)
                Raylib.DrawLine3D(Convert.ToVector(points[i]), Convert.ToVector(points[i + 1]), color);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    void DrawDebug(Runtime runtime)
    {
        var draw = runtime.Debug;
        foreach (var b in _gizmos)
        {
            try { b.OnDrawGizmos(draw); }
            catch (Exception ex) { runtime.ReportError($"OnDrawGizmos of {b}", ex); }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var line in draw.Lines)
            Raylib.DrawLine3D(Convert.ToVector(line.A), Convert.ToVector(line.B), Convert.ToColor(line.Color));
        foreach (var s in draw.Spheres)
        {
            if (s.Wire) Raylib.DrawSphereWires(Convert.ToVector(s.Center), s.Radius, 8, 12, Convert.ToColor(s.Color));
            else Raylib.DrawSphere(Convert.ToVector(s.Center), s.Radius, Convert.ToColor(s.Color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_dot);
        _shadow.Dispose();
        _impostors.Dispose();
    }
}
