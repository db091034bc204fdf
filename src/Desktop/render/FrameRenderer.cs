using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// Draws a frame from the runtime's draw list as an ordered list of passes: the shadow map, the background (the
/// picture the 3D view is drawn into, at the quality's share of the screen), opaque meshes, instanced batches, transparent meshes and
/// particles, the world-space overlay, the image effects to the screen, then the screen interface. The passes
/// drawn in the camera's space share one 3D mode. A frame with nothing in the camera's space (a page of interface)
/// skips the 3D view and its picture altogether: the sky goes straight to the screen.
/// </summary>
sealed class FrameRenderer
{
    /// <summary>A pass; <paramref name="View"/>: it draws the 3D view's picture; <paramref name="World"/>: in the camera's space.</summary>
    readonly record struct RenderPass(string Name, bool View, bool World, Action Draw);

    readonly SceneRenderer _scene;
    readonly PostProcessor _post;
    readonly UiRenderer _ui;
    readonly RenderPass[] _passes;
    Runtime? _runtime;
    ViewSetup _view;
    int _height;
    bool _debug, _viewDrawn;

    public FrameRenderer(SceneRenderer scene, PostProcessor post, UiRenderer ui)
    {
        _scene = scene;
        _post = post;
        _ui = ui;
        _passes =
        [
            new("shadow", true, false, () => _scene.DrawShadowMap(_view)),
            new("background", true, false, () => _post.Begin(_runtime!, _view.Width, _view.Height, _view.Background)),
            new("opaque", true, true, () => _scene.DrawOpaque(_view)),
            new("instanced", true, true, () => _scene.DrawInstanced(_runtime!.DrawList, _view)),
            new("transparent", true, true, () => _scene.DrawTransparent(_runtime!.DrawList, _view)),
            new("world overlay", true, true, () => _scene.DrawWorldOverlay(_runtime!, _debug)),
            new("post", false, false, () =>
            {
                if (_viewDrawn) _post.Finish(_runtime!);
                else _post.SkyOnly(_view.Background);
            }),
            new("interface", false, false, () => _ui.DrawScreen(_runtime!.DrawList.InterfaceItems, _height)),
        ];
    }

    /// <summary>Draws the frame at <paramref name="width"/>×<paramref name="height"/>; <paramref name="debug"/> adds debug lines and gizmos.</summary>
    public void Draw(Runtime runtime, int width, int height, bool debug)
    {
        _runtime = runtime;
        var (w, h) = PictureSize(width, height, runtime.Graphics.Quality);
        _view = new ViewSetup(runtime, w, h);
        _height = height;
        _debug = debug;
        _viewDrawn = debug || NeedsView(runtime.DrawList);
        _scene.Prepare(runtime, _view);
        bool inWorld = false;
        foreach (var pass in _passes)
        {
            if (pass.View && !_viewDrawn) continue;
            if (pass.World != inWorld)
            {
                if (pass.World) SceneRenderer.BeginWorld(_view);
                else SceneRenderer.EndWorld();
                inWorld = pass.World;
            }
            pass.Draw();
        }
        if (inWorld) SceneRenderer.EndWorld();
    }

    /// <summary>
    /// Whether the frame needs the 3D view's picture: anything drawn in the camera's space, or an effect over it.
    /// Without, the picture would be all sky and cost two full-screen passes (its clear and its way to the screen).
    /// </summary>
    internal static bool NeedsView(DrawList list)
    {
        if (list.PostStack is { Vignette: true } || list.Meshes.Length > 0 || list.InstancedBatches.Count > 0 || list.SphereBatches.Count > 0 || list.Particles.Length > 0
            || list.Lines.Length > 0 || list.ImageEffects.Length > 0) return true;
        var items = list.InterfaceItems;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Canvas.WorldSpace) return true;
        return false;
    }

    /// <summary>The size of the picture the 3D view is drawn into for a screen of <paramref name="width"/>×<paramref name="height"/>.</summary>
    internal static (int Width, int Height) PictureSize(int width, int height, GraphicsQuality quality)
    {
        float scale = quality.RenderScale();
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }
}
