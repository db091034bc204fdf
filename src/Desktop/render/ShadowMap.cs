using System.Numerics;
using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// The directional light's depth map: fitted each frame to a sphere round the first stretch of the camera's
/// view, snapped to whole texels so shadow edges hold still while the camera moves. The lit shaders read it
/// through <see cref="Apply"/>.
/// </summary>
sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>How far in front of the camera shadows are drawn (world units).</summary>
    const float Distance = 28f;
    /// <summary>Room behind the fitted sphere for casters out of view (the diving tower above the camera).</summary>
    const float Behind = 30f;
    const int Size = 1024;

    RenderTexture2D _target;
    int _size;
    Matrix4x4 _viewProjection;
    float _texelWorld;
    Vec3 _centre, _light;
    float _radius;
    bool _broken;

    /// <summary>Whether this frame has a map to read.</summary>
    public bool Active { get; private set; }

    /// <summary>Fits the map to this frame's view and light and starts its depth pass; false when there is none to draw.</summary>
    public bool Begin(ShadowQuality quality, Vec3 lightDirection, in ViewSetup view)
    {
        Active = false;
        if (quality != ShadowQuality.High || _broken) return false;
        if (_size == 0 && !Allocate(Size)) return false;

        float th = MathF.Tan(view.FieldOfView * Mathx.Deg2Rad * 0.5f), tw = th * view.Aspect, k2 = th * th + tw * tw;
        float near = view.Near, far = Distance;
        // The smallest sphere round the slice of the view from near to far.
        float along = MathF.Min(far, 0.5f * (near + far) * (1f + k2));
        float radius = MathF.Sqrt((far - along) * (far - along) + far * far * k2);
        radius = MathF.Ceiling(radius * 2f) * 0.5f;
        Vec3 centre = view.Position + view.Forward * along;

        Vec3 l = lightDirection.Normalized;
        Vec3 up = MathF.Abs(l.y) > 0.99f ? Vec3.forward : Vec3.up;
        Vec3 right = Vec3.Cross(up, l).Normalized;
        up = Vec3.Cross(l, right);
        float texel = 2f * radius / _size;
        float cx = MathF.Round(Vec3.Dot(centre, right) / texel) * texel, cy = MathF.Round(Vec3.Dot(centre, up) / texel) * texel;
        centre = right * cx + up * cy + l * Vec3.Dot(centre, l);
        Vec3 eye = centre - l * (radius + Behind);
        _centre = centre;
        _radius = radius;
        _light = l;

        var lightView = Raymath.MatrixLookAt(Convert.ToVector(eye), Convert.ToVector(centre), Convert.ToVector(up));
        var projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1f, 2f * radius + Behind);
        _viewProjection = Raymath.MatrixMultiply(lightView, projection);
        _texelWorld = texel;

        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(lightView);
        Rlgl.SetMatrixProjection(projection);
        // Both faces write depth: thin fins and single-sided planes cast too.
        Rlgl.DisableBackfaceCulling();
        return true;
    }

    /// <summary>Whether a caster at <paramref name="position"/>, reaching <paramref name="reach"/> from it, can fall in the map.</summary>
    public bool Covers(Vec3 position, float reach)
    {
        Vec3 d = position - _centre;
        float along = Vec3.Dot(d, _light);
        // The map is a square box round the sphere: across the light out to its corners, along it from the eye.
        return (d - _light * along).Length <= _radius * 1.42f + reach && along <= _radius + reach && along >= -_radius - Behind - reach;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Active = true;
    }

    /// <summary>Hands the map and its transform to a program (one compiled with the map); without a map, unbinds it.</summary>
    public void Apply(ShaderProgram p)
    {
        ref var map = ref p.Material.Maps[(int)MaterialMapIndex.Metalness];
        if (!Active)
        {
            map.Texture = default;
            return;
        }
        p.Set("lightVP", _viewProjection);
        p.Set("shadowTexel", 1f / _size);
        // Pushing the looked-up point off the surface by about a texel and a half keeps acne away without a
        // depth bias large enough to lift shadows off their casters' feet.
        p.Set("shadowNormalOffset", _texelWorld * 1.5f);
        map.Texture = _target.Depth;
    }

    bool Allocate(int size)
    {
        Release();
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Warning($"[render] the {size}×{size} shadow map could not be made; shadows are off");
            Rlgl.UnloadFramebuffer(fbo);
            _broken = true;
            return false;
        }
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        _size = size;
        return true;
    }

    void Release()
    {
        if (_target.Id == 0) return;
        // Unloading the framebuffer deletes its depth texture with it.
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }

    public void Dispose() => Release();
}
