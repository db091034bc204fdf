using System.Diagnostics;

namespace Plunge.Tests;

/// <summary>
/// A private X server for a window test. Xvfb picks its own free display and says which (-displayfd),
/// so tests side by side never race for one the way `xvfb-run -a` does. Without Xvfb, the session's own
/// display serves if there is one.
/// </summary>
public sealed class XServer : IDisposable
{
    public const string MissingReason = "no Xvfb and no display: the window cannot open here";

    readonly Process? _x;

    XServer(Process? x, string display)
    {
        _x = x;
        Display = display;
    }

    /// <summary>What DISPLAY must name for a window to open on this server.</summary>
    public string Display { get; }

    public static XServer? Start()
    {
        string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null)
        {
            string? own = Environment.GetEnvironmentVariable("DISPLAY");
            return string.IsNullOrEmpty(own) ? null : new XServer(null, own);
        }
        var psi = new ProcessStartInfo(xvfb, new[] { "-displayfd", "1", "-screen", "0", "1024x1024x24", "-nolisten", "tcp" })
        { RedirectStandardOutput = true, RedirectStandardError = true };
        var x = Process.Start(psi)!;
        x.BeginErrorReadLine();
        // The number comes once the server takes connections.
        string? number = x.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            x.WaitForExit(5000);
            x.Dispose();
            throw new InvalidOperationException("Xvfb ended without naming its display");
        }
        return new XServer(x, ":" + number.Trim());
    }

    /// <summary>A program to start with its window on this server.</summary>
    public ProcessStartInfo Program(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        return psi;
    }

    /// <summary>Runs a program with its window on this server to its end; its standard output, once it exited 0.</summary>
    public string RunToEnd(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(3)), "the window run did not finish");
        Assert.True(p.ExitCode == 0, stdout.Result + stderr.Result);
        return stdout.Result;
    }

    public void Dispose()
    {
        if (_x == null) return;
        // Asked to stop, the server removes its lock file and socket; killed, it would leave them behind.
        if (!_x.HasExited) PlungeProcess.Signal(_x.Id, PlungeProcess.SIGTERM);
        if (!_x.WaitForExit(TimeSpan.FromSeconds(10))) _x.Kill();
        _x.Dispose();
    }
}
