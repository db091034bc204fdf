using System.Text;
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// The last lines of the debug log with their levels, for the log panel: a log sink kept in memory.
/// Bridge workers log too, so it is locked.
/// </summary>
sealed class LogBuffer : TextWriter
{
    public const int Capacity = 2000;

    readonly (LogLevel Level, string Text)[] _lines = new (LogLevel, string)[Capacity];
    readonly Lock _gate = new();
    int _next, _count;
    long _version;

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>Lines written since the buffer was made; the panel copies only when it changed.</summary>
    public long Version => Interlocked.Read(ref _version);

    public override void WriteLine(string? value)
    {
        if (value == null) return;
        var (level, text) = value.StartsWith("error: ", StringComparison.Ordinal) ? (LogLevel.Error, value[7..])
            : value.StartsWith("warning: ", StringComparison.Ordinal) ? (LogLevel.Warning, value[9..])
            : (LogLevel.Info, value);
        lock (_gate)
        {
            _lines[_next] = (level, text);
            _next = (_next + 1) % Capacity;
            _count = Math.Min(_count + 1, Capacity);
            Interlocked.Increment(ref _version);
        }
    }

    /// <summary>Copies the kept lines, oldest first, into <paramref name="into"/>.</summary>
    public void CopyTo(List<(LogLevel Level, string Text)> into)
    {
        into.Clear();
        lock (_gate)
        {
            int first = (_next - _count + Capacity) % Capacity;
            for (int i = 0; i < _count; i++) into.Add(_lines[(first + i) % Capacity]);
        }
    }

    /// <summary>Whether a line passes the panel's filter: at least <paramref name="min"/>, containing <paramref name="search"/>.</summary>
    public static bool Shows((LogLevel Level, string Text) line, LogLevel min, string search) =>
        line.Level >= min && (search.Length == 0 || line.Text.Contains(search, StringComparison.OrdinalIgnoreCase));
}
