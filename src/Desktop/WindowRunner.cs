using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>Runs a scene in a native window (540×960, resizable) until it is closed or --frames are done.</summary>
public static class WindowRunner
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public static int Run(SceneCatalog catalog, string scene, Options options) => Run(catalog, scene, options, RaylibWindowInput.Instance);

    /// <summary>As the public form, with the mouse and keys read from <paramref name="input"/> (tests script them).</summary>
    internal static int Run(SceneCatalog catalog, string scene, Options options, IWindowInput input)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("no display to open a window on: run under xvfb-run, or use --headless");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Software GL renders on every core: job workers sleep between runs instead of spinning through the frame.
        JobWorkers.Spin = TimeSpan.Zero;
        NativeHeap.KeepFreedMemory();
        // No multisampling: the 3D picture is edge-smoothed and the interface draws its own smooth edges, and
        // without a GPU a multisampled screen costs a resolve of every pixel each frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Plunge");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            using var window = new GameWindow(catalog, options, input);
            return window.Run(scene);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
