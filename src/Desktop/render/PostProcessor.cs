using System.Numerics;
using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Full-screen passes after the 3D pass: the scene's image effects in scene order, each reading the picture
/// so far and drawing into the next image through its material, then the stack's vignette on the way to
/// the screen. With neither, the scene is drawn straight to the screen.
/// </summary>
sealed class PostProcessor
{
    readonly ShaderLibrary _shaders;
    readonly GpuTextures _textures;
    readonly RenderImage _scene = new(1, 1), _ping = new(1, 1), _pong = new(1, 1);
    readonly List<ImageEffect> _effects = new();

    public PostProcessor(ShaderLibrary shaders, GpuTextures textures)
    {
        _shaders = shaders;
        _textures = textures;
    }

    PostProcessStack? _stack;

    /// <summary>Finds this frame's effects; true when the scene must be drawn into an image first.</summary>
    public bool Begin(Runtime runtime, int width, int height)
    {
        _effects.Clear();
        _stack = null;
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Find(roots[i]);
        bool needed = _effects.Count > 0 || _stack is { Vignette: true };
        if (!needed) return false;
        _scene.Resize(width, height);
        _ping.Resize(width, height);
        _pong.Resize(width, height);
        Raylib.BeginTextureMode(_textures.Target(_scene));
        return true;
    }

    void Find(SceneNode node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ImageEffect { Enabled: true, IsDestroyed: false } fx) _effects.Add(fx);
            else if (comps[i] is PostProcessStack { Enabled: true, IsDestroyed: false } s) _stack ??= s;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Find(children[i]);
    }

    /// <summary>Ends the scene image, runs the effects and draws the result to the screen.</summary>
    public void Finish(Runtime runtime)
    {
        Raylib.EndTextureMode();
        var graphics = runtime.Graphics;
        RenderImage source = _scene;
        foreach (var fx in _effects)
        {
            var destination = source == _ping ? _pong : _ping;
            int before = graphics.Blits.Count;
            try { fx.OnRenderImage(source, destination); }
            catch (Exception ex)
            {
                runtime.ReportError($"OnRenderImage of {fx}", ex);
                continue;
            }
            // An effect that drew nothing leaves the picture as it was.
            bool drew = false;
            for (int i = before; i < graphics.Blits.Count; i++) drew |= Blit(graphics.Blits[i]);
            if (drew && HasWritten(graphics, before, destination)) source = destination;
        }
        DrawToScreen(source);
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
            Raylib.BeginShaderMode(program.Shader);
        }
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height),
            new Rectangle(0, 0, blit.Destination.Width, blit.Destination.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (program != null) Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        return true;
    }

    void DrawToScreen(RenderImage image)
    {
        var tex = _textures.Target(image).Texture;
        bool vignette = _stack is { Vignette: true };
        if (vignette)
        {
            var p = _shaders.Get("vignette", ShaderKind.Post);
            p.Set("intensity", Mathx.Clamp01(_stack!.VignetteIntensity));
            p.Set("vignetteColor", Convert.ToVector4(_stack.VignetteColor));
            Raylib.BeginShaderMode(p.Shader);
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (vignette) Raylib.EndShaderMode();
    }
}
