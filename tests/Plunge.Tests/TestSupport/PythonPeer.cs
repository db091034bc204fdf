using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;

namespace Plunge.Tests;

/// <summary>
/// tools/learner/pair_peer.py in its own process: a real libzmq PAIR peer that reports what it
/// receives and sends what it is told to.
/// </summary>
public sealed class PythonPeer : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    static readonly Lazy<string?> _python = new(FindPython);
    static readonly Lazy<int> _port = new(FreePort.Next);

    readonly Process _process;
    readonly BlockingCollection<JsonObject> _events = new();
    readonly List<string> _received = new();
    readonly List<string> _lines = new();

    /// <summary>A Python 3 that can import zmq and numpy, or null.</summary>
    public static string? Python => _python.Value;

    /// <summary>
    /// The learner port of this test run: a free one rather than 12345, so test runs side by side
    /// (or a learner a developer left running) never talk to each other.
    /// </summary>
    public static int Port => _port.Value;

    /// <summary>Before any test: every learner scene of the run, in this process or in a child process, finds the test port.</summary>
    [ModuleInitializer]
    internal static void PointLearnersAtTheTestPort() =>
        Environment.SetEnvironmentVariable(Game.LearnerPort.Variable, Port.ToString(CultureInfo.InvariantCulture));

    /// <summary>Every test that uses <see cref="Port"/> joins this collection, so they never overlap.</summary>
    public const string PortCollection = "learner port";

    public const string MissingReason = "needs Python 3 with python3-zmq and python3-numpy (apt-get install python3-zmq python3-numpy)";

    public PythonPeer(string script, params string[] args)
    {
        var start = new ProcessStartInfo(Python ?? throw new InvalidOperationException(MissingReason))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(RepoRoot, "tools", "learner", script));
        foreach (var a in args) start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) _events.CompleteAdding();
            else if (e.Data.StartsWith('{')) _events.Add(JsonNode.Parse(e.Data)!.AsObject());
            else _events.Add(new JsonObject { ["line"] = e.Data });
        };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("[peer] " + e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The PAIR peer on <see cref="Port"/>: bound on 127.0.0.1 unless told to connect.</summary>
    /// <param name="heartbeatMs">When above 0, libzmq sends a PING this often and drops a connection silent for three times that.</param>
    public static PythonPeer Pair(bool bind = true, bool echo = false, int receiveHighWatermark = 0, int heartbeatMs = 0)
    {
        var args = new List<string> { bind ? "--bind" : "--connect", "--port", Port.ToString() };
        if (echo) args.Add("--echo");
        if (receiveHighWatermark > 0) args.AddRange(new[] { "--rcvhwm", receiveHighWatermark.ToString() });
        if (heartbeatMs > 0) args.AddRange(new[] { "--heartbeat", heartbeatMs.ToString() });
        var peer = new PythonPeer("pair_peer.py", args.ToArray());
        peer.WaitFor("ready");
        return peer;
    }

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Plunge.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public void Send(params string[] messages) => Command(new JsonObject { ["send"] = ToArray(messages) }, "sent");

    public void SendMultipart(params string[] frames) => Command(new JsonObject { ["multipart"] = ToArray(frames) }, "sent");

    /// <summary>Stops or goes on reading the socket: what arrives meanwhile backs up towards the sender.</summary>
    public void Pause(bool paused) => Command(new JsonObject { ["pause"] = paused }, "paused");

    /// <summary>The frames received so far, without waiting.</summary>
    public IReadOnlyList<string> Received
    {
        get
        {
            while (_events.TryTake(out var e)) Note(e);
            return _received;
        }
    }

    /// <summary>Waits until the peer has received <paramref name="count"/> frames in all; returns them in order.</summary>
    public IReadOnlyList<string> WaitReceived(int count)
    {
        while (_received.Count < count) WaitFor("recv");
        return _received;
    }

    /// <summary>Plain (non-JSON) lines the script printed so far, without waiting.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            while (_events.TryTake(out var e)) Note(e);
            return _lines;
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the next event of the given kind; frames received meanwhile are kept.</summary>
    public JsonObject WaitFor(string kind)
    {
        while (true)
        {
            if (!_events.TryTake(out var e, Patience))
                throw new TimeoutException($"peer sent no '{kind}' within {Patience.TotalSeconds} s");
            Note(e);
            if (e.ContainsKey(kind)) return e;
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.StandardInput.WriteLine("{\"quit\": true}");
                _process.StandardInput.Flush();
            }
        }
        catch (IOException) { /* already gone */ }
        if (!_process.WaitForExit(5000)) _process.Kill();
        _process.Dispose();
    }

    void Note(JsonObject e)
    {
        if (e["recv"] is { } text) _received.Add(text.GetValue<string>());
        if (e["line"] is { } line) _lines.Add(line.GetValue<string>());
    }

    void Command(JsonObject command, string reply)
    {
        _process.StandardInput.WriteLine(command.ToJsonString());
        _process.StandardInput.Flush();
        WaitFor(reply);
    }

    static JsonArray ToArray(string[] items)
    {
        var array = new JsonArray();
        foreach (var i in items) array.Add(i);
        return array;
    }

    static string? FindPython()
    {
        // Debian's python3-zmq lives with the system interpreter, which a user's PATH may shadow.
        foreach (var candidate in new[] { Environment.GetEnvironmentVariable("PLUNGE_PYTHON"), "/usr/bin/python3", "python3" })
        {
            if (string.IsNullOrEmpty(candidate)) continue;
            try
            {
                var check = new ProcessStartInfo(candidate, "-c \"import zmq, numpy\"")
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                };
                using var p = Process.Start(check)!;
                p.WaitForExit(10000);
                if (p.HasExited && p.ExitCode == 0) return candidate;
            }
            catch (System.ComponentModel.Win32Exception) { /* not installed here */ }
        }
        return null;
    }
}
