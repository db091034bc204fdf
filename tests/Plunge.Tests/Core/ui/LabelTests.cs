/*
 * Checks that a label shows whichever of SetText(prefix, number) and Text was set last, that Chars
 * and Text read back the same characters, and that counting up through SetText allocates nothing.
 */
using Plunge.Core;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // counts this thread's allocations; beside other tests it has read a few kilobytes more
public sealed class LabelTests
{
    [Theory]
    [InlineData("Iteration: ", 0, "Iteration: 0")]
    [InlineData("Forward\nReaching Pass\nIteration: ", 1234567, "Forward\nReaching Pass\nIteration: 1234567")]
    [InlineData("", -42, "-42")]
    [InlineData("n = ", int.MinValue, "n = -2147483648")]
    public void A_prefix_and_a_number_read_and_draw_as_one_text(string prefix, int number, string expected)
    {
        var label = new Label { Text = "before" };
        label.SetText(prefix, number);
        Assert.Equal(expected, label.Chars.ToString());
        Assert.Equal(expected, label.Text);
        // Chars is read again because reading Text in between must not change what the label would
        // draw.
        Assert.Equal(expected, label.Chars.ToString());
    }

    [Fact]
    public void Whichever_was_set_last_shows()
    {
        var label = new Label();
        label.SetText("Iteration: ", 7);
        label.Text = "plain";
        Assert.Equal("plain", label.Chars.ToString());
        label.SetText("Iteration: ", 8);
        Assert.Equal("Iteration: 8", label.Text);
        label.Text = "";
        Assert.True(label.Chars.IsEmpty);
    }

    [Fact]
    public void A_count_going_up_makes_no_string()
    {
        var label = new Label();
        // This call stays outside the measurement, so memory taken on first use is not counted.
        // The loop still grows the number from one digit to six, which must not allocate either.
        label.SetText("Iteration: ", 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 100_000; i++) label.SetText("Iteration: ", i);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Iteration: 100000", label.Chars.ToString());
    }
}
