using System.Diagnostics;
using System.Globalization;
using Plunge.Core;
using Plunge.Desktop;
using Plunge.Game;

/// <summary>
/// Loaded through DOTNET_STARTUP_HOOKS into the game's process, so what it times runs under the game's runtime
/// settings and from the game's own compiled assemblies. In place of the game it plays the scene its command line
/// names headless and prints one line: process start to the end of the first frame, the runtime's start and
/// the scene's load, the first frame, the slowest frame after it, the mean cost of every block of frames after it (FRAMECOSTS_PACED=1:
/// one frame every 1/60 s, as in the window), then the run's summary line.
/// </summary>
internal static class StartupHook
{
    const int BlockFrames = 1000;

    public static void Initialize()
    {
        var options = Options.Parse(Environment.GetCommandLineArgs()[1..], out string? error);
        if (error == null && options.Scene == null) error = "--scene NAME is needed";
        if (error != null)
        {
            Console.Error.WriteLine($"frame-costs: {error}");
            Environment.Exit(2);
        }
        int frames = options.Frames ?? 6 * BlockFrames;
        // The runtime recompiles hot code after spells of wall-clock time, so unpaced frames reach the steady
        // cost in far fewer seconds than a player's do.
        bool paced = Environment.GetEnvironmentVariable("FRAMECOSTS_PACED") == "1";
        var blocks = new double[(frames - 1 + BlockFrames - 1) / BlockFrames];
        double load, first, ready;
        long slowest = 0;
        string summary;
        long start = Stopwatch.GetTimestamp();
        using (var runtime = new Runtime(GameCatalog.Create(), options.Seed, options.DataDir) { Autoplay = options.Autoplay })
        {
            runtime.LoadScene(options.Scene!);
            load = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            runtime.Frame(HeadlessRunner.FrameTime);
            first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            ready = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            for (int b = 0, done = 1; b < blocks.Length; b++)
            {
                int count = Math.Min(BlockFrames, frames - done);
                long spent = 0;
                for (int i = 0; i < count; i++)
                {
                    start = Stopwatch.GetTimestamp();
                    runtime.Frame(HeadlessRunner.FrameTime);
                    long took = Stopwatch.GetTimestamp() - start;
                    spent += took;
                    slowest = Math.Max(slowest, took);
                    if (paced) Wait(start + Stopwatch.Frequency / 60);
                }
                blocks[b] = Stopwatch.GetElapsedTime(0, spent).TotalMicroseconds / count;
                done += count;
            }
            summary = HeadlessRunner.SummaryLine(runtime, frames);
        }
        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(inv,
            $"frame-costs scene={options.Scene} ready={ready:F0}ms load={load:F1}ms first={first:F1}ms slowest={Stopwatch.GetElapsedTime(0, slowest).TotalMilliseconds:F2}ms us/frame={string.Join(',', blocks.Select(b => b.ToString("F1", inv)))}"));
        Console.Out.WriteLine(summary);
        Environment.Exit(0);
    }

    static void Wait(long until)
    {
        long left = until - Stopwatch.GetTimestamp();
        if (left > 0) Thread.Sleep(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
    }
}
