using System.Globalization;
using System.Text;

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
/// logged at 10, 100, 1000 … repeats and when the sinks close (<see cref="FlushRepeats"/>). The captured lines
/// and the counts are the process's, or a flow's own from <see cref="StartCapture"/>.
/// </summary>
public static class Log
{
    static readonly Lock _gate = new();
    // The sinks and the repeats are kept under the log's own structs, not tuples: the framework's collections over
    // them are then compiled ahead of time with the log instead of by the JIT at the start.
    readonly record struct Sink(TextWriter Writer, LogSinkStyle Style);

    readonly struct Repeat(LogLevel level, string message) : IEquatable<Repeat>
    {
        public LogLevel Level { get; } = level;
        public string Message { get; } = message;
        public bool Equals(Repeat other) => Level == other.Level && string.Equals(Message, other.Message, StringComparison.Ordinal);
        public override bool Equals(object? obj) => obj is Repeat other && Equals(other);
        public override int GetHashCode() => Message.GetHashCode(StringComparison.Ordinal) * 3 + (int)Level;
    }

    static readonly List<Sink> _sinks = new();
    const int MaxCapturedLines = 10_000;
    const int MaxTrackedRepeats = 1_000;

    sealed class Capture
    {
        public readonly List<string> Lines = new();
        // Warnings and errors seen so far, with how often each came again; bounded, since texts vary.
        public readonly Dictionary<Repeat, long> Repeats = new();
    }

    static readonly Capture _process = new();
    static readonly AsyncLocal<Capture?> _flow = new();

    static Capture Captured => _flow.Value ?? _process;

    static long _written, _entered, _left;

    /// <summary>Lines written since the process started (repeat counts included); read without a lock.</summary>
    public static long Written => Interlocked.Read(ref _written);

    /// <summary>
    /// Whether a line is being logged right now (cut, counted, stamped, written to the sinks): on another
    /// thread that goes on past the moment <see cref="Written"/> counted it.
    /// </summary>
    public static bool Writing => Interlocked.Read(ref _left) != Interlocked.Read(ref _entered);

    /// <summary>Longer lines are cut, so one huge message swells neither the captured lines nor a log file.</summary>
    public const int MaxLineLength = 2000;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Interlocked.Increment(ref _entered);
        try
        {
            if (message.Length > MaxLineLength) message = $"{message[..MaxLineLength]}… [cut: {message.Length} chars]";
            var captured = Captured;
            lock (_gate)
            {
                if (level != LogLevel.Info && IsRepeat(captured, level, message)) return;
                Emit(captured, level, message);
            }
        }
        finally { Interlocked.Increment(ref _left); }
    }

    static bool IsRepeat(Capture captured, LogLevel level, string message)
    {
        var repeats = captured.Repeats;
        var key = new Repeat(level, message);
        if (repeats.TryGetValue(key, out long seen))
        {
            repeats[key] = ++seen;
            if (IsPowerOfTen(seen)) Emit(captured, level, RepeatLine(seen, message));
            return true;
        }
        if (repeats.Count == MaxTrackedRepeats) FlushRepeatsLocked(captured);
        repeats[key] = 0;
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
        var captured = Captured;
        lock (_gate) FlushRepeatsLocked(captured);
    }

    static void FlushRepeatsLocked(Capture captured)
    {
        foreach (var (repeat, seen) in captured.Repeats)
            if (seen > 0 && !IsPowerOfTen(seen)) Emit(captured, repeat.Level, RepeatLine(seen, repeat.Message));
        captured.Repeats.Clear();
    }

    static void Emit(Capture captured, LogLevel level, string message)
    {
        Interlocked.Increment(ref _written);
        var lines = captured.Lines;
        if (lines.Count == MaxCapturedLines) lines.RemoveRange(0, MaxCapturedLines / 2);
        lines.Add(message);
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
    // Scanned by hand: the settings' first lines carry a colour, and a regular expression would load its
    // library and compile its matcher at every start.
    static string WithoutMarkup(string message)
    {
        int next = message.IndexOf('<');
        if (next < 0) return message;
        var text = new StringBuilder(message.Length);
        int kept = 0;
        while (next >= 0)
        {
            int end = TagEnd(message, next);
            if (end > 0)
            {
                text.Append(message, kept, next - kept);
                kept = end;
            }
            next = message.IndexOf('<', end > 0 ? end : next + 1);
        }
        return text.Append(message, kept, message.Length - kept).ToString();
    }

    static readonly string[] MarkupTags = { "color", "size", "b", "i" };

    /// <summary>
    /// One past the '>' of the tag that opens at <paramref name="at"/> ("&lt;b&gt;", "&lt;/i&gt;",
    /// "&lt;color=#FFA100&gt;"), or -1 when none does.
    /// </summary>
    static int TagEnd(string message, int at)
    {
        var rest = message.AsSpan(at + 1);
        if (rest.StartsWith('/')) rest = rest[1..];
        foreach (string tag in MarkupTags)
        {
            if (!rest.StartsWith(tag, StringComparison.Ordinal)) continue;
            rest = rest[tag.Length..];
            if (rest.StartsWith('='))
            {
                int close = rest.IndexOfAny('<', '>');
                if (close < 0 || rest[close] == '<') return -1;
                rest = rest[close..];
            }
            return rest.StartsWith('>') ? message.Length - rest.Length + 1 : -1;
        }
        return -1;
    }

    /// <summary>A copy of the captured lines, oldest first.</summary>
    public static string[] Lines
    {
        get
        {
            var captured = Captured;
            lock (_gate) return captured.Lines.ToArray();
        }
    }

    public static bool Contains(string text)
    {
        var captured = Captured;
        lock (_gate) return captured.Lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    public static int Count(string text)
    {
        var captured = Captured;
        lock (_gate) return captured.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Forgets the captured lines and which warnings and errors were seen, for the calling flow: from now on
    /// what it logs, and what the tasks and threads it starts log, is captured apart from the rest of the
    /// process, so tests run side by side. Called again in that flow, it empties the same capture, so the
    /// threads started in between stay in it. Lines still go to every sink.
    /// </summary>
    public static void StartCapture()
    {
        lock (_gate)
        {
            if (_flow.Value is { } own)
            {
                own.Lines.Clear();
                own.Repeats.Clear();
            }
            else _flow.Value = new Capture();
        }
    }

    public static void AddSink(TextWriter sink, LogSinkStyle style = LogSinkStyle.AsLogged)
    {
        lock (_gate) _sinks.Add(new Sink(sink, style));
    }

    public static void RemoveSink(TextWriter sink)
    {
        lock (_gate) _sinks.RemoveAll(s => s.Writer == sink);
    }
}
