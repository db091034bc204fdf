/*
 * Checks how the log holds back repeated warnings and errors while information lines pass through.
 * The constructor starts a fresh capture and registers a sink that throws on every write ahead of
 * one that records, so each test also shows that a failing sink neither throws into the caller nor
 * starves the other. Dispose removes both, because the sinks are shared by the whole process.
 */
using Plunge.Core;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // reads what the process-wide sinks are given
public sealed class LogRepeatTests : IDisposable
{
    /// <summary>A sink on a full disk: every write fails.</summary>
    sealed class FullDisk : TextWriter
    {
        public int Attempts;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { Attempts++; throw new IOException("No space left on device"); }
        public override void WriteLine(string? value) { Attempts++; throw new IOException("No space left on device"); }
    }

    readonly FullDisk _full = new();
    readonly StringWriter _seen = new();

    public LogRepeatTests()
    {
        Log.StartCapture();
        Log.AddSink(_full);
        Log.AddSink(_seen);
    }

    public void Dispose()
    {
        Log.RemoveSink(_full);
        Log.RemoveSink(_seen);
        Log.StartCapture();
    }

    [Fact]
    public void A_repeated_error_is_one_line_then_counts_at_powers_of_ten_and_at_the_flush()
    {
        // The information line between two errors must not end the run of repeats. The first error
        // is written at once; the other 1233 are only counted, with a line at 10, 100 and 1000 and
        // the total at the flush.
        for (int i = 0; i < 1234; i++)
        {
            Log.Error("store: cannot save 'Session': database or disk is full");
            Log.Info("[product] queued game_start");
        }
        Log.FlushRepeats();

        string[] errors = _seen.ToString().Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            "error: store: cannot save 'Session': database or disk is full",
            "error: repeated 10 more times: store: cannot save 'Session': database or disk is full",
            "error: repeated 100 more times: store: cannot save 'Session': database or disk is full",
            "error: repeated 1000 more times: store: cannot save 'Session': database or disk is full",
            "error: repeated 1233 more times: store: cannot save 'Session': database or disk is full",
        }, errors);
        Assert.Equal(1234, Log.Count("[product] queued game_start")); // information lines are never held back
        // 1234 information lines plus the 5 error lines: the sink is tried again for each line,
        // although every earlier write failed.
        Assert.Equal(1234 + 5, _full.Attempts);
    }

    [Fact]
    public void Different_warnings_are_each_written_once_and_a_repeat_after_the_flush_is_new_again()
    {
        Log.Warning("a");
        Log.Warning("b");
        Log.Warning("a");
        Log.Error("a"); // another level: its own line
        Log.FlushRepeats();
        // The flush reported the held-back warning and forgot it, so this one is written in full.
        Log.Warning("a");

        Assert.Equal(new[] { "a", "b", "a", "repeated 1 more times: a", "a" }, Log.Lines);
    }
}
