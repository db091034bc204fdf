using Plunge.Game;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // closes every game's analytics channel in the process
public sealed class AnalyticsChannelExitTests
{
    [Fact]
    public void At_exit_the_channels_of_games_on_other_threads_close_too()
    {
        using var here = new Headless(_ => { });
        AnalyticsChannel.Open();
        Headless? there = null;
        var otherThread = new Thread(() =>
        {
            there = new Headless(_ => { });
            AnalyticsChannel.Open();
        });
        otherThread.Start();
        otherThread.Join();
        using var other = there!;

        AnalyticsChannel.CloseAll(TimeSpan.Zero);

        Assert.Null(AnalyticsChannel.Queue);
        other.Step(); // that game runs here now: its channel is closed as well
        Assert.Null(AnalyticsChannel.Queue);
        Assert.True(AnalyticsChannel.Open());
        AnalyticsChannel.Close();
    }
}
