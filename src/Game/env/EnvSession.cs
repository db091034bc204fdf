using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Text;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Environment mode: a headless game that a learner steps over the pair channel. The learner binds; the game
/// connects, and runs frames only when a message tells it to, answering every message with one line: an
/// observation ("o …"), an error ("e …", and nothing changed) or, to "close", "bye". Each reset is a fresh
/// game seeded as asked, in an empty data folder of its own, so the same seed and actions give the same
/// observations and digests in any process. With a tape path, the episode since the last reset is recorded
/// as a tape that --replay plays.
/// </summary>
public sealed class EnvSession
{
    public const float FrameTime = 1f / 60f;

    /// <summary>How long the game waits between messages before it looks whether the learner's port is still open.</summary>
    static readonly TimeSpan GoneCheckEvery = TimeSpan.FromSeconds(1);
    /// <summary>The longest wait for a message, so a stop request and a learner gone are seen in time.</summary>
    static readonly TimeSpan WaitAtMost = TimeSpan.FromMilliseconds(100);

    readonly SceneCatalog _catalog;
    readonly int _port;
    readonly string _folder;
    readonly string? _tapePath;
    readonly ZeroMQPair _pair;
    readonly EnvRequest _request = new();
    readonly EnvObserver _observer = new();
    readonly StringBuilder _reply = new(1024);
    readonly StateDigest _digest = new();
    readonly bool[] _held = new bool[EnvRequest.MaxFingers];
    readonly bool[] _check = new bool[EnvRequest.MaxFingers];
    // A drag's move waits for the frame after its finger went down on the handle, so the press picks the handle first.
    readonly List<(int Finger, Vec2 Point)> _later = new();
    ScriptedInput _input = new();
    Runtime? _runtime;
    TapeRecorder? _recorder;
    string? _episodeFolder;
    int _episodes, _frameskip = 1, _frame, _handled, _badInARow;
    bool _heard, _closed;

    /// <param name="dataFolder">Where the episodes' data folders are made (and removed again).</param>
    /// <param name="tapePath">Where the current episode's tape is written, or null.</param>
    public EnvSession(SceneCatalog catalog, int port, string dataFolder, string? tapePath)
    {
        _catalog = catalog;
        _port = port;
        _folder = Path.Combine(dataFolder, "env");
        _tapePath = tapePath;
        _pair = new ZeroMQPair(Handle, createConnection: false, port) { YieldWhenIdle = true };
    }

    /// <summary>Serves the learner until it says "close", goes away or <paramref name="stop"/> says so.</summary>
    public void Run(Func<bool> stop)
    {
        _pair.Start();
        Log.Info($"[env] waiting for a learner on 127.0.0.1:{_port}");
        var idle = Stopwatch.StartNew();
        var sinceCheck = TimeSpan.Zero;
        try
        {
            while (!_closed && !stop())
            {
                int before = _handled;
                _pair.Update();
                if (_handled != before)
                {
                    idle.Restart();
                    sinceCheck = TimeSpan.Zero;
                    continue;
                }
                _pair.WaitForIncoming(WaitAtMost);
                if (!_heard || idle.Elapsed - sinceCheck < GoneCheckEvery) continue;
                sinceCheck = idle.Elapsed;
                if (!LearnerListening())
                {
                    Log.Info($"[env] learner gone: nothing listens on 127.0.0.1:{_port} any more");
                    break;
                }
            }
            // The last reply ("bye") reaches the socket before the channel closes.
            var drain = Stopwatch.StartNew();
            while (_closed && _pair.PendingOutgoing > 0 && drain.Elapsed < TimeSpan.FromSeconds(1)) Thread.Sleep(1);
        }
        finally
        {
            EndEpisode();
            RemoveEpisodeFolder();
            _pair.Stop();
            EndBadRun();
            Log.Info($"[env] {_handled} messages, {_episodes} episodes");
        }
    }

