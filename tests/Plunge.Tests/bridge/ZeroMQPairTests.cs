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

    [SkippableFact]
    public void Everything_that_arrived_between_two_frames_is_handled_in_the_next_one_oldest_first()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port);
        using var peer = PythonPeer.Pair();
        pair.Start();
        try
        {
            var burst = Enumerable.Range(0, 50).Select(i => "m" + i).ToArray();
            peer.Send(burst);
            peer.SendMultipart("part one", "part two");
            WaitUntil(() => pair.PendingIncoming == 52);

            pair.Update();

            Assert.Equal(burst.Concat(new[] { "part one", "part two" }), received);
            pair.Update();
            Assert.Equal(52, received.Count);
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
        for (int i = 0; i < 2000; i++) pair.Send("unanswered " + i);
        Thread.Sleep(50);

        StopWithin(pair, TimeSpan.FromSeconds(3));
    }

    [Fact]
    public void A_taken_port_ends_the_worker_with_a_log_line_and_nothing_else()
    {
        using var listener = new TcpListener(IPAddress.Loopback, PythonPeer.Port);
        listener.Start();
        Log.ClearCaptured();
        var pair = new ZeroMQPair(_ => throw new InvalidOperationException("nothing may arrive"), createConnection: true, PythonPeer.Port);

        pair.Start();
        pair.Send("lost");
        WaitUntil(() => Log.Contains($"[zmq] channel on port {PythonPeer.Port} ended"));
        pair.Update();

        StopWithin(pair, TimeSpan.FromSeconds(3));
        Assert.Equal(1, Log.Count("[zmq]"));
    }

    [SkippableFact]
    public void A_second_channel_ending_leaves_the_first_one_working()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var received = new List<string>();
        var first = new ZeroMQPair(received.Add, createConnection: false, PythonPeer.Port);
        using var peer = PythonPeer.Pair(echo: true);
        first.Start();
        try
        {
            first.Send("before");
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
