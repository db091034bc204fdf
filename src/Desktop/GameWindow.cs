using System.Diagnostics;
using Plunge.Core;
using Plunge.Game;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// The window's loop: the window's own keys (M mutes), the inspector's input, one runtime frame (which reads
/// the fingers and the buttons' keys, then calls back to draw the scene, the image effects and the screen
/// interface), then the overlay, the inspector and the scene picker. With --frames the frames are a fixed 1/60 s and
/// run as fast as they draw; otherwise real time at the runtime's target frame rate, the window waiting out each
/// frame's rest itself so that it knows how long the frame took to make: with the automatic graphics setting that
/// time chooses the level.
/// </summary>
sealed class GameWindow : IDisposable
{
    const float MaxDelta = 0.1f;

    readonly Options _options;
    readonly Runtime _runtime;
    readonly ShaderLibrary _shaders;
    readonly GpuMeshes _meshes = new();
    readonly GpuTextures _textures = new();
    readonly Fonts _fonts;
    readonly UiRenderer _ui;
    readonly SceneRenderer _scene;
    readonly FrameRenderer _frame;
    readonly ScenePicker _picker;
    readonly DebugOverlay _overlay = new();
    readonly FrameTimes _times = new();
    readonly QualityGovernor _governor = new();
    string? _governedScene;
    readonly IWindowInput _input;
    readonly Workbench _workbench;
    readonly SoundPlayer _sound;
    readonly Action _render;
    readonly Action<string> _noteLoad;
    long _renderTicks;
    bool _keysTaken;

    public GameWindow(SceneCatalog catalog, Options options, IWindowInput input)
    {
        _input = input;
        _options = options;
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        _shaders = new ShaderLibrary(Path.Combine(assets, "shaders"));
        _fonts = new Fonts(Path.Combine(assets, "fonts", "DejaVuSans-Bold.ttf"));
        _ui = new UiRenderer(_fonts);
        _scene = new SceneRenderer(_shaders, _meshes, _textures, _ui);
        _frame = new FrameRenderer(_scene, new PostProcessor(_shaders, _textures), _ui);
        _picker = new ScenePicker(catalog.Names, input, options.Dev);
        _runtime = new Runtime(catalog, options.Seed, options.DataDir) { Autoplay = options.Autoplay };
        _runtime.Graphics.Shadows = options.Shadows;
        _workbench = new Workbench(_runtime, input, options.Seed);
        Log.AddSink(_workbench.LogLines);
        _runtime.Input.Source = options.RandomFingers
            ? new RandomFingers(options.Seed, _runtime)
            : new RaylibInput(input)
            {
                Blocked = () => _picker.Captures || _workbench.CapturesMouse,
                KeysBlocked = () => _keysTaken,
            };
        _sound = new SoundPlayer(Path.Combine(assets, "sounds"), Path.Combine(assets, "music"));
        _runtime.Audio.Output = _sound.Play;
        GameSettings.Apply(_runtime);
        _render = Render;
        _noteLoad = scene => _workbench.Tape.Recorder?.NoteLoad(scene);
    }

    public int Run(string scene)
    {
        TakeScreenSize();
        var store = _options.Record != null ? _runtime.Store.Entries() : null;
        _runtime.LoadScene(scene);
        if (_options.Record is { } tape)
        {
            if (HeadlessRunner.OpenRecorder(tape, _runtime, _options, HeadlessRunner.FrameTime, store) is not { } recorder) return 2;
            _workbench.Tape.Adopt(recorder, tape);
        }
        if (_options.Inspector) _workbench.Open();
        int? frames = _options.Frames;
        Raylib.SetTargetFPS(0);
        int frame = 0;
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        bool saved = true;
        while (!Raylib.WindowShouldClose() && StopSignals.ExitCode == null)
        {
            long frameStart = Stopwatch.GetTimestamp();
            TakeScreenSize();
            _input.BeginFrame();
            float dt = frames != null ? HeadlessRunner.FrameTime : MathF.Min(Raylib.GetFrameTime(), MaxDelta);
            if (_input.IsKeyPressed(KeyboardKey.F2) || _picker.TakeInspectorPress()) _workbench.Toggle();
            _workbench.BeginFrame(dt);
            HandleKeys();

            Raylib.BeginDrawing();
            long start = Stopwatch.GetTimestamp();
            _renderTicks = 0;
            _workbench.Tape.BeginFrame();
            _workbench.Tape.Recorder?.Attach();
            // A paused frame only draws: nothing ran, so nothing goes on the tape.
            if (_workbench.Control.Frame(_runtime, dt, _render, _noteLoad)) _workbench.Tape.Recorder?.EndFrame(dt);
            _sound.Stream(_runtime.Audio);
            float update = Ms(Stopwatch.GetTimestamp() - start - _renderTicks), render = Ms(_renderTicks);
            _workbench.Graph.Add(update, render);
            _overlay.Draw(_runtime, _fonts, _times, _scene.DrawCalls);
            _workbench.Draw(_scene.DrawCalls);
            frame++;
            bool done = frames != null && frame >= frames;
            // The saved picture leaves the picker out.
            if (!done || _options.Screenshot == null) _picker.Draw(_fonts, _runtime.SceneName);
            if (done && _options.Screenshot is { } path) saved = Screenshot(path);
            long presenting = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            float present = Ms(Stopwatch.GetTimestamp() - presenting);
            _meshes.EndFrame();
            if (frames == null)
            {
                Govern(Ms(Stopwatch.GetTimestamp() - frameStart));
                WaitForNextFrame(frameStart);
            }

            long now = clock.ElapsedTicks;
            _times.Add((float)((now - last) * 1000.0 / Stopwatch.Frequency), update, render, present);
            last = now;
            if (done) break;
        }
        _workbench.Tape.Stop();
        Console.Out.WriteLine(HeadlessRunner.SummaryLine(_runtime, frame));
        Console.Out.WriteLine(_times.Summary());
        Console.Out.WriteLine($"draw-calls last-frame={_scene.DrawCalls}");
        return StopSignals.ExitCode ?? (_runtime.ErrorCount == 0 && saved && !_workbench.Tape.Failed ? 0 : 1);
    }

