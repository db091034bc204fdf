using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// The runtime panel's pause, single step and reload. Paused, the scene is only drawn: no phase runs, no
/// time passes and no input is read; a step runs exactly one frame. A reload waits for the next frame, so
/// the panels never show nodes destroyed under them.
/// </summary>
sealed class RunControl
{
    bool _step, _reload;

    public bool Paused { get; set; }

    public void StepOneFrame() => _step = true;

    public void Reload() => _reload = true;

    /// <summary>
    /// The window's frame: <paramref name="render"/> draws, <paramref name="delta"/> is the frame's length, and
    /// <paramref name="reloaded"/> hears of a reload before the frame (a tape notes it). True when the game ran.
    /// </summary>
    public bool Frame(Runtime runtime, float delta, Action render, Action<string>? reloaded = null)
    {
        if (_reload)
        {
            _reload = false;
            runtime.ReloadScene();
            reloaded?.Invoke(runtime.SceneName);
        }
        runtime.Held = Paused && !_step;
        _step = false;
        // Held, the frame only draws, so edits made while paused still show.
        runtime.Frame(delta, render);
        return !runtime.Held;
    }
}
