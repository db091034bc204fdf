using System.Numerics;
using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Full-screen passes after the 3D pass, which is drawn into an image at the quality's share of the screen's
/// size: the draw list's image effects in order, each reading the picture so far and drawing into the next image
/// through its material, then one pass to the screen that scales the picture up and adds what would each be a
/// pass of its own: the sky, the stack's vignette or else the edge smoothing (far cheaper than multisampling every
/// pass when the GPU is the CPU). Without image effects the sky is not drawn first at all: the picture starts
/// clear, its alpha counts what the view covered, and the last pass fills the rest with the sky. With them the
/// effects read a finished picture, so the sky goes in first. When the picture is the screen's size, the last
/// effect's own pass goes to the screen, with the stack's vignette when its shader takes the vignette's uniforms;
/// a smaller picture is cheaper to run the effect on, and is then scaled up by the last pass as always.
/// </summary>
sealed class PostProcessor
{
    readonly ShaderLibrary _shaders;
    readonly GpuTextures _textures;
    readonly RenderImage _scene = new(1, 1), _ping = new(1, 1), _pong = new(1, 1);
    const string VignetteIntensity = "intensity";

    public PostProcessor(ShaderLibrary shaders, GpuTextures textures)
    {
        _shaders = shaders;
        _textures = textures;
    }

    // Colour blends as always; alpha adds up coverage, so the picture is what lies in front of the sky.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    PostProcessStack? _stack;
    GraphicsQuality _quality;
    Core.Color _sky;
    bool _skyLast;

    /// <summary>
    /// Takes this frame's effects from the draw list and starts drawing the scene into its image of
    /// <paramref name="width"/>×<paramref name="height"/>, in front of the sky of <paramref name="background"/>.
    /// </summary>
    public void Begin(Runtime runtime, int width, int height, Core.Color background)
    {
        _stack = runtime.DrawList.PostStack;
        _quality = runtime.Graphics.Quality;
        _sky = background;
        _scene.Resize(width, height);
        _ping.Resize(width, height);
        _pong.Resize(width, height);
        Raylib.BeginTextureMode(_textures.Target(_scene));
        _skyLast = runtime.DrawList.ImageEffects.Length == 0;
        if (!_skyLast)
        {
            Sky(width, height);
            return;
        }
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    Core.Color SkyTop => Core.Color.Lerp(_sky, Core.Color.white, 0.25f);
    Core.Color SkyBottom => new(_sky.r * 0.85f, _sky.g * 0.85f, _sky.b * 0.85f, _sky.a);

    /// <summary>A frame without a 3D view: only the sky of <paramref name="background"/>, straight to the screen.</summary>
    public void SkyOnly(Core.Color background)
    {
        _sky = background;
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Convert.ToColor(SkyTop), Convert.ToColor(SkyBottom));
    }

    /// <summary>The camera's background colour as a soft vertical gradient, lighter towards the top.</summary>
    void Sky(int w, int h)
    {
        Raylib.ClearBackground(Convert.ToColor(_sky));
        Raylib.DrawRectangleGradientV(0, 0, w, h, Convert.ToColor(SkyTop), Convert.ToColor(SkyBottom));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Ends the scene image, runs the effects and draws the result to the screen.</summary>
    public void Finish(Runtime runtime)
    {
        if (_skyLast) Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        var graphics = runtime.Graphics;
        var effects = runtime.DrawList.ImageEffects;
        RenderImage source = _scene;
        for (int e = 0; e < effects.Length; e++)
        {
            var fx = effects[e];
            var destination = source == _ping ? _pong : _ping;
            int before = graphics.Blits.Count;
            try { fx.OnRenderImage(source, destination); }
            catch (Exception ex)
            {
                runtime.ReportError($"OnRenderImage of {fx}", ex);
                continue;
            }
            // A last pass whose shader also takes the vignette goes straight to the screen: one full-screen pass less.
            if (e == effects.Length - 1 && graphics.Blits.Count == before + 1 && StraightToScreen(graphics.Blits[before], destination) is { } merged)
            {
                DrawToScreen(_textures.Target(graphics.Blits[before].Source).Texture, merged);
                return;
            }
            // An effect that drew nothing leaves the picture as it was.
            bool drew = false;
            for (int i = before; i < graphics.Blits.Count; i++) drew |= Blit(graphics.Blits[i]);
            if (drew && HasWritten(graphics, before, destination)) source = destination;
        }
        var tex = _textures.Target(source).Texture;
        var composite = _shaders.Get(_stack is { Vignette: true } ? "composite-vignette" : _quality.SmoothsEdges() ? "composite-smooth" : "composite", ShaderKind.Post);
        composite.Set("sky", _skyLast ? 1f : 0f);
        composite.Set("skyTop", ToVector3(SkyTop));
        composite.Set("skyBottom", ToVector3(SkyBottom));
        composite.Set("screenHeight", (float)Raylib.GetScreenHeight());
        DrawToScreen(tex, composite);
    }

    static Vector3 ToVector3(Core.Color c) => new(c.r, c.g, c.b);

    ShaderProgram? StraightToScreen(in BlitCommand blit, RenderImage destination)
    {
        if (destination.Width != Raylib.GetScreenWidth() || destination.Height != Raylib.GetScreenHeight()
            || blit.Material == null || blit.Destination != destination || blit.Source == destination) return null;
        var program = _shaders.Get(blit.Material.Shader, ShaderKind.Post);
        if (program.Location(VignetteIntensity) < 0) return null;
        program.Apply(blit.Material);
        return program;
    }

    static bool HasWritten(Core.Graphics graphics, int from, RenderImage image)
    {
        for (int i = from; i < graphics.Blits.Count; i++)
            if (graphics.Blits[i].Destination == image) return true;
        return false;
    }

    bool Blit(in BlitCommand blit)
    {
        if (blit.Source == blit.Destination)
        {
            Log.Warning("[render] an image effect drew an image into itself; skipped");
            return false;
        }
        var src = _textures.Target(blit.Source).Texture;
        Raylib.BeginTextureMode(_textures.Target(blit.Destination));
        var program = blit.Material == null ? null : _shaders.Get(blit.Material.Shader, ShaderKind.Post);
        if (program != null)
        {
            program.Apply(blit.Material!);
            // A shader that can also take the vignette leaves it to the stack here.
            program.Set(VignetteIntensity, 0f);
            Raylib.BeginShaderMode(program.Shader);
        }
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height),
            new Rectangle(0, 0, blit.Destination.Width, blit.Destination.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (program != null) Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        return true;
    }

    /// <summary>Draws the picture to the screen, through <paramref name="program"/> with the stack's vignette when given.</summary>
    void DrawToScreen(Texture2D tex, ShaderProgram? program)
    {
        if (program != null)
        {
            program.Set(VignetteIntensity, _stack is { Vignette: true } ? Mathx.Clamp01(_stack.VignetteIntensity) : 0f);
            if (_stack != null) program.Set("vignetteColor", Convert.ToVector4(_stack.VignetteColor));
            Raylib.BeginShaderMode(program.Shader);
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (program != null) Raylib.EndShaderMode();
    }
}
