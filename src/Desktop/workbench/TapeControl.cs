using System.Globalization;
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// The runtime panel's tape. Record waits for the next frame, then starts the scene afresh and records it to
/// tapes/ in the data folder, so the tape begins as a replay does; Stop writes the end line. A failure is a log
/// line and the game plays on.
/// </summary>
sealed class TapeControl
{
    readonly Runtime _runtime;
    readonly int _seed;
    bool _start;

    public TapeControl(Runtime runtime, int seed)
    {
        _runtime = runtime;
        _seed = seed;
    }

    public TapeRecorder? Recorder { get; private set; }
    public string? Path { get; private set; }

    /// <summary>A tape of this run could not be written whole.</summary>
    public bool Failed { get; private set; }

    /// <summary>Takes over a tape opened at start (<c>--record</c>), so the panel can stop it.</summary>
    public void Adopt(TapeRecorder recorder, string path)
    {
        Recorder = recorder;
        Path = path;
    }

    public void Record()
    {
        if (Recorder == null) _start = true;
    }

    /// <summary>Before the game's frame: a Record asked for starts here.</summary>
    public void BeginFrame()
    {
        if (!_start) return;
        _start = false;
        var saved = _runtime.Store.Entries();
        string folder = System.IO.Path.Combine(_runtime.DataDir, "tapes");
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = System.IO.Path.Combine(folder, $"{_runtime.SceneName}-{stamp}.tape");
        // A second tape in the same second must not overwrite the first.
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(folder, $"{_runtime.SceneName}-{stamp}-{n}.tape");
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"tape: the folder '{folder}' cannot be made ({ex.Message}); not recording");
            return;
        }
        // The header names what the restart keeps (scene, size, saved values), so a tape that cannot be opened leaves the run as it was.
        Recorder = HeadlessRunner.TryOpenRecorder(path, _runtime, _seed, HeadlessRunner.FrameTime, saved, out string? problem);
        if (Recorder == null)
        {
            Log.Error($"tape: '{path}' cannot be written ({problem}); not recording");
            return;
        }
        _runtime.Restart(_seed);
        Path = path;
        Log.Info($"tape: recording {path}");
    }

    /// <summary>Writes the end line and gives the game its input back.</summary>
    public void Stop()
    {
        if (Recorder is not { } recorder) return;
        recorder.Finish();
        recorder.Detach();
        recorder.Dispose();
        Recorder = null;
        if (recorder.Failed)
        {
            Failed = true;
            Log.Warning($"tape: {Path} stopped after {recorder.Frames} frames, cut short by the write error");
        }
        else Log.Info($"tape: {Path} saved, {recorder.Frames} frames");
    }
}
