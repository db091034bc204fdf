using System.Globalization;
using System.Text.RegularExpressions;

namespace Plunge.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>How a sink is given each line.</summary>
public enum LogSinkStyle
{
    /// <summary>As logged, markup and all, after "warning: " or "error: " (the in-game log panels).</summary>
    AsLogged,
    /// <summary>The same without the colour and style markup (a terminal).</summary>
    Plain,
    /// <summary>Plain, after the UTC time and the level: <c>2027-01-01T03:04:05.678Z warning …</c> (a log file).</summary>
    Stamped,
}

/// <summary>
/// The debug log. Thread-safe: bridge workers log too. Lines are kept as given (markup stays text),
/// cut at <see cref="MaxLineLength"/> characters, captured in memory for tests and written to every sink as
/// they happen, in the sink's <see cref="LogSinkStyle"/>. A warning or error that was logged before is not repeated: it is counted, and the count is
/// logged at 10, 100, 1000 … repeats and when the sinks close (<see cref="FlushRepeats"/>).
/// </summary>
public static partial class Log
{
    static readonly object _gate = new();
    static readonly List<string> _lines = new();
    static readonly List<(TextWriter Writer, LogSinkStyle Style)> _sinks = new();
    const int MaxCapturedLines = 10_000;
    // Warnings and errors seen so far, with how often each came again; bounded, since texts vary.
    static readonly Dictionary<(LogLevel, string), long> _repeats = new();
    const int MaxTrackedRepeats = 1_000;

    static long _written;

    /// <summary>Lines written since the process started (repeat counts included); read without a lock.</summary>
    public static long Written => Interlocked.Read(ref _written);

    /// <summary>Longer lines are cut, so one huge message swells neither the captured lines nor a log file.</summary>
    public const int MaxLineLength = 2000;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (message.Length > MaxLineLength) message = $"{message[..MaxLineLength]}… [cut: {message.Length} chars]";
        lock (_gate)
        {
            if (level != LogLevel.Info && IsRepeat(level, message)) return;
            Emit(level, message);
        }
    }

    static bool IsRepeat(LogLevel level, string message)
    {
        var key = (level, message);
        if (_repeats.TryGetValue(key, out long seen))
        {
            _repeats[key] = ++seen;
            if (IsPowerOfTen(seen)) Emit(level, RepeatLine(seen, message));
            return true;
        }
        if (_repeats.Count == MaxTrackedRepeats) FlushRepeatsLocked();
        _repeats[key] = 0;
        return false;
    }

    static bool IsPowerOfTen(long n)
    {
        if (n < 10) return false;
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }

    static string RepeatLine(long times, string message) => $"repeated {times} more times: {message}";

    /// <summary>Logs the count of every repeat not yet reported and starts counting afresh.</summary>
    public static void FlushRepeats()
    {
        lock (_gate) FlushRepeatsLocked();
    }

    static void FlushRepeatsLocked()
    {
        foreach (var ((level, message), seen) in _repeats)
            if (seen > 0 && !IsPowerOfTen(seen)) Emit(level, RepeatLine(seen, message));
        _repeats.Clear();
    }

    static void Emit(LogLevel level, string message)
    {
        Interlocked.Increment(ref _written);
        if (_lines.Count == MaxCapturedLines) _lines.RemoveRange(0, MaxCapturedLines / 2);
        _lines.Add(message);
        string prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        string? plain = null, stamped = null;
        foreach (var (sink, style) in _sinks)
        {
            string line = style switch
            {
                LogSinkStyle.Plain => prefix + (plain ??= WithoutMarkup(message)),
                LogSinkStyle.Stamped => stamped ??= Stamp(level, plain ??= WithoutMarkup(message)),
                _ => prefix + message,
            };
            try { sink.WriteLine(line); sink.Flush(); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }

    /// <summary>A line as a stamped sink writes it: the UTC time, the level, then the text.</summary>
    public static string Stamp(LogLevel level, string text) =>
        DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + level switch
        {
            LogLevel.Warning => " warning ",
            LogLevel.Error => " error   ",
            _ => " info    ",
        } + text;

    /// <summary>The text without its rich-text tags (colour, bold, italic, size); other angle brackets stay.</summary>
    static string WithoutMarkup(string message) =>
        message.Contains('<') ? Markup().Replace(message, "") : message;

    [GeneratedRegex("</?(?:color|b|i|size)(?:=[^<>]*)?>", RegexOptions.CultureInvariant)]
    private static partial Regex Markup();

    /// <summary>A copy of the captured lines, oldest first.</summary>
    public static string[] Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public static bool Contains(string text)
    {
        lock (_gate) return _lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    public static int Count(string text)
    {
        lock (_gate) return _lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Forgets the captured lines and which warnings and errors were seen.</summary>
    public static void ClearCaptured()
    {
        lock (_gate)
        {
            _lines.Clear();
            _repeats.Clear();
        }
    }

    public static void AddSink(TextWriter sink, LogSinkStyle style = LogSinkStyle.AsLogged)
    {
        lock (_gate) _sinks.Add((sink, style));
    }

    public static void RemoveSink(TextWriter sink)
    {
        lock (_gate) _sinks.RemoveAll(s => s.Writer == sink);
    }
}