    /// <summary>Whether a socket still listens on the learner's port (a learner that ended has closed it).</summary>
    bool LearnerListening()
    {
        try
        {
            foreach (var endpoint in IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpListeners())
                if (endpoint.Port == _port) return true;
            return false;
        }
        catch (NetworkInformationException)
        {
            return true; // cannot tell: keep serving
        }
    }

    void Handle(string message)
    {
        _handled++;
        if (!_heard)
        {
            _heard = true;
            Log.Info("[env] learner connected");
        }
        if (!_request.TryParse(message, out string error))
        {
            Refuse(message, error);
            return;
        }
        switch (_request.Kind)
        {
            case EnvRequestKind.Close:
                _closed = true;
                _pair.Send("bye");
                return;
            case EnvRequestKind.Reset:
                if (!_catalog.Contains(_request.Scene) || _request.Scene.StartsWith("learner", StringComparison.Ordinal))
                {
                    Refuse(message, $"reset: no scene '{_request.Scene}' to play (the learner scenes have their own channel)");
                    return;
                }
                if (Reset(_request.Scene, _request.Seed, _request.Frameskip) is { } problem)
                {
                    Refuse(message, problem);
                    return;
                }
                break;
            case EnvRequestKind.Step:
                if (_runtime == null)
                {
                    Refuse(message, "step: no game yet; send reset SCENE SEED first");
                    return;
                }
                if (!CheckActions(out error))
                {
                    Refuse(message, error);
                    return;
                }
                Step();
                break;
        }
        EndBadRun();
        SendObservation();
    }

    void Refuse(string message, string error)
    {
        if (_badInARow++ == 0) Log.Warning($"[env] refused {LearnerText.Preview(message)}: {error}");
        _pair.Send("e " + error);
    }

    void EndBadRun()
    {
        if (_badInARow > 1) Log.Warning($"[env] {_badInARow - 1} more refused messages after that one");
        _badInARow = 0;
    }

