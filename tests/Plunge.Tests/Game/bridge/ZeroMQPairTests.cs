using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // moves megabytes through a peer within a fixed patience; beside other tests it starves
public sealed class ZeroMQPairTests
{
    // Made before any worker starts, so the workers log into the capture a test empties later.
    public ZeroMQPairTests() => Log.StartCapture();

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Messages_keep_their_order_both_ways_including_empty_ones(bool createConnection)
    {
        using var channel = new PairChannel(h => new ZeroMQPair(h, createConnection, PythonPeer.Port), peer: false);
        // Queued before any peer exists: they go out once it is there.
        channel.Pair.Send("first");
        channel.Pair.Send("");
        channel.Pair.Send("third, with ünïcode");
        using var peer = PythonPeer.Pair(bind: !createConnection);
        Assert.Equal(new[] { "first", "", "third, with ünïcode" }, peer.WaitReceived(3));

        peer.Send("a", "", "c");
        channel.PumpUntil(3);
        Assert.Equal(new[] { "a", "", "c" }, channel.Received);

        channel.Pair.Send("x");
        channel.Pair.Send("y");
        Assert.Equal(new[] { "first", "", "third, with ünïcode", "x", "y" }, peer.WaitReceived(5));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_libzmq_peer_that_pings_every_50_ms_keeps_the_connection_while_both_sides_are_idle(bool createConnection)
    {
        using var channel = new PairChannel(h => new ZeroMQPair(h, createConnection, PythonPeer.Port), peer: false);
        // libzmq drops a connection that answers no PING within 150 ms.
        using var peer = PythonPeer.Pair(bind: !createConnection, heartbeatMs: 50);
        PairChannel.WaitUntil(() => Log.Contains("learner connected"));
        Thread.Sleep(1000);
        peer.Send("still there");
        channel.PumpUntil(1);
        channel.Pair.Send("so am I");
        Assert.Equal(["so am I"], peer.WaitReceived(1));
        Assert.Equal(1, Log.Count("learner connected"));
        Assert.False(Log.Contains("learner gone"), "the connection was dropped");
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_host_waiting_for_a_message_wakes_when_one_arrives_and_not_before(bool yieldWhenIdle)
    {
        using var channel = new PairChannel(h => new ZeroMQPair(h, createConnection: false, PythonPeer.Port) { YieldWhenIdle = yieldWhenIdle });
        var (pair, peer) = (channel.Pair, channel.Peer!);
        Assert.False(pair.WaitForIncoming(TimeSpan.FromMilliseconds(50)));
        peer.Send("wake");
        Assert.True(pair.WaitForIncoming(PairChannel.Patience));
        pair.Update();
        Assert.Equal(["wake"], channel.Received);
        // Nothing new: the next wait runs out again, and a reply still goes out.
        Assert.False(pair.WaitForIncoming(TimeSpan.FromMilliseconds(50)));
        pair.Send("reply");
        Assert.Equal(["reply"], peer.WaitReceived(1));
    }

    [SkippableFact]
    public void What_arrived_between_two_frames_is_handled_oldest_first_at_most_64_a_frame()
    {
        using var channel = new PairChannel();
        var burst = Enumerable.Range(0, 98).Select(i => "m" + i).ToArray();
        channel.Peer!.Send(burst);
        channel.Peer.SendMultipart("part one", "part two");
        PairChannel.WaitUntil(() => channel.Pair.PendingIncoming == 100);
        var expected = burst.Concat(new[] { "part one", "part two" }).ToArray();

        channel.Pair.Update();
        Assert.Equal(expected[..64], channel.Received);
        channel.Pair.Update();
        Assert.Equal(expected, channel.Received);
        channel.Pair.Update();
        Assert.Equal(100, channel.Received.Count);
    }

    [SkippableFact]
    public void A_message_over_4_MiB_is_dropped_with_one_log_line_and_the_channel_goes_on()
    {
        using var channel = new PairChannel();
        Log.StartCapture();
        string atLimit = new('a', 4 * 1024 * 1024), over = new('b', 4 * 1024 * 1024 + 1);
        // Counted in bytes as sent, not in characters: 2 097 153 two-byte characters.
        string overInUtf8 = new('é', 2 * 1024 * 1024 + 1);
        channel.Peer!.Send(atLimit, over, overInUtf8, "after");
        channel.PumpUntil(2);

        Assert.Equal(new[] { atLimit, "after" }, channel.Received);
        Assert.Equal(2, channel.Pair.DroppedIncoming);
        Assert.Equal(new[]
        {
            $"[zmq] dropped a message of 4194305 bytes from port {PythonPeer.Port}: over the 4194304-byte limit",
            "[zmq] messages over the 4194304-byte limit dropped: 2 in a row",
        }, ChannelLines());
    }

    [SkippableFact]
    public void A_frame_over_four_times_the_limit_is_refused_unread_and_the_channel_connects_again_once_the_peer_let_go()
    {
        using var channel = new PairChannel(h => new ZeroMQPair(h, createConnection: false, PythonPeer.Port) { MaxMessageBytes = 1000 });
        var peer = channel.Peer!;
        // A learner busy elsewhere lets go of the refused connection late, and its PAIR socket
        // turns away any connection made before that: this side must not come back too soon.
        peer.Pause(true);
        peer.Send(new string('x', 4001));
        Thread.Sleep(400);
        peer.Pause(false);
        // Whatever was in flight behind it went down with the connection: ask until one arrives.
        var clock = Stopwatch.StartNew();
        while (channel.Received.Count == 0 && clock.Elapsed < PairChannel.Patience)
        {
            peer.Send("after");
            Thread.Sleep(20);
            channel.Pair.Update();
        }

        Assert.Equal("after", channel.Received[0]);
        Assert.Equal(0, channel.Pair.DroppedIncoming);
    }

    [SkippableTheory]
    // Each message costs its characters and 64 more; the worker queues while less than 4000 waits.
    [InlineData(0, 200, 63)]   // empty ones are not free: 62 × 64 < 4000 ≤ 63 × 64
    [InlineData(936, 12, 4)]   // four cost exactly 4000: the limit is reached, the fifth waits
    [InlineData(935, 12, 5)]   // four cost 3996: one more is taken
    [InlineData(900, 12, 5)]   // after the fifth, 4820 waits: well over
    public void The_worker_queues_incoming_text_below_four_times_the_message_limit_counting_each_message_overhead_and_the_socket_keeps_the_rest(int length, int sent, int held)
    {
        using var channel = new PairChannel(h =>
            new ZeroMQPair(h, createConnection: false, PythonPeer.Port) { MaxMessageBytes = 1000, MaxMessagesPerUpdate = 1000 });
        Log.StartCapture();
        // Numbered where they are long enough, so the order shows.
        var flood = Enumerable.Range(0, sent).Select(i => length >= 3 ? i.ToString("D3") + new string('x', length - 3) : "").ToArray();
        channel.Peer!.Send(flood);
        PairChannel.WaitUntil(() => channel.Pair.PendingIncoming == held);
        Thread.Sleep(200);
        Assert.Equal(held, channel.Pair.PendingIncoming);

        // What waited is handed over at once, in order; the worker may refill the queue while the update drains it.
        channel.Pair.Update();
        Assert.InRange(channel.Received.Count, held, sent);
        Assert.Equal(flood[..channel.Received.Count], channel.Received);
        PairChannel.WaitUntil(() => channel.Pair.PendingIncoming == Math.Min(held, sent - channel.Received.Count));
        channel.PumpUntil(sent);

        Assert.Equal(flood, channel.Received);
        Assert.Equal(0, channel.Pair.DroppedIncoming);
        Assert.Empty(ChannelLines());
    }

    [SkippableFact]
    public void While_the_peer_reads_no_replies_the_requests_wait_and_when_it_reads_again_all_are_answered_in_order()
    {
        using var channel = new PairChannel(peerReceiveHighWatermark: 1);
        channel.OnMessage = m => channel.Pair.Send(m + new string('r', 1_000_000));
        var peer = channel.Peer!;
        peer.Pause(true);
        var requests = Enumerable.Range(0, 100).Select(i => "q" + i).ToArray();
        peer.Send(requests);
        // 1 000 064 characters a reply: the game stops answering well before the hundredth, once
        // about 16 replies wait to go out (plus what the sockets and the kernel hold).
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(2)) { channel.Pair.Update(); Thread.Sleep(5); }
        Assert.InRange(channel.Received.Count, 16, 60);

        peer.Pause(false);
        PairChannel.WaitUntil(() =>
        {
            channel.Pair.Update();
            return peer.Received.Count == 100;
        });
        Assert.Equal(requests, peer.Received.Select(r => r[..r.IndexOf('r')]));
    }

    [SkippableFact]
    public void Stop_returns_while_a_peer_that_reads_nothing_leaves_a_reply_half_sent()
    {
        using var channel = new PairChannel(peerReceiveHighWatermark: 1);
        channel.Peer!.Pause(true);
        for (int i = 0; i < 20; i++) channel.Pair.Send(new string('r', 1_000_000));
        PairChannel.WaitUntil(() => channel.Pair.PendingOutgoing < 20);
        Thread.Sleep(300);
        Assert.True(channel.Pair.PendingOutgoing > 0, "the peer took everything");
        channel.Stop();
    }

    [SkippableFact]
    public void The_channel_says_once_where_it_waits_and_each_time_a_learner_comes_and_goes()
    {
        Log.StartCapture();
        using var channel = new PairChannel(peer: false);
        PairChannel.WaitUntil(() => Log.Contains("waiting for a learner"));
        using (PythonPeer.Pair()) PairChannel.WaitUntil(() => Log.Contains("learner connected"));
        PairChannel.WaitUntil(() => Log.Contains("learner gone"));
        using (PythonPeer.Pair()) PairChannel.WaitUntil(() => Log.Count("learner connected") == 2);
        PairChannel.WaitUntil(() => Log.Count("learner gone") == 2);

        Assert.Equal(new[]
        {
            $"[zmq] waiting for a learner on 127.0.0.1:{PythonPeer.Port}",
            "[zmq] learner connected", "[zmq] learner gone", "[zmq] learner connected", "[zmq] learner gone",
        }, Log.Lines);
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
        using var channel = new PairChannel(h => new ZeroMQPair(h, createConnection: false, PythonPeer.Port) { MaxCharsPerUpdate = 2000 });
        if (reply > 0) channel.OnMessage = _ => channel.Pair.Send(new string('r', reply));
        channel.Peer!.Send(Enumerable.Range(0, 40).Select(_ => new string('x', length)).ToArray());
        PairChannel.WaitUntil(() => channel.Pair.PendingIncoming == 40);

        channel.Pair.Update();
        Assert.Equal(perUpdate, channel.Received.Count);
        channel.Pair.Update();
        Assert.Equal(Math.Min(40, 2 * perUpdate), channel.Received.Count);
    }

    [SkippableFact]
    public void A_worker_that_fails_logs_once_and_starts_again_until_it_works()
    {
        // Bind mode on a port another process holds: every start fails until it lets go.
        var holder = new TcpListener(IPAddress.Loopback, PythonPeer.Port);
        holder.Start();
        try
        {
            Log.StartCapture();
            using var channel = new PairChannel(h => new ZeroMQPair(h, createConnection: true, PythonPeer.Port), peer: false);
            PairChannel.WaitUntil(() => Log.Contains("failed"));
            Thread.Sleep(2500); // two more tries
            holder.Stop();
            using var peer = PythonPeer.Pair(bind: false);
            peer.Send("after");
            channel.PumpUntil(1);

            Assert.Equal("after", channel.Received[0]);
            string failed = Assert.Single(Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
            Assert.StartsWith($"[zmq] channel on port {PythonPeer.Port} failed: ", failed);
        }
        finally { holder.Stop(); }
    }

    [SkippableFact]
    public void Two_channels_open_at_once_the_first_closed_leave_the_second_working()
    {
        using var first = new PairChannel(h => new ZeroMQPair(h, createConnection: true, FreePort.Next()), peer: false);
        using var second = new PairChannel();
        var peer = second.Peer!;
        second.Pair.Send("before");
        Assert.Equal(new[] { "before" }, peer.WaitReceived(1));
        Log.StartCapture();
        first.Stop();

        second.Pair.Send("after");
        peer.Send("to the second");
        Assert.Equal(new[] { "before", "after" }, peer.WaitReceived(2));
        second.PumpUntil(1);
        Assert.Equal(new[] { "to the second" }, second.Received);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>The log without the lines about the learner coming and going.</summary>
    static string[] ChannelLines() => Log.Lines.Where(l => !l.Contains("learner", StringComparison.Ordinal)).ToArray();
}