    int TargetRate => _runtime.Time.TargetFrameRate;

    /// <summary>The automatic graphics setting follows how long frames take to make against the frame's budget.</summary>
    void Govern(float workMs)
    {
        var graphics = _runtime.Graphics;
        if (!graphics.AutoQuality) return;
        if (_runtime.SceneName != _governedScene)
        {
            _governedScene = _runtime.SceneName;
            _governor.Reset();
        }
        if (_governor.Add(workMs, 1000f / (TargetRate > 0 ? TargetRate : 60)))
            Log.Info($"graphics {_governor.Level} (automatic: frames took {_governor.LastMedian:0.0} ms for {TargetRate} a second)");
        graphics.Quality = _governor.Level;
    }

    void WaitForNextFrame(long frameStart)
    {
        if (TargetRate <= 0) return;
        double rest = 1.0 / TargetRate - (Stopwatch.GetTimestamp() - frameStart) / (double)Stopwatch.Frequency;
        if (rest > 0) Raylib.WaitTime(rest);
    }

    static float Ms(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);

    /// <summary>Before a load and each frame, so the interface is laid out for the window it is drawn in.</summary>
    void TakeScreenSize()
    {
        _runtime.ScreenWidth = Raylib.GetScreenWidth();
        _runtime.ScreenHeight = Raylib.GetScreenHeight();
    }

    void HandleKeys()
    {
        // Typing into a panel is neither a shortcut nor a press on the scene's buttons.
        if (_workbench.CapturesKeyboard)
        {
            _keysTaken = true;
            return;
        }
        if (_input.IsKeyPressed(KeyboardKey.F1)) _overlay.On = !_overlay.On;
        if (_input.IsKeyPressed(KeyboardKey.M) && !_picker.IsOpen)
        {
            GameSettings.Sound = !GameSettings.Sound;
            Log.Info(GameSettings.Sound ? "sound on (M)" : "sound muted (M)");
        }
        bool loaded = _input.IsKeyPressed(KeyboardKey.F5);
        if (loaded) _runtime.ReloadScene();
        // Esc is the phone's back button: from any scene back to the title screen (the picker takes it when open,
        // a level's pause button when it shows).
        if (!loaded && !_picker.IsOpen && _input.IsKeyPressed(KeyboardKey.Escape) && !_runtime.Ui.HasShortcut("Escape") &&
            _runtime.SceneName != GameCatalog.DefaultScene && _runtime.Scenes.Contains(GameCatalog.DefaultScene))
        {
            _runtime.LoadScene(GameCatalog.DefaultScene);
            loaded = true;
        }
        if (_picker.Update(_runtime.SceneName) is { } next)
        {
            _runtime.LoadScene(next);
            loaded = true;
        }
        if (loaded) _workbench.Tape.Recorder?.NoteLoad(_runtime.SceneName);
        // A key the picker or a scene switch used is not also a press on the scene's buttons.
        _keysTaken = loaded || _picker.IsOpen;
    }

    void Render()
    {
        long start = Stopwatch.GetTimestamp();
        try { RenderScene(); }
        finally { _renderTicks += Stopwatch.GetTimestamp() - start; }
    }

    void RenderScene() => _frame.Draw(_runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _overlay.On);

    static bool Screenshot(string path)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screenshot '{path}': {ex.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"screenshot saved to {path}");
        else Log.Error($"screenshot '{path}' could not be written (a .png path in a writable folder?)");
        return ok;
    }

    public void Dispose()
    {
        _workbench.Dispose();
        Log.RemoveSink(_workbench.LogLines);
        _workbench.Tape.Recorder?.Dispose();
        _runtime.Dispose();
        _sound.Dispose();
        _scene.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
        _fonts.Dispose();
    }
}
