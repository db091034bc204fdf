using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// Draws a frame from the runtime's draw list as an ordered list of passes: the shadow map, the background (the
/// picture the 3D view is drawn into, at the quality's share of the screen), opaque meshes, instanced batches, transparent meshes and
/// particles, the world-space overlay, the image effects to the screen, then the screen interface. The passes
/// drawn in the camera's space share one 3D mode.
/// </summary>
sealed class FrameRenderer
{
    readonly record struct RenderPass(string Name, bool World, Action Draw);

    readonly SceneRenderer _scene;
    readonly PostProcessor _post;
    readonly UiRenderer _ui;
    readonly RenderPass[] _passes;
    Runtime? _runtime;
    ViewSetup _view;
    int _height;
    bool _debug;

    public FrameRenderer(SceneRenderer scene, PostProcessor post, UiRenderer ui)
    {
        _scene = scene;
        _post = post;
        _ui = ui;
        _passes =
        [
            new("shadow", false, () => _scene.DrawShadowMap(_view)),
            new("background", false, () => _post.Begin(_runtime!, _view.Width, _view.Height, _view.Background)),
            new("opaque", true, () => _scene.DrawOpaque(_view)),
            new("instanced", true, () => _scene.DrawInstanced(_runtime!.DrawList, _view)),
            new("transparent", true, () => _scene.DrawTransparent(_runtime!.DrawList, _view)),
            new("world overlay", true, () => _scene.DrawWorldOverlay(_runtime!, _debug)),
            new("post", false, () => _post.Finish(_runtime!)),
            new("interface", false, () => _ui.DrawScreen(_runtime!.DrawList.InterfaceItems, _height)),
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
        _scene.Prepare(runtime, _view);
        bool inWorld = false;
        foreach (var pass in _passes)
        {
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

    /// <summary>The size of the picture the 3D view is drawn into for a screen of <paramref name="width"/>×<paramref name="height"/>.</summary>
    internal static (int Width, int Height) PictureSize(int width, int height, GraphicsQuality quality)
    {
        float scale = quality.RenderScale();
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }
}