    /// <summary>A fresh game of <paramref name="scene"/>; why not, when its data folder cannot be made.</summary>
    string? Reset(string scene, int seed, int frameskip)
    {
        string folder = Path.Combine(_folder, (_episodes + 1).ToString(CultureInfo.InvariantCulture));
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"reset: the game's data folder '{folder}' cannot be made: {ex.Message}";
        }
        EndEpisode();
        _episodes++;
        string? previous = _episodeFolder;
        _episodeFolder = folder;
        var runtime = _runtime = new Runtime(_catalog, seed, _episodeFolder);
        _input = new ScriptedInput();
        runtime.Input.Source = _input;
        Array.Clear(_held);
        _later.Clear();
        _frameskip = frameskip;
        _frame = 0;
        var saved = _tapePath != null ? runtime.Store.Entries() : null;
        runtime.LoadScene(scene);
        _observer.Begin(runtime);
        if (_tapePath != null)
        {
            try
            {
                _recorder = new TapeRecorder(new StreamWriter(_tapePath, append: false, new UTF8Encoding(false)), runtime, seed, FrameTime, autoplay: false, saved);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[env] the tape '{_tapePath}' cannot be written: {ex.Message}");
            }
        }
        // The last game's folder goes once the new one holds the analytics queue that the load moved over.
        if (previous != null) TryDelete(previous);
        return null;
    }

    /// <summary>Ends the tape with its end line and lets the game go.</summary>
    void EndEpisode()
    {
        if (_recorder != null)
        {
            _recorder.Finish();
            _recorder.Dispose();
            _recorder = null;
        }
        if (_runtime != null)
        {
            AnalyticsChannel.Close(); // the episode's queue lives in its folder, which goes next
            _runtime.Dispose();
            _runtime = null;
        }
    }

    void RemoveEpisodeFolder()
    {
        if (_episodeFolder != null) TryDelete(_episodeFolder);
    }

    static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[env] the folder '{folder}' of a finished episode cannot be removed: {ex.Message}");
        }
    }

    /// <summary>Plays the step's actions against the fingers held now; the first one that cannot be done, and nothing changes.</summary>
    bool CheckActions(out string error)
    {
        error = "";
        _held.CopyTo(_check, 0);
        foreach (var a in _request.Actions)
        {
            int f = a.Finger;
            switch (a.Kind)
            {
                case EnvActionKind.Down when _check[f]:
                    error = $"down: finger {f} is already down";
                    return false;
                case EnvActionKind.Move or EnvActionKind.Up when !_check[f]:
                    error = $"{(a.Kind == EnvActionKind.Move ? "move" : "up")}: finger {f} is not down";
                    return false;
                case EnvActionKind.Tap or EnvActionKind.Start when _check[0]:
                    error = $"{(a.Kind == EnvActionKind.Tap ? "tap" : "start")} taps with finger 0, which is down";
                    return false;
                case EnvActionKind.Start when _observer.StartPoint == null:
                    error = "start: there is no start button on the screen";
                    return false;
                case EnvActionKind.Drag when f >= _observer.HandleCount:
                    error = $"drag: no handle {f} (the scene shows {_observer.HandleCount})";
                    return false;
                case EnvActionKind.Release when !_check[f]:
                    error = $"release: handle {f} is not held";
                    return false;
            }
            if (a.Kind is EnvActionKind.Down or EnvActionKind.Drag) _check[f] = true;
            else if (a.Kind is EnvActionKind.Up or EnvActionKind.Release) _check[f] = false;
        }
        return true;
    }

    void Step()
    {
        var runtime = _runtime!;
        for (int k = 0; k < _frameskip; k++)
        {
            for (int i = 0; i < _later.Count; i++)
                if (_held[_later[i].Finger]) _input.Move(_later[i].Finger, _later[i].Point);
            _later.Clear();
            if (k == 0) Apply();
            _recorder?.Attach();
            runtime.Frame(FrameTime);
            _recorder?.EndFrame(FrameTime);
            _frame++;
        }
    }

    void Apply()
    {
        foreach (var a in _request.Actions)
        {
            int f = a.Finger;
            switch (a.Kind)
            {
                case EnvActionKind.Down:
                    _input.Down(f, Pixels(a.X, a.Y));
                    _held[f] = true;
                    break;
                case EnvActionKind.Move:
                    _input.Move(f, Pixels(a.X, a.Y));
                    break;
                case EnvActionKind.Up or EnvActionKind.Release:
                    _input.Up(f);
                    _held[f] = false;
                    break;
                case EnvActionKind.Tap:
                    _input.Tap(0, Pixels(a.X, a.Y));
                    break;
                case EnvActionKind.Start:
                    var start = _observer.StartPoint!.Value;
                    _input.Tap(0, Pixels(start.x, start.y));
                    break;
                case EnvActionKind.Key:
                    _input.PressKey(a.Key!);
                    break;
                case EnvActionKind.Drag when _held[f]:
                    _input.Move(f, Pixels(a.X, a.Y));
                    break;
                case EnvActionKind.Drag:
                    var handle = _observer.HandlePoint(f);
                    _input.Down(f, Pixels(handle.x, handle.y));
                    _held[f] = true;
                    _later.Add((f, Pixels(a.X, a.Y)));
                    break;
            }
        }
    }

    /// <summary>
    /// A fraction of the screen in pixels, through the fraction a tape keeps (five places), so a recorded
    /// episode and its replay hand the game the very same points.
    /// </summary>
    Vec2 Pixels(float x, float y)
    {
        var runtime = _runtime!;
        return new Vec2(MathF.Round(x, 5) * runtime.ScreenWidth, MathF.Round(y, 5) * runtime.ScreenHeight);
    }

    void SendObservation()
    {
        var runtime = _runtime!;
        var text = _reply.Clear();
        text.Append("o scene=").Append(runtime.SceneName).Append(" frame=").Append(_frame)
            .Append(" done=").Append(_observer.Done ? '1' : '0').Append(" score=").Append(_observer.Score);
        _observer.AppendFields(text);
        text.Append(" errors=").Append(runtime.ErrorCount)
            .Append(" digest=").Append(StateDigest.Hex(_digest.Of(runtime)));
        _pair.Send(text.ToString());
    }
}
