/*
 * Checks that the limit on a log line counts the message alone, without the level prefix: at 2000
 * characters the captured line and the sink's line both stay whole, and from 2001 both hold the
 * same shortened text.
 */
using Plunge.Core;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // reads what the process-wide sinks are given
public sealed class LogLineLengthTests
{
    [Theory]
    [InlineData(2000, false)]
    [InlineData(2001, true)]
    [InlineData(10_000_000, true)]
    public void A_line_longer_than_2000_characters_is_kept_and_written_cut_with_a_marker(int length, bool cut)
    {
        string message = "[test] " + new string('x', length - 7);
        using var sink = new StringWriter();
        Log.StartCapture();
        Log.AddSink(sink);
        try
        {
            Log.Warning(message);
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        string kept = Assert.Single(Log.Lines);
        string written = sink.ToString().TrimEnd('\n', '\r');
        if (!cut)
        {
            Assert.Equal(message, kept);
            Assert.Equal("warning: " + message, written);
            return;
        }
        Assert.StartsWith(message[..2000], kept);
        Assert.EndsWith($"… [cut: {length} chars]", kept);
        // The kept text is 2000 characters plus the marker, which takes 23 characters for a length
        // of 10000000.
        Assert.True(kept.Length < 2100, $"{kept.Length} characters kept");
        Assert.Equal("warning: " + kept, written);
    }
}
