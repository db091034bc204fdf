/*
 * Checks what the level shows besides the dive itself: the progress bar, the dolphins, the clock
 * and the tape mark. Most tests call a component directly and read its label or fill at once; the
 * dolphins and the running clock need steps, because their changes happen over frames. The clock's
 * text is tested twice, as a plain formatting call and on the label in the scene.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class LevelDisplayTests
{
    [Theory]
    [InlineData(1, "1", "2")]
    [InlineData(10, "10", "11")]
    public void The_bar_shows_the_current_and_the_next_level(int level, string left, string right)
    {
        using var f = new DivingLevelFixture();
        f.World.UIProgress.SetLevel(level);
        Assert.Equal((left, right), (f.World.UIProgress.Level0.Text, f.World.UIProgress.Level1.Text));
        // The fill is capped at 1, and 0 stays 0: the 0.15 head start seen during a dive is not
        // added by SetProgress.
        f.World.UIProgress.SetProgress(1.2f);
        Assert.Equal(1f, f.World.UIProgress.Progress.FillAmount);
        f.World.UIProgress.SetProgress(0f);
        Assert.Equal(0f, f.World.UIProgress.Progress.FillAmount);
    }

    [Fact]
    public void Dolphins_wait_below_with_numbers_from_4_to_9_and_rise_once()
    {
        var values = new HashSet<int>();
        using var f = new DivingLevelFixture();
        for (int load = 0; load < 10; load++)
        {
            if (load > 0) { f.World.OnRetry(); f.H.Step(); }
            foreach (var d in f.World.Dolphines.GetComponentsInChildren<GameDolphin>())
            {
                Assert.InRange(d.Value, 4, 9);
                Assert.InRange(d.Delay, 0f, 1f);
                values.Add(d.Value);
            }
        }
        // Six values are possible, and ten loads must bring up at least four of them, so the
        // numbers can't be fixed.
        Assert.True(values.Count >= 4);

        var dolphin = f.World.Dolphines.GetComponentInChildren<GameDolphin>()!;
        var group = dolphin.Node.GetComponentInChildren<AlphaGroup>()!;
        var below = dolphin.Node.LocalPosition;
        Assert.Equal(0f, group.Alpha);
        // Counted just before the two calls: the first Show adds one tween and the second must add
        // none.
        int tweens = f.Runtime.Tweens.Count;
        dolphin.Show();
        dolphin.Show();
        Assert.Equal(tweens + 1, f.Runtime.Tweens.Count);
        // Turns game seconds into steps: 1.5 s / 0.75 * 60 = 120. The extra 0.6 s and 2 steps
        // leave room for the group to become fully visible as well as for the rise.
        f.H.Step((int)((dolphin.Delay + dolphin.Time + 0.6f) / 0.75f * 60f) + 2);
        Assert.True(Vec3.Distance(below + new Vec3(0f, dolphin.Depth, 0f), dolphin.Node.LocalPosition) < 1e-4f);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// The rows cover the turns of the 12-hour clock: hour 0 reads 12 AM, 12 reads 12 PM and 23
    /// reads 11 PM. Hours and minutes have two digits, the day has no leading zero.
    /// </summary>
    [Theory]
    [InlineData(2019, 7, 3, 9, 5, "AM  09:05\nJul.3 2019")]
    [InlineData(2019, 12, 25, 12, 0, "PM  12:00\nDec.25 2019")]
    [InlineData(2020, 1, 1, 0, 30, "AM  12:30\nJan.1 2020")]
    [InlineData(2021, 5, 14, 23, 59, "PM  11:59\nMay.14 2021")]
    public void The_clock_label_shows_time_and_date(int y, int mo, int d, int h, int mi, string expected)
    {
        Span<char> text = stackalloc char[32];
        // Format writes into the buffer and returns the length used, which cuts off the unused
        // rest.
        Assert.Equal(expected, text[..Text2.Format(new DateTime(y, mo, d, h, mi, 0), text)].ToString());
    }

    [Fact]
    public void The_clock_turns_its_minute_in_place()
    {
        using var f = new DivingLevelFixture();
        var time = FixedClock.At("2027-01-01 09:05:59");
        GameOptions.Clock = time;
        // The clock stands still during these steps, so the label settles on 09:05 before the
        // measured step.
        f.H.Step(60);
        var label = f.Runtime.Find("Clock")!.GetComponent<Text2>()!.Qtext;
        Assert.Equal("AM  09:05\nJan.1 2027", label.Chars.ToString());
        time.Now = time.Now.AddSeconds(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.H.Step();
        // Read before the label is turned into a string below, since that allocates and would be
        // counted. The counter covers this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("AM  09:06\nJan.1 2027", label.Chars.ToString());
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void The_label_components_keep_their_label_white_at_their_alpha()
    {
        using var f = new DivingLevelFixture(scene: "diving-replay");
        f.H.Step();
        var clock = f.Runtime.Find("Clock")!.GetComponent<Text2>()!;
        var mark = f.Runtime.Find("TapeMark")!.GetComponent<text>()!;
        Assert.Equal(0.8f, clock.a_color);
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), clock.Qtext.Color);
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), mark.Qtext.Color);
        Assert.Contains("\n", clock.Qtext.Text);
    }
}
