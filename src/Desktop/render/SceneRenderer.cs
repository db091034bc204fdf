using System.Numerics;
using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// The scene's passes of the frame, read from the runtime's draw list: the shadow map, lit meshes (opaque near
/// to far, then blended ones far to near), instanced batches as each asks to be drawn, particles, and over them
/// world-space interface, the scene's lines and, with the overlay on, debug lines and gizmos.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    static readonly Vec3 DefaultLightDirection = new Vec3(0.35f, -0.9f, 0.45f).Normalized;
    static readonly Vector3 DefaultLightColor = new(1f, 0.97f, 0.9f);
    static readonly Vector3 SkyColor = new(0.64f, 0.7f, 0.8f);
    static readonly Vector3 GroundColor = new(0.4f, 0.36f, 0.34f);
    const string SphereImpostorShader = "lit-sphere", RodShader = "unlit-rod", SpherePointShader = "lit-point";

    /// <summary>PLUNGE_SPHERE_MESHES=1 draws every sphere from its mesh, so the points' picture can be checked against it.</summary>
    static readonly bool MeshSpheres = Environment.GetEnvironmentVariable("PLUNGE_SPHERE_MESHES") == "1";

    /// <summary>PLUNGE_MESH_BATCHES=0 draws every opaque mesh on its own, so batches can be measured and their picture checked.</summary>
    static readonly bool Batching = Environment.GetEnvironmentVariable("PLUNGE_MESH_BATCHES") != "0";

    struct DrawItem
    {
        public MeshRenderer Renderer;
        public Mat4 World;
        /// <summary>
        /// Signed distance from the eye along the view direction, negative behind it; the blended
        /// list is sorted by it.
        /// </summary>
        public float Depth;
    }

    readonly ShaderLibrary _shaders;
    readonly GpuMeshes _meshes;
    readonly GpuTextures _textures;
    readonly UiRenderer _ui;
    readonly List<DrawItem> _opaque = new();
    readonly List<DrawItem> _blended = new();
    readonly MeshBatches _batches = new(), _casters = new();
    /// <summary>What every caster is drawn with in the shadow pass: depth alone, so any two of one mesh merge.</summary>
    readonly Core.Material _depthOnly = new("depth");
    readonly Comparison<DrawItem> _farToNear = (a, b) => b.Depth.CompareTo(a.Depth);
    readonly Comparison<DrawItem> _nearToFar = (a, b) => a.Depth.CompareTo(b.Depth);
    readonly Texture2D _dot;
    readonly ShadowMap _shadow = new();
    readonly SphereImpostors _impostors = new();
    readonly SpherePoints _spherePoints = new();
    readonly Vector4[] _blobs = new Vector4[ContactShadow.MaxPerFrame];
    int _blobCount;
    bool _drawBlobs;
    ShadowQuality _shadowQuality;
    int _frame;
    float _time;
    bool _plain;
    Light? _light;

    /// <summary>
    /// Needs an open window, since it uploads a texture. The four objects passed in are only
    /// borrowed, and Dispose leaves them alone.
    /// </summary>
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

    /// <summary>Before the passes: sorts this frame's draw list into what is drawn opaque and what is blended.</summary>
    public void Prepare(Runtime runtime, in ViewSetup view)
    {
        _frame++;
        DrawCalls = 0;
        _time = runtime.Time.TimeSinceStart;
        _plain = !runtime.Graphics.Quality.DetailedSurfaces();
        var list = runtime.DrawList;
        _opaque.Clear();
        _blended.Clear();
        foreach (ref readonly var draw in list.Meshes)
        {
            var item = new DrawItem { Renderer = draw.Renderer, World = draw.World, Depth = Vec3.Dot(draw.World.Translation - view.Position, view.Forward) };
            (draw.Renderer.Material!.IsBlended ? _blended : _opaque).Add(item);
        }
        _light = list.Light;
        _blobCount = 0;
        foreach (ref readonly var ball in list.ShadowBalls)
            _blobs[_blobCount++] = new Vector4(ball.Center.x, ball.Center.y, ball.Center.z, ball.Radius);
        _shadowQuality = _light is { Shadows: true } && runtime.Graphics.ShadowsOn ? runtime.Graphics.Shadows : ShadowQuality.Off;
        _drawBlobs = _shadowQuality == ShadowQuality.Low && _blobCount > 0;
    }

    /// <summary>The shadow pass: the opaque casters into the shadow map, before anything is drawn to the frame's target.</summary>
    public void DrawShadowMap(in ViewSetup view)
    {
        if (!_shadow.Begin(_shadowQuality, LightDirection, view)) return;
        _casters.Clear();
        foreach (var item in _opaque)
            if (item.Renderer.CastShadows && _shadow.Covers(item.World.Translation, Reach(item.World)))
                _casters.Add(item.Renderer.Mesh!, _depthOnly, item.World, Batching);
        _casters.Finish();
        for (int i = 0; i < _casters.RunCount; i++)
        {
            ref readonly var run = ref _casters[i];
            if (!_meshes.TryGet(run.Mesh, out var gpu)) continue;
            if (run.Count == 1) Raylib.DrawMesh(gpu, _shaders.Get(_depthOnly.Shader, ShaderKind.Mesh).Material, Convert.ToMatrix(run.World));
            else DrawInstances(gpu, _shaders.Get(_depthOnly.Shader, ShaderKind.Batched), _casters.Instances(run));
            DrawCalls++;
        }
        _shadow.End();
    }

    /// <summary>
    /// A round shape is drawn coarse when its reach from its centre covers fewer pixels of the view's picture than
    /// this, and at the least detail below <see cref="TinyBelowPixels"/>: fins, eyes and joints are most of a level's
    /// vertices, and without a GPU a triangle costs its binning however few pixels it covers. Judged in pixels, a
    /// picture drawn at a smaller scale takes the coarser meshes sooner. The coarse mesh's outline strays up to 5 % of
    /// the radius from the circle (3 pixels here), the tiny one's 8 % (under a pixel).
    /// </summary>
    const float CoarseBelowPixels = 56f, TinyBelowPixels = 8f;

    /// <summary>The detail a unit primitive under <paramref name="world"/> is drawn at in a picture <paramref name="height"/> pixels high.</summary>
    internal static MeshDetail Detail(in Mat4 world, Vec3 eye, Vec3 forward, float fieldOfView, int height)
    {
        float pixels = ScreenReach(world, eye, forward, fieldOfView) * 0.5f * height;
        return pixels < TinyBelowPixels ? MeshDetail.Tiny : pixels < CoarseBelowPixels ? MeshDetail.Coarse : MeshDetail.Full;
    }

    /// <summary>
    /// About how much of the view's half height a unit primitive under <paramref name="world"/> spans from its
    /// centre (half its longest axis); anything at or behind the eye counts as filling the view.
    /// </summary>
    internal static float ScreenReach(in Mat4 world, Vec3 eye, Vec3 forward, float fieldOfView)
    {
        // Worked example: an unscaled primitive 10 units ahead with a 60 degree field gives 0.5 /
        // (10 * 0.577) = 0.087, under CoarseBelow, so it is drawn coarse; at 5 units it gives
        // 0.173 and keeps the full mesh.
        float depth = Vec3.Dot(world.Translation - eye, forward);
        // Also keeps the division below away from zero and from a negative depth, which would pass
        // as small.
        if (depth <= 0f) return float.PositiveInfinity;
        float longest = MathF.Max(world.MultiplyVector(Vec3.right).Length,
            MathF.Max(world.MultiplyVector(Vec3.up).Length, world.MultiplyVector(Vec3.forward).Length));
        return 0.5f * longest / (depth * MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad));
    }

    /// <summary>How far a unit primitive under <paramref name="world"/> reaches from its centre, at most.</summary>
    static float Reach(in Mat4 world) =>
        world.MultiplyVector(Vec3.right).Length + world.MultiplyVector(Vec3.up).Length + world.MultiplyVector(Vec3.forward).Length;

    /// <summary>
    /// Feeds both the shadow map and the lightDir uniform, so shading and shadows agree.
    /// </summary>
    Vec3 LightDirection => _light == null ? DefaultLightDirection : _light.Node.Forward.Normalized;

    /// <summary>Starts the passes drawn in the camera's space.</summary>
    public static void BeginWorld(in ViewSetup view)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(Convert.ToMatrix(view.View));
        Rlgl.SetMatrixProjection(view.Projection);
        Rlgl.SetCullFace(Gl.CullFront);
    }

    public static void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(Gl.CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>The opaque pass: draws that differ only in their transform and colour go as one instanced draw.</summary>
    public void DrawOpaque(in ViewSetup view)
    {
        _batches.Clear();
        // Near to far, so what lies behind fails the depth test before it is shaded; runs keep the order of their
        // first draw and each run its draws' order, so the nearest go first within a run and across runs.
        _opaque.Sort(_nearToFar);
        foreach (var item in _opaque)
        {
            var mat = item.Renderer.Material!;
            bool merges = Batching && mat.Shader is Core.Material.LitShader or Core.Material.UnlitShader && mat.DepthTest == CompareFunction.LessEqual;
            _batches.Add(MeshAt(item, view), mat, item.World, merges);
        }
        _batches.Finish();
        for (int i = 0; i < _batches.RunCount; i++)
        {
            ref readonly var run = ref _batches[i];
            if (!_meshes.TryGet(run.Mesh, out var gpu)) continue;
            if (run.Count == 1)
            {
                DrawMesh(gpu, run.Material, run.World, view);
                continue;
            }
            DrawInstances(gpu, Program(run.Material, ShaderKind.Batched, view), _batches.Instances(run));
            DrawCalls++;
        }
    }

    static void DrawInstances(Raylib_cs.Mesh gpu, ShaderProgram p, ReadOnlySpan<Matrix4x4> instances)
    {
        fixed (Matrix4x4* m = instances) Raylib.DrawMeshInstanced(gpu, p.Material, m, instances.Length);
    }

    static Core.Mesh MeshAt(in DrawItem item, in ViewSetup view) =>
        GpuMeshes.AtDetail(item.Renderer.Mesh!, Detail(item.World, view.Position, view.Forward, view.FieldOfView, view.Height));

    /// <summary>The transparent pass: blended meshes far to near, then the particles, none writing depth.</summary>
    public void DrawTransparent(DrawList list, in ViewSetup view)
    {
        _blended.Sort(_farToNear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var item in _blended)
            if (_meshes.TryGet(MeshAt(item, view), out var gpu)) DrawMesh(gpu, item.Renderer.Material!, item.World, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Gl.DepthTest(CompareFunction.LessEqual);
        DrawParticles(list.Particles, view);
    }

    /// <summary>Over the scene: world-space interface, the scene's lines and, with the overlay on, debug lines and gizmos.</summary>
    public void DrawWorldOverlay(Runtime runtime, bool debug)
    {
        var list = runtime.DrawList;
        _ui.DrawWorld(list.InterfaceItems);
        DrawLines(list.Lines);
        if (debug) DrawDebug(runtime);
    }

    ShaderProgram Program(Core.Material mat, ShaderKind kind, in ViewSetup view, string? shader = null)
    {
        var p = _shaders.Get(shader ?? mat.Shader, kind, (_shadow.Active ? ShaderFeatures.ShadowMap : 0) | (_plain ? ShaderFeatures.Plain : 0));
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

    void DrawMesh(Raylib_cs.Mesh gpu, Core.Material mat, in Mat4 world, in ViewSetup view)
    {
        var p = Program(mat, ShaderKind.Mesh, view);
        bool custom = mat.DepthTest != CompareFunction.LessEqual;
        if (custom) Gl.DepthTest(mat.DepthTest);
        Raylib.DrawMesh(gpu, p.Material, Convert.ToMatrix(world));
        if (custom) Gl.DepthTest(CompareFunction.LessEqual);
        DrawCalls++;
    }

    /// <summary>The instanced pass: each batch drawn the way its component asked.</summary>
    public void DrawInstanced(DrawList list, in ViewSetup view)
    {
        var batches = list.InstancedBatches;
        int impostors = 0;
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Style == DrawStyle.PointSprites) impostors += batches[i].Count;
        _impostors.BeginFrame(impostors);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var instances = list.Instances(b);
            bool impostor = b.Style == DrawStyle.PointSprites;
            if (impostor && !MeshSpheres && _impostors.Draw(Program(b.Material, ShaderKind.Instanced, view, SphereImpostorShader), instances, view))
            {
                DrawCalls++;
                continue;
            }
            bool rod = b.Style == DrawStyle.OutlineQuads;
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
        var spheres = list.SphereBatches;
        for (int i = 0; i < spheres.Count; i++)
        {
            var b = spheres[i];
            if (_spherePoints.Draw(Program(b.Material, ShaderKind.Mesh, view, SpherePointShader), b, list.Coordinates(b), view)) DrawCalls++;
        }
    }

    void DrawParticles(ReadOnlySpan<ParticleEffect> particles, in ViewSetup view)
    {
        if (particles.Length == 0) return;
        Vec3 right = view.Right, up = view.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var effect in particles)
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
        // Setting no texture keeps the dot for the next quads: the paper is drawn with the plain white one.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        FlatPieces.Draw(particles, right, up);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Over what lies behind them, like the debug lines.</summary>
    static void DrawLines(ReadOnlySpan<LineRenderer> lines)
    {
        if (lines.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var line in lines)
        {
            var points = line.Positions;
            var color = Convert.ToColor(line.Color);
            for (int i = 0; i + 1 < points.Count; i++)
                Raylib.DrawLine3D(Convert.ToVector(points[i]), Convert.ToVector(points[i + 1]), color);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    static void DrawDebug(Runtime runtime)
    {
        runtime.DrawGizmos();
        var draw = runtime.Debug;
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
        _spherePoints.Dispose();
    }
}
