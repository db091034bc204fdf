/*
 * Checks what each sink style receives for one logged line, and what the log reports about itself
 * while a line is being written. Sinks are registered with the process-wide log, so each test
 * removes its own in a finally block, even when an assertion or the logging call fails. The last
 * test uses a sink that blocks inside its write, which holds the log in the middle of a line for
 * as long as the test needs to look at it.
 */
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>The in-game log keeps the markup components put in; a terminal and the log file get plain text.</summary>
[Collection(SerialCollection.Name)] // reads what the process-wide sinks are given
public sealed class LogSinkStyleTests
{
    /// <summary>
    /// Only known lower-case tags are stripped, opening or closing. In
    /// "&lt;color=a&lt;b&gt;x&lt;/b&gt; &lt;i" the first tag meets another "&lt;" before any
    /// "&gt;", so it stays as text while the &lt;b&gt; pair inside goes, leaving "&lt;color=ax
    /// &lt;i".
    /// </summary>
    [Theory]
    [InlineData("<color=#FFA100>[settings]</color> Coin: 3", "[settings] Coin: 3")]
    [InlineData("<color=red>a</color><color=#00FF00AA>b</color>", "ab")]
    [InlineData("<b>bold</b>, <i>slanted</i> and <size=30>big</size>", "bold, slanted and big")]
    [InlineData("x < 3 and y > 2", "x < 3 and y > 2")]
    [InlineData("List<int> and <colour> stay", "List<int> and <colour> stay")]
    [InlineData("no markup", "no markup")]
    [InlineData("<color=a<b>x</b> <i", "<color=ax <i")]
    [InlineData("<B>caps</B>, <bold> and </size=3>end", "<B>caps</B>, <bold> and end")]
    public void Each_sink_gets_the_line_in_its_style_and_the_captured_line_keeps_the_markup(string logged, string plain)
    {
        using var asLogged = new StringWriter();
        using var terminal = new StringWriter();
        using var file = new StringWriter();
        Log.StartCapture();
        Log.AddSink(asLogged);
        Log.AddSink(terminal, LogSinkStyle.Plain);
        Log.AddSink(file, LogSinkStyle.Stamped);
        try
        {
            Log.Warning(logged);
        }
        finally
        {
            Log.RemoveSink(asLogged);
            Log.RemoveSink(terminal);
            Log.RemoveSink(file);
        }

        Assert.Equal(logged, Assert.Single(Log.Lines));
        Assert.Equal("warning: " + logged, asLogged.ToString().TrimEnd());
        Assert.Equal("warning: " + plain, terminal.ToString().TrimEnd());
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z warning ", file.ToString());
        Assert.EndsWith(" warning " + plain, file.ToString().TrimEnd());
    }

    [Theory]
    [InlineData(LogLevel.Info, "info    ")]
    [InlineData(LogLevel.Warning, "warning ")]
    [InlineData(LogLevel.Error, "error   ")]
    public void A_stamped_line_carries_its_utc_time_and_level_in_a_column(LogLevel level, string column)
    {
        using var file = new StringWriter();
        Log.StartCapture();
        // Stamps carry whole milliseconds, so one may read slightly earlier than the clock did;
        // the lower bound is widened for that.
        var before = DateTime.UtcNow.AddMilliseconds(-1);
        Log.AddSink(file, LogSinkStyle.Stamped);
        try { Log.Write(level, "[test] one line"); }
        finally { Log.RemoveSink(file); }
        var after = DateTime.UtcNow.AddMilliseconds(1);

        string line = file.ToString().TrimEnd();
        // The stamp fills characters 0 to 23 and a space follows at 24, so the level column starts
        // at 25. It is padded to eight characters, which lines the messages up whatever the level.
        Assert.Equal(column + "[test] one line", line[25..]);
        var at = DateTime.ParseExact(line[..24], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        Assert.InRange(at, before.AddMilliseconds(-1), after);
    }

    [Fact]
    public void A_line_another_thread_is_still_writing_to_its_sinks_is_counted_and_shows_as_being_written()
    {
        using var slow = new HeldSink();
        Log.StartCapture();
        Log.AddSink(slow);
        try
        {
            long before = Log.Written;
            var writer = new Thread(() => Log.Info("[test] a line from another thread"));
            writer.Start();
            // Once this returns, the other thread is stopped inside WriteLine, so the two checks
            // below cannot race with the end of the line.
            Assert.True(slow.Entered.Wait(TimeSpan.FromSeconds(10)), "the line never reached the sink");
            // A frame that starts now still sees the line's text being made, after it was counted.
            Assert.Equal(before + 1, Log.Written);
            Assert.True(Log.Writing);
            slow.Release.Set();
            // Join waits for the whole logging call to return; only then must Writing be false.
            writer.Join();
            Assert.False(Log.Writing);
        }
        finally
        {
            // Frees the writer thread if an assertion failed before the first Set. Setting it
            // twice does no harm.
            slow.Release.Set();
            Log.RemoveSink(slow);
        }
    }

    /// <summary>Holds every line until told to let it through.</summary>
    sealed class HeldSink : StringWriter
    {
        public readonly ManualResetEventSlim Entered = new(), Release = new();

        public override void WriteLine(string? value)
        {
            Entered.Set();
            // The time limit keeps a failed test from blocking the writer thread for good.
            Release.Wait(TimeSpan.FromSeconds(10));
            base.WriteLine(value);
        }

        protected override void Dispose(bool disposing)
        {
            Entered.Dispose();
            Release.Dispose();
            base.Dispose(disposing);
        }
    }
}
