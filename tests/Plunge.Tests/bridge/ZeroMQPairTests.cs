/*
 * Exercises the ZeroMQ channel against a real libzmq peer in a Python process: message order, size
 * and queue limits, and shutdown. A channel is started, its worker exchanges messages in the
 * background, and the handler given to it fills a list only when the test calls Update. Tests
 * therefore wait on a condition with a deadline instead of assuming timing, and stop the channel
 * in a finally block, since a worker left running would still hold or seek the port the next test
 * uses.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests.Bridge;

[Collection(PythonPeer.PortCollection)]
public sealed class ZeroMQPairTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Messages_keep_their_order_both_ways_including_empty_ones(bool createConnection)
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection, PythonPeer.Port);
        pair.Start();
        // Queued before any peer exists: they go out once it is there.
        pair.Send("first");
        pair.Send("");
        pair.Send("third, with ünïcode");
        try
        {
            // One side has to bind and the other connect, so the peer takes the role the channel
            // did not.
            using var peer = PythonPeer.Pair(bind: !createConnection);
            Assert.Equal(new[] { "first", "", "third, with ünïcode" }, peer.WaitReceived(3));

            peer.Send("a", "", "c");
            PumpUntil(pair, received, 3);
            Assert.Equal(new[] { "a", "", "c" }, received);

            pair.Send("x");
            pair.Send("y");
            // WaitReceived counts from the peer's start, so the three early messages are part of
            // the five.
            Assert.Equal(new[] { "first", "", "third, with ünïcode", "x", "y" }, peer.WaitReceived(5));
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableFact]
    public void What_arrived_between_two_frames_is_handled_oldest_first_at_most_64_a_frame()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port);
        using var peer = PythonPeer.Pair();
        pair.Start();
        try
        {
            // 98 single messages and the two frames of the multipart one make 100, since each
            // frame counts as a message of its own.
            var burst = Enumerable.Range(0, 98).Select(i => "m" + i).ToArray();
            peer.Send(burst);
            peer.SendMultipart("part one", "part two");
            // All 100 must be queued before the first Update; otherwise it could hand over fewer
            // than 64 and the split would depend on timing.
            WaitUntil(() => pair.PendingIncoming == 100);
            var expected = burst.Concat(new[] { "part one", "part two" }).ToArray();

            pair.Update();
            // The first Update takes 64, the second the remaining 36, and the third finds nothing.
            Assert.Equal(expected[..64], received);
            pair.Update();
            Assert.Equal(expected, received);
            pair.Update();
            Assert.Equal(100, received.Count);
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableFact]
    public void A_message_over_4_MiB_is_dropped_with_one_log_line_and_the_channel_goes_on()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port);
        using var peer = PythonPeer.Pair();
        pair.Start();
        try
        {
            // Captured lines outlast a single test, so they are cleared before the log is compared
            // as a whole.
            Log.ClearCaptured();
            // The limit is inclusive: 4194304 bytes pass, 4194305 do not.
            string atLimit = new('a', 4 * 1024 * 1024), over = new('b', 4 * 1024 * 1024 + 1);
            // Counted in bytes as sent, not in characters: 2 097 153 two-byte characters.
            string overInUtf8 = new('é', 2 * 1024 * 1024 + 1);
            peer.Send(atLimit, over, overInUtf8, "after");
            // Only the message at the limit and the last one are handed over, so two is the full
            // count.
            PumpUntil(pair, received, 2);

            Assert.Equal(new[] { atLimit, "after" }, received);
            Assert.Equal(2, pair.DroppedIncoming);
            // The first drop is logged at once with its size; the second only shows in the total
            // of the row, written when a message gets through again.
            Assert.Equal(new[]
            {
                $"[zmq] dropped a message of 4194305 bytes from port {PythonPeer.Port}: over the 4194304-byte limit",
                "[zmq] messages over the 4194304-byte limit dropped: 2 in a row",
            }, Log.Lines);
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableFact]
    public void A_frame_over_four_times_the_limit_is_refused_unread_and_the_channel_connects_again()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        // A small limit keeps the test quick: four times 1000 is 4000, so a frame of 4001 bytes is
        // just over.
        var pair = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port) { MaxMessageBytes = 1000 };
        using var peer = PythonPeer.Pair();
        pair.Start();
        try
        {
            peer.Send(new string('x', 4001));
            // Whatever was in flight behind it went down with the connection: ask until one arrives.
            var clock = Stopwatch.StartNew();
            while (received.Count == 0 && clock.Elapsed < Patience)
            {
                peer.Send("after");
                Thread.Sleep(20);
                pair.Update();
            }

            Assert.Equal("after", received[0]);
            // The frame was refused before it became a message, so it does not count as dropped,
            // unlike one between the limit and four times the limit.
            Assert.Equal(0, pair.DroppedIncoming);
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableFact]
    public void The_incoming_queue_holds_at_most_four_times_the_message_limit_and_drops_the_rest_with_a_count()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port) { MaxMessageBytes = 1000 };
        using var peer = PythonPeer.Pair();
        pair.Start();
        try
        {
            Log.ClearCaptured();
            // Each costs its 900 characters and 64 more: four fit in 4000, a fifth does not.
            var flood = Enumerable.Range(0, 10).Select(i => i + new string('x', 899)).ToArray();
            peer.Send(flood);
            WaitUntil(() => pair.DroppedIncoming == 6);
            Assert.Equal(4, pair.PendingIncoming);

            // Emptying the queue first makes room; "after" would otherwise be dropped too.
            pair.Update();
            peer.Send("after");
            PumpUntil(pair, received, 5);

            // The queue keeps the oldest messages and turns away the newcomers.
            Assert.Equal(flood[..4].Append("after"), received);
            Assert.Equal(2, Log.Lines.Length);
            Assert.StartsWith("[zmq] dropped a message of 900 bytes", Log.Lines[0]);
            Assert.Equal("[zmq] messages dropped while the incoming queue was full: 6 in a row", Log.Lines[1]);
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stop_returns_when_no_peer_ever_came(bool createConnection)
    {
        var pair = new ZeroMQPair(_ => { }, createConnection, PythonPeer.Port);
        pair.Start();
        // A backlog that can never be delivered must not hold up Stop, whichever side was meant to
        // connect.
        for (int i = 0; i < 2000; i++) pair.Send("unanswered " + i);
        Thread.Sleep(50);

        StopWithin(pair, TimeSpan.FromSeconds(3));
    }

    [Fact]
    public void A_taken_port_ends_the_worker_with_a_log_line_and_nothing_else()
    {
        // The listener occupies the port first, so the channel, which binds here, cannot get it.
        using var listener = new TcpListener(IPAddress.Loopback, PythonPeer.Port);
        listener.Start();
        Log.ClearCaptured();
        var pair = new ZeroMQPair(_ => throw new InvalidOperationException("nothing may arrive"), createConnection: true, PythonPeer.Port);

        pair.Start();
        pair.Send("lost");
        WaitUntil(() => Log.Contains($"[zmq] channel on port {PythonPeer.Port} ended"));
        pair.Update();

        StopWithin(pair, TimeSpan.FromSeconds(3));
        // Neither the lost message, nor the Update, nor the Stop may add a line to the one about
        // the channel's end.
        Assert.Equal(1, Log.Count("[zmq]"));
    }

    [SkippableFact]
    public void A_second_channel_ending_leaves_the_first_one_working()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var first = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port);
        // The echo turns each Send into a message that comes back, so one round trip proves both
        // directions.
        using var peer = PythonPeer.Pair(echo: true);
        first.Start();
        try
        {
            first.Send("before");
            // This round trip makes sure the first channel is the peer's partner before the second
            // one appears; a PAIR socket talks to one partner only.
            PumpUntil(first, received, 1);

            // The peer already has its partner, so this one stays silent; then it ends.
            var second = new ZeroMQPair(_ => { }, createConnection: false, PythonPeer.Port);
            second.Start();
            Thread.Sleep(100);
            StopWithin(second, TimeSpan.FromSeconds(3));

            first.Send("after");
            PumpUntil(first, received, 2);
            Assert.Equal(new[] { "before", "after" }, received);
        }
        finally
        {
            StopWithin(first, Patience);
        }
    }

    /// <summary>
    /// Calls Update on each try, because messages reach the list only through it. The count is the
    /// total since the list was made, not the number of new ones.
    /// </summary>
    static void PumpUntil(ZeroMQPair pair, List<string> received, int count)
    {
        WaitUntil(() =>
        {
            pair.Update();
            return received.Count >= count;
        });
    }

    static void WaitUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the clock, so one that already holds never times out.
        while (!condition())
        {
            if (clock.Elapsed > Patience) throw new TimeoutException("condition not met in time");
            Thread.Sleep(5);
        }
    }

    static void StopWithin(ZeroMQPair pair, TimeSpan limit)
    {
        // Stop runs on another thread so that a hang fails the test at the limit instead of
        // blocking the whole run; an exception from Stop comes out of Wait.
        var stop = Task.Run(pair.Stop);
        Assert.True(stop.Wait(limit), $"Stop did not return within {limit.TotalSeconds} s");
    }
}
