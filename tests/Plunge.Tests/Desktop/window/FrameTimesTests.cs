using Plunge.Desktop;

namespace Plunge.Tests;

public class FrameTimesTests
{
    [Fact]
    public void Summary_gives_median_p95_p99_and_max_without_the_first_ten_frames()
    {
        var times = new FrameTimes();
        for (int i = 0; i < 10; i++) times.Add(500f);
        // 1..200 ms in a shuffled order: the ranks are 101, 191, 199 and 200.
        for (int i = 0; i < 200; i++) times.Add((i * 37 % 200) + 1);
        Assert.Equal("frame-time frames=200 median=101.00ms p95=191.00ms p99=199.00ms max=200.00ms", times.Summary());
    }

    [Fact]
    public void Summary_of_a_run_too_short_to_measure_says_so()
    {
        var times = new FrameTimes();
        for (int i = 0; i < 10; i++) times.Add(16f);
        Assert.Equal("frame-time frames=0", times.Summary());
    }
}
