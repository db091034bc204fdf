using System.Runtime.InteropServices;

namespace Plunge.Desktop;

/// <summary>
/// SIGTERM, SIGHUP and Ctrl+C (SIGINT) end the run after the frame in progress, the way its last frame would:
/// the runners stop and return <see cref="ExitCode"/> (143, 129 or 130). A second signal ends the process at
/// once, and so does the first while the main thread waits on outside input (<see cref="BeginWait"/>).
/// </summary>
static class StopSignals
{
    static volatile int _exitCode;
    static readonly Lock _gate = new();
    static string? _waiting;
    static PosixSignalRegistration? _term, _hangup, _interrupt;

    /// <summary>The exit code a signal asked for, or null while none came.</summary>
    public static int? ExitCode => _exitCode == 0 ? null : _exitCode;

    /// <summary>
    /// Marks the main thread as waiting on something that may never come (a tape from a FIFO or a stalled
    /// disk): no frame ends while it waits, so a signal during the wait ends the process at once, saying what it
    /// cut short. A signal that came before the wait began throws <see cref="OperationCanceledException"/>, so
    /// the run ends the usual way instead of waiting.
    /// </summary>
    public static void BeginWait(string what)
    {
        lock (_gate)
        {
            if (_exitCode != 0) throw new OperationCanceledException("stopped by a signal");
            _waiting = what;
        }
    }

    public static void EndWait()
    {
        lock (_gate) _waiting = null;
    }

    public static void Listen()
    {
        _term ??= PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Request(c, 143));
        _hangup ??= PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => Request(c, 129));
        _interrupt ??= PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Request(c, 130));
    }

    static void Request(PosixSignalContext context, int code)
    {
        lock (_gate)
        {
            if (_exitCode != 0) return;
            context.Cancel = true;
            _exitCode = code;
            if (_waiting is not { } what) return;
            Console.Error.WriteLine($"stopped by a signal while {what}");
            Environment.Exit(code);
        }
    }
}
