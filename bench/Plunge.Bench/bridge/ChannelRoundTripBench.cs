using System.Diagnostics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Plunge.Game;

namespace Plunge.Bench.Bridge;

/// <summary>
/// One request through the channel to a libzmq echo peer and back, main thread to main thread.
/// The same round trip between two libzmq sockets (pyzmq to pyzmq) is measured before and after
/// and printed beside it, together with the idle worker's CPU use.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ChannelRoundTripBench
{
    ZeroMQPair _pair = null!;
    Process _echo = null!;
    string _message = "";
    bool _answered;

    [Params(10, 300_000)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        _message = new string('x', Size);
        Console.WriteLine($"// libzmq<->libzmq median round trip before, {Size} B: {PyzmqBaselineMicroseconds(Size):F1} us");

        // A free port rather than 12345: a learner scene started elsewhere on this machine would
        // otherwise take the echo peer's only PAIR connection, and the round trip would never end.
        int port = Peer.FreePort();
        _echo = Peer.Start("--bind", "--echo", "--port", port.ToString());
        _pair = new ZeroMQPair(_ => _answered = true, createConnection: false, port);
        _pair.Start();
        Console.WriteLine($"// idle channel worker: {IdleWorkerCpuPercent():F0}% of one core");
        RoundTrip(); // connection made before measuring
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _pair.Stop();
        Peer.Stop(_echo);
        Console.WriteLine($"// libzmq<->libzmq median round trip after, {Size} B: {PyzmqBaselineMicroseconds(Size):F1} us");
    }

    [Benchmark]
    public void RoundTrip()
    {
        _answered = false;
        _pair.Send(_message);
        while (!_answered) _pair.Update();
    }

    static double PyzmqBaselineMicroseconds(int size)
    {
        string port = Peer.FreePort().ToString();
        var echo = Peer.Start("--bind", "--echo", "--port", port);
        var client = Peer.Start("--connect", "--port", port, "--roundtrip", "2000", size.ToString());
        try
        {
            var times = JsonNode.Parse(Peer.ReadLine(client, "roundtrip_us"))!["roundtrip_us"]!.AsArray()
                .Select(t => t!.GetValue<double>()).Order().ToArray();
            return times[times.Length / 2];
        }
        finally
        {
            Peer.Stop(client);
            Peer.Stop(echo);
        }
    }

    double IdleWorkerCpuPercent()
    {
        var self = Process.GetCurrentProcess();
        var wall = Stopwatch.StartNew();
        var cpu = self.TotalProcessorTime;
        Thread.Sleep(1000);
        self.Refresh();
        return 100.0 * (self.TotalProcessorTime - cpu).TotalMilliseconds / wall.Elapsed.TotalMilliseconds;
    }
}
