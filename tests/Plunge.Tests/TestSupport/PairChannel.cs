using System.Diagnostics;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>
/// A started <see cref="ZeroMQPair"/> on the test run's learner port that keeps what it hands over, with a
/// real libzmq peer bound there unless told otherwise; skips the test without Python and zmq. Disposing
/// stops the channel, which must return within <see cref="Patience"/>, then ends the peer.
/// </summary>
public sealed class PairChannel : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Every message the channel handed over, in order.</summary>
    public List<string> Received { get; } = new();

    public ZeroMQPair Pair { get; }

    /// <summary>The bound peer, or null when the test brings its own.</summary>
    public PythonPeer? Peer { get; }

    /// <summary>Called after each message is kept, e.g. to reply to it.</summary>
    public Action<string>? OnMessage { get; set; }

    /// <param name="make">Builds the channel around the handler it is given; by default one that connects to the port.</param>
    /// <param name="peer">Start a bound peer before the channel, so the channel finds it there.</param>
    public PairChannel(Func<ZeroMQPair.MessageDelegate, ZeroMQPair>? make = null, bool peer = true, int peerReceiveHighWatermark = 0)
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        Pair = (make ?? Connecting)(Handle);
        if (peer) Peer = PythonPeer.Pair(receiveHighWatermark: peerReceiveHighWatermark);
        Pair.Start();
    }

    static ZeroMQPair Connecting(ZeroMQPair.MessageDelegate handler) => new(handler, createConnection: false, PythonPeer.Port);

    void Handle(string message)
    {
        Received.Add(message);
        OnMessage?.Invoke(message);
    }

    /// <summary>Updates the channel until it has handed over <paramref name="count"/> messages in all.</summary>
    public void PumpUntil(int count) => WaitUntil(() =>
    {
        Pair.Update();
        return Received.Count >= count;
    });

    /// <summary>Stops the channel; it may be stopped again.</summary>
    public void Stop()
    {
        var stop = Task.Run(Pair.Stop);
        Assert.True(stop.Wait(Patience), $"Stop did not return within {Patience.TotalSeconds} s");
    }

    public static void WaitUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience) throw new TimeoutException("condition not met in time");
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        try { Stop(); }
        finally { Peer?.Dispose(); }
    }
}
