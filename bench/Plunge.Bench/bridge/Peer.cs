/*
 * Starts a Python script as a child process and talks to it over redirected standard input and
 * output, one line per message. A caller takes a port from FreePort, passes it to Start, reads
 * results with ReadLine and ends with Stop, which also disposes the process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Plunge.Bench.Bridge;

/// <summary>tools/learner/pair_peer.py as a child process, run with Debian's Python (python3-zmq).</summary>
static class Peer
{
    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("PLUNGE_PYTHON") ?? "/usr/bin/python3")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(RepoRoot(), "tools", "learner", "pair_peer.py"));
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Blocks until the script reports ready, so a caller never gets a peer that is still
        // starting.
        ReadLine(process, "ready");
        return process;
    }

    /// <summary>The peer's next output line that carries the given key.</summary>
    public static string ReadLine(Process peer, string key)
    {
        // Lines without the key are read and dropped, so keys must be awaited in the order the
        // peer prints them. A null line means its output has closed.
        while (peer.StandardOutput.ReadLine() is { } line)
            if (line.Contains($"\"{key}\"", StringComparison.Ordinal)) return line;
        throw new InvalidOperationException($"the peer ended before reporting '{key}'");
    }

    public static void Stop(Process peer)
    {
        try
        {
            peer.StandardInput.WriteLine("{\"quit\": true}");
            peer.StandardInput.Flush();
        }
        catch (IOException) { /* already gone */ }
        // Five seconds to quit by itself, then it is killed.
        if (!peer.WaitForExit(5000)) peer.Kill();
        peer.Dispose();
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose; the listener closes again so the peer can bind that
        // number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    static string RepoRoot()
    {
        // Climbs from the build output folder to the nearest parent holding Plunge.sln.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Plunge.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
