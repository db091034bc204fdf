using System.Runtime.CompilerServices;
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// The live inspector of the window (F2, `--inspector`): its selection, run control, frame graph and log, which need no
/// window, and the ImGui panels, made the first time it opens. Without cimgui it logs why and stays closed.
/// </summary>
sealed class Workbench : IDisposable
{
    readonly IWindowInput _input;
    WorkbenchUi? _ui;
    bool _unavailable, _frameOpen;
    SceneNode? _selected;

    public Workbench(Runtime runtime, IWindowInput input, int seed)
    {
        Runtime = runtime;
        _input = input;
        Seed = seed;
        Tape = new TapeControl(runtime, seed);
    }

    public Runtime Runtime { get; }
    public int Seed { get; }
    public RunControl Control { get; } = new();
    public TapeControl Tape { get; }
    public FrameGraph Graph { get; } = new();
    public LogBuffer LogLines { get; } = new();

    public bool IsOpen { get; private set; }

    /// <summary>The node the panels show; a destroyed node is no longer selected.</summary>
    public SceneNode? Selected
    {
        get
        {
            if (_selected is { IsDestroyed: true }) _selected = null;
            return _selected;
        }
        set => _selected = value;
    }

    /// <summary>Set when the selection came from the view, so the tree opens down to it.</summary>
    public bool RevealSelection { get; set; }

    /// <summary>The pointer is over the panels or a press began on them: the game must not see it.</summary>
    public bool CapturesMouse => IsOpen && _ui!.WantsMouse;

    /// <summary>A panel takes typing: the game's keys wait.</summary>
    public bool CapturesKeyboard => IsOpen && _ui!.WantsKeyboard;

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Hides the panels; a paused game plays on, since its pause button goes with them.</summary>
    public void Close()
    {
        IsOpen = false;
        Control.Paused = false;
    }

    public void Open()
    {
        if (IsOpen) return;
        if (_unavailable)
        {
            Log.Warning("[inspector] not available: Dear ImGui's native library (cimgui) could not be loaded");
            return;
        }
        _ui ??= CreateUi();
        IsOpen = _ui != null;
    }

    // Kept apart so the ImGui types are only loaded once the inspector is opened.
    [MethodImpl(MethodImplOptions.NoInlining)]
    WorkbenchUi? CreateUi()
    {
        try
        {
            var ui = new WorkbenchUi(this);
            Log.Info("[inspector] open (F2 closes it)");
            return ui;
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            _unavailable = true;
            Log.Warning($"[inspector] not available: Dear ImGui's native library (cimgui) could not be loaded ({ex.GetType().Name}: {ex.Message})");
            return null;
        }
    }

    /// <summary>Before the game's frame: the panels take this frame's input first, so the game sees what they leave.</summary>
    public void BeginFrame(float delta)
    {
        if (!IsOpen) return;
        _ui!.BeginFrame(_input, delta);
        _frameOpen = true;
    }

    /// <summary>After the game's frame: the panels over the picture, and a right-click in the view picks a node.</summary>
    public void Draw(int drawCalls)
    {
        if (!_frameOpen) return;
        _frameOpen = false;
        _ui!.Draw(drawCalls);
    }

    public void Dispose() => _ui?.Dispose();
}
