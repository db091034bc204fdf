using System.Runtime.InteropServices;

namespace Plunge.Desktop;

/// <summary>
/// SIGTERM and Ctrl+C (SIGINT) end the run after the frame in progress, the way its last frame would:
/// the runners stop and return <see cref="ExitCode"/> (143 or 130). A second signal ends the process at once.
/// </summary>
static class StopSignals
{
    static volatile int _exitCode;
    static PosixSignalRegistration? _term, _interrupt;

    /// <summary>The exit code a signal asked for, or null while none came.</summary>
    public static int? ExitCode => _exitCode == 0 ? null : _exitCode;

    public static void Listen()
    {
        _term ??= PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Request(c, 143));
        _interrupt ??= PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Request(c, 130));
    }

    static void Request(PosixSignalContext context, int code)
    {
        if (_exitCode != 0) return;
        context.Cancel = true;
        _exitCode = code;
    }
}
