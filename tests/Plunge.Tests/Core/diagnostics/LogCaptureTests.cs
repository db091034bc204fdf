/*
 * Checks that captured log lines belong to the game that wrote them, even when several games log
 * at once from different threads. A capture is started with StartCapture and read through Lines.
 * One test runs two captures side by side; the other restarts a capture under a thread that is
 * already running.
 */
using Plunge.Core;

namespace Plunge.Tests;

public sealed class LogCaptureTests
{
    [Fact]
    public async Task Games_logging_side_by_side_each_capture_their_own_lines_and_repeats()
    {
        // Holds each game until both have logged, so neither reads its lines before the other
        // could have leaked into them.
        using var bothLogged = new Barrier(2);
        string[] Play(string name)
        {
            Log.StartCapture();
            Log.Warning("store: cannot save 'Coin': database or disk is full");
            Log.Info($"[{name}] session 1");
            bothLogged.SignalAndWait();
            return Log.Lines;
        }

        // LongRunning asks for a thread apart from the pool, as each game blocks at the barrier
        // until the other arrives.
        var first = Task.Factory.StartNew(() => Play("first"), TaskCreationOptions.LongRunning);
        var second = Task.Factory.StartNew(() => Play("second"), TaskCreationOptions.LongRunning);

        // The other game's same warning is not a repeat here, and its lines are not ours.
        Assert.Equal(new[] { "store: cannot save 'Coin': database or disk is full", "[first] session 1" }, await first);
        Assert.Equal(new[] { "store: cannot save 'Coin': database or disk is full", "[second] session 1" }, await second);
    }

    [Fact]
    public void A_thread_started_before_the_capture_starts_afresh_still_logs_into_it()
    {
        Log.StartCapture();
        using var go = new ManualResetEventSlim();
        var bridge = new Thread(() =>
        {
            go.Wait();
            Log.Warning("[bridge] the learner went away");
        });
        // Started under the first capture but held at the event, so its only line is written after
        // the second StartCapture.
        bridge.Start();

        Log.Info("[bridge] connected");
        Log.StartCapture();
        go.Set();
        bridge.Join();

        // The line from the older thread is there and "connected" is gone: restarting clears the
        // capture without cutting off threads that began under it.
        Assert.Equal(new[] { "[bridge] the learner went away" }, Log.Lines);
    }
}
