using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Draws a frame from the runtime's draw list as an ordered list of passes: the shadow map, the background (into
/// the image effects' picture when there are any), opaque meshes, instanced batches, transparent meshes and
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
    int _width, _height;
    bool _debug;

    public FrameRenderer(SceneRenderer scene, PostProcessor post, UiRenderer ui)
    {
        _scene = scene;
        _post = post;
        _ui = ui;
        _passes =
        [
            new("shadow", false, () => _scene.DrawShadowMap(_view)),
            new("background", false, () =>
            {
                _post.Begin(_runtime!, _width, _height);
                Sky(_view.Background, _width, _height);
            }),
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
        _view = new ViewSetup(runtime, width, height);
        _width = width;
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

    /// <summary>The camera's background colour as a soft vertical gradient, lighter towards the top.</summary>
    static void Sky(Core.Color c, int w, int h)
    {
        Raylib.ClearBackground(Convert.ToColor(c));
        var top = Core.Color.Lerp(c, Core.Color.white, 0.25f);
        var bottom = new Core.Color(c.r * 0.85f, c.g * 0.85f, c.b * 0.85f, c.a);
        Raylib.DrawRectangleGradientV(0, 0, w, h, Convert.ToColor(top), Convert.ToColor(bottom));
        Rlgl.DrawRenderBatchActive();
    }
}
