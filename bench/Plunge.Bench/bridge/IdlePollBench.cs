using BenchmarkDotNet.Attributes;
using NetMQ;
using NetMQ.Sockets;

namespace Plunge.Bench.Bridge;

/// <summary>
/// What one look at an idle channel's socket allocates, the way the channel's worker looks (a zero-timeout
/// receive on the socket and on its connection events) and the two blocking ways the messaging library
/// offers, each waiting 10 ms. Printed beside them: what the library's own threads allocate in three seconds
/// with the socket open and nothing polling it.
/// </summary>
[MemoryDiagnoser]
public class IdlePollBench
{
    PairSocket _socket = null!, _monitor = null!;
    NetMQSelector.Item[] _items = null!;
    readonly NetMQSelector _selector = new();

    [GlobalSetup]
    public void Setup()
    {
        AsyncIO.ForceDotNet.Force();
        _socket = new PairSocket();
        _socket.Monitor("inproc://idle-poll-events", SocketEvents.Connected | SocketEvents.Accepted | SocketEvents.Disconnected);
        _monitor = new PairSocket();
        _monitor.Connect("inproc://idle-poll-events");
        _socket.Bind("tcp://127.0.0.1:0");
        _items = [new(_socket, PollEvents.PollIn), new(_monitor, PollEvents.PollIn)];
        Thread.Sleep(500);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Thread.Sleep(3000);
        Console.WriteLine($"// the library's threads, socket open, nothing polled: {GC.GetTotalAllocatedBytes(precise: true) - before} B in 3 s");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _monitor.Dispose();
        _socket.Dispose();
        NetMQConfig.Cleanup(block: false);
    }

    [Benchmark(Baseline = true)]
    public bool ZeroTimeoutPass()
    {
        var frame = new Msg();
        frame.InitEmpty();
        bool got = _socket.TryReceive(ref frame, TimeSpan.Zero);
        frame.Close();
        return got | _monitor.TryReceiveFrameBytes(TimeSpan.Zero, out _);
    }

    [Benchmark]
    public int SelectBoth10ms() => _selector.Select(_items, _items.Length, 10) ? 1 : 0;

    [Benchmark]
    public PollEvents SocketPoll10ms() => _socket.Poll(PollEvents.PollIn, TimeSpan.FromMilliseconds(10));
}
