/*
 * Runs Plunge.dll under `dotnet` and collects both streams line by line while the test goes on.
 * The constructor starts the child; a test can then wait for a line with `WaitForErr`, send a
 * signal, and call `Exit` for the code. Output callbacks arrive on other threads, so each list is
 * guarded by its own lock. `Run` does the whole sequence for callers that need only the result.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Plunge.Tests;

/// <summary>The built executable running as a child process: its output as it comes, signals, its exit.</summary>
public sealed partial class PlungeProcess : IDisposable
{
    readonly Process _process;
    readonly List<string> _out = new(), _err = new();

    public PlungeProcess(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Plunge.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        _process = new Process { StartInfo = psi };
        // A null `Data` marks the end of the stream, not a line.
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.Add(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// Returns a copy, so a caller can go through it while lines still arrive. It is complete only
    /// after `Exit`.
    /// </summary>
    public string[] Out { get { lock (_out) return _out.ToArray(); } }
    public string[] Err { get { lock (_err) return _err.ToArray(); } }

    /// <summary>Waits until standard error has a line containing <paramref name="text"/>.</summary>
    public bool WaitForErr(string text, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            if (Err.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            Thread.Sleep(20);
        }
        // One last look, for a line that came in just before the child ended or the time ran out.
        return Err.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    public void Signal(int signal) => Signal(_process.Id, signal);

    /// <summary>
    /// `kill` returns 0 on success; any other result fails the test here.
    /// </summary>
    public static void Signal(int pid, int signal) => Assert.Equal(0, Kill(pid, signal));

    /// <summary>The exit code; kills the process when it has not ended in time.</summary>
    public int Exit(double seconds = 60)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail("the process did not end in time");
        }
        // The overload with a timeout can return before the last output callbacks have run; this
        // one waits for the end of both streams.
        _process.WaitForExit(); // drains the output
        return _process.ExitCode;
    }

    public static (int Code, string[] Out, string[] Err) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        using var p = new PlungeProcess(args, environment);
        int code = p.Exit();
        return (code, p.Out, p.Err);
    }

    public void Dispose()
    {
        // A test that fails midway would otherwise leave its child running.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    public const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
