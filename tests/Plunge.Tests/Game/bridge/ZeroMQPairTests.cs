using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // moves megabytes through a peer within a fixed patience; beside other tests it starves
public sealed class ZeroMQPairTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    // Made before any worker starts, so the workers log into the capture a test empties later.
    public ZeroMQPairTests() => Log.StartCapture();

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
            using var peer = PythonPeer.Pair(bind: !createConnection);
            Assert.Equal(new[] { "first", "", "third, with ünïcode" }, peer.WaitReceived(3));

            peer.Send("a", "", "c");
            PumpUntil(pair, received, 3);
            Assert.Equal(new[] { "a", "", "c" }, received);

            pair.Send("x");
            pair.Send("y");
            Assert.Equal(new[] { "first", "", "third, with ünïcode", "x", "y" }, peer.WaitReceived(5));
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_host_waiting_for_a_message_wakes_when_one_arrives_and_not_before(bool yieldWhenIdle)
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port) { YieldWhenIdle = yieldWhenIdle };
        using var peer = PythonPeer.Pair();
        pair.Start();
        try
        {
            Assert.False(pair.WaitForIncoming(TimeSpan.FromMilliseconds(50)));
            peer.Send("wake");
            Assert.True(pair.WaitForIncoming(Patience));
            pair.Update();
            Assert.Equal(["wake"], received);
            // Nothing new: the next wait runs out again, and a reply still goes out.
            Assert.False(pair.WaitForIncoming(TimeSpan.FromMilliseconds(50)));
            pair.Send("reply");
            Assert.Equal(["reply"], peer.WaitReceived(1));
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
            var burst = Enumerable.Range(0, 98).Select(i => "m" + i).ToArray();
            peer.Send(burst);
            peer.SendMultipart("part one", "part two");
            WaitUntil(() => pair.PendingIncoming == 100);
            var expected = burst.Concat(new[] { "part one", "part two" }).ToArray();

            pair.Update();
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
            Log.StartCapture();
            string atLimit = new('a', 4 * 1024 * 1024), over = new('b', 4 * 1024 * 1024 + 1);
            // Counted in bytes as sent, not in characters: 2 097 153 two-byte characters.
            string overInUtf8 = new('é', 2 * 1024 * 1024 + 1);
            peer.Send(atLimit, over, overInUtf8, "after");
            PumpUntil(pair, received, 2);

            Assert.Equal(new[] { atLimit, "after" }, received);
            Assert.Equal(2, pair.DroppedIncoming);
            Assert.Equal(new[]
            {
                $"[zmq] dropped a message of 4194305 bytes from port {PythonPeer.Port}: over the 4194304-byte limit",
                "[zmq] messages over the 4194304-byte limit dropped: 2 in a row",
            }, ChannelLines());
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableFact]
    public void A_frame_over_four_times_the_limit_is_refused_unread_and_the_channel_connects_again_once_the_peer_let_go()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port) { MaxMessageBytes = 1000 };
        using var peer = PythonPeer.Pair();
        pair.Start();
        try
        {
            // A learner busy elsewhere lets go of the refused connection late, and its PAIR socket
            // turns away any connection made before that: this side must not come back too soon.
            peer.Pause(true);
            peer.Send(new string('x', 4001));
            Thread.Sleep(400);
            peer.Pause(false);
            // Whatever was in flight behind it went down with the connection: ask until one arrives.
            var clock = Stopwatch.StartNew();
            while (received.Count == 0 && clock.Elapsed < Patience)
            {
                peer.Send("after");
                Thread.Sleep(20);
                pair.Update();
            }

            Assert.Equal("after", received[0]);
            Assert.Equal(0, pair.DroppedIncoming);
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableFact]
    public void Once_four_times_the_message_limit_waits_in_the_queue_the_rest_waits_in_the_socket_and_nothing_is_lost()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port) { MaxMessageBytes = 1000 };
        using var peer = PythonPeer.Pair();
        pair.Start();
        try
        {
            Log.StartCapture();
            // Each costs its 900 characters and 64 more: after the fifth, 4820 waits, over 4000.
            var flood = Enumerable.Range(0, 12).Select(i => i.ToString("D2") + new string('x', 898)).ToArray();
            peer.Send(flood);
            WaitUntil(() => pair.PendingIncoming == 5);
            Thread.Sleep(100);
            Assert.Equal(5, pair.PendingIncoming);

            pair.Update();
            Assert.Equal(flood[..5], received);
            WaitUntil(() => pair.PendingIncoming == 5);
            PumpUntil(pair, received, 12);

            Assert.Equal(flood, received);
            Assert.Equal(0, pair.DroppedIncoming);
            Assert.Empty(ChannelLines());
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableFact]
    public void While_the_peer_reads_no_replies_the_requests_wait_and_when_it_reads_again_all_are_answered_in_order()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        ZeroMQPair pair = null!;
        int handled = 0;
        pair = new ZeroMQPair(m => { handled++; pair.Send(m + new string('r', 1_000_000)); }, createConnection: false, PythonPeer.Port);
        using var peer = PythonPeer.Pair(receiveHighWatermark: 1);
        pair.Start();
        try
        {
            peer.Pause(true);
            var requests = Enumerable.Range(0, 100).Select(i => "q" + i).ToArray();
            peer.Send(requests);
            // 1 000 064 characters a reply: the game stops answering well before the hundredth, once
            // about 16 replies wait to go out (plus what the sockets and the kernel hold).
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(2)) { pair.Update(); Thread.Sleep(5); }
            Assert.InRange(handled, 16, 60);

            peer.Pause(false);
            WaitUntil(() =>
            {
                pair.Update();
                return peer.Received.Count == 100;
            });
            Assert.Equal(requests, peer.Received.Select(r => r[..r.IndexOf('r')]));
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableFact]
    public void The_channel_says_once_where_it_waits_and_each_time_a_learner_comes_and_goes()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var pair = new ZeroMQPair(_ => { }, createConnection: false, PythonPeer.Port);
        Log.StartCapture();
        pair.Start();
        try
        {
            WaitUntil(() => Log.Contains("waiting for a learner"));
            using (PythonPeer.Pair()) WaitUntil(() => Log.Contains("learner connected"));
            WaitUntil(() => Log.Contains("learner gone"));
            using (PythonPeer.Pair()) WaitUntil(() => Log.Count("learner connected") == 2);
            WaitUntil(() => Log.Count("learner gone") == 2);

            Assert.Equal(new[]
            {
                $"[zmq] waiting for a learner on 127.0.0.1:{PythonPeer.Port}",
                "[zmq] learner connected", "[zmq] learner gone", "[zmq] learner connected", "[zmq] learner gone",
            }, Log.Lines);
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableTheory]
    // Each message costs its characters and 64 more; the worker queues while less than 4000 waits.
    [InlineData(0, 200, 63)]   // empty ones are not free: 62 × 64 < 4000 ≤ 63 × 64
    [InlineData(936, 12, 4)]   // four cost exactly 4000: the limit is reached, the fifth waits
    [InlineData(935, 12, 5)]   // four cost 3996: one more is taken
    public void The_worker_holds_incoming_text_below_four_times_the_message_limit_counting_each_message_overhead(int length, int sent, int held)
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port) { MaxMessageBytes = 1000, MaxMessagesPerUpdate = 1000 };
        using var peer = PythonPeer.Pair();
        pair.Start();
        try
        {
            var flood = Enumerable.Range(0, sent).Select(_ => new string('x', length)).ToArray();
            peer.Send(flood);
            WaitUntil(() => pair.PendingIncoming == held);
            Thread.Sleep(200);
            Assert.Equal(held, pair.PendingIncoming);
            PumpUntil(pair, received, sent);
            Assert.Equal(sent, received.Count);
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableTheory]
    // A budget of 2000: messages are handed while less than that was handed and sent this update.
    [InlineData(936, 0, 2)]     // 2 × 1000 reaches it
    [InlineData(935, 0, 3)]     // 2 × 999 does not
    [InlineData(0, 0, 32)]      // 31 × 64 = 1984: overhead counts, so empty ones are bounded too
    [InlineData(5000, 0, 1)]    // larger than the budget: alone in its update, never stuck
    [InlineData(0, 1500, 2)]    // a reply counts: 2 × (64 + 1564) reaches it
    public void One_update_handles_messages_until_their_text_and_replies_reach_its_budget(int length, int reply, int perUpdate)
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        ZeroMQPair pair = null!;
        pair = new ZeroMQPair(m =>
        {
            received.Add(m);
            if (reply > 0) pair.Send(new string('r', reply));
        }, createConnection: false, PythonPeer.Port) { MaxCharsPerUpdate = 2000 };
        using var peer = PythonPeer.Pair();
        pair.Start();
        try
        {
            peer.Send(Enumerable.Range(0, 40).Select(_ => new string('x', length)).ToArray());
            WaitUntil(() => pair.PendingIncoming == 40);

            pair.Update();
            Assert.Equal(perUpdate, received.Count);
            pair.Update();
            Assert.Equal(Math.Min(40, 2 * perUpdate), received.Count);
        }
        finally
        {
            StopWithin(pair, Patience);
        }
    }

    [SkippableFact]
    public void A_worker_that_fails_logs_once_and_starts_again_until_it_works()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        // Bind mode on a port another process holds: every start fails until it lets go.
        var holder = new TcpListener(IPAddress.Loopback, PythonPeer.Port);
        holder.Start();
        var pair = new ZeroMQPair(received.Add, createConnection: true, PythonPeer.Port);
        Log.StartCapture();
        pair.Start();
        try
        {
            WaitUntil(() => Log.Contains("failed"));
            Thread.Sleep(2500); // two more tries
            holder.Stop();
            using var peer = PythonPeer.Pair(bind: false);
            peer.Send("after");
            PumpUntil(pair, received, 1);

            Assert.Equal("after", received[0]);
            Assert.Single(Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
            Assert.StartsWith($"[zmq] channel on port {PythonPeer.Port} failed: ", Log.Lines.Single(l => l.Contains("failed", StringComparison.Ordinal)));
        }
        finally
        {
            holder.Stop();
            StopWithin(pair, Patience);
        }
    }

    [SkippableFact]
    public void Two_channels_open_at_once_the_first_closed_leave_the_second_working()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var first = new ZeroMQPair(_ => { }, createConnection: true, FreePort());
        var second = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port);
        using var peer = PythonPeer.Pair();
        first.Start();
        second.Start();
        try
        {
            second.Send("before");
            Assert.Equal(new[] { "before" }, peer.WaitReceived(1));
            Log.StartCapture();
            StopWithin(first, Patience);

            second.Send("after");
            peer.Send("to the second");
            Assert.Equal(new[] { "before", "after" }, peer.WaitReceived(2));
            PumpUntil(second, received, 1);
            Assert.Equal(new[] { "to the second" }, received);
            Assert.DoesNotContain(Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
        }
        finally
        {
            StopWithin(first, Patience);
            StopWithin(second, Patience);
        }
    }

    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>The log without the lines about the learner coming and going.</summary>
    static string[] ChannelLines() => Log.Lines.Where(l => !l.Contains("learner", StringComparison.Ordinal)).ToArray();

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
        while (!condition())
        {
            if (clock.Elapsed > Patience) throw new TimeoutException("condition not met in time");
            Thread.Sleep(5);
        }
    }

    static void StopWithin(ZeroMQPair pair, TimeSpan limit)
    {
        var stop = Task.Run(pair.Stop);
        Assert.True(stop.Wait(limit), $"Stop did not return within {limit.TotalSeconds} s");
    }
}
