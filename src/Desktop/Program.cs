using Microsoft.Data.Sqlite;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out string? error);
        if (error != null)
        {
            Console.Error.WriteLine($"{error} (--help prints the usage)");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(Options.Usage + "\n");
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine(BuildInfo.Describe());
            return 0;
        }
        AnalyticsSettings.CommandLineUrl = options.AnalyticsUrl;
        LearnerPort.CommandLine = options.LearnerPort;
        GameSettings.Developer = options.Dev;
        GameSettings.RunQuality = options.Quality;
        var catalog = GameCatalog.Create();
        if (options.List)
        {
            foreach (var name in catalog.Names) Console.WriteLine(name);
            return 0;
        }
        string dataDir = options.DataDir ?? Runtime.DefaultDataDir;
        // Given by no one, a relative folder would land wherever the game was started from.
        if (options.DataDir == null && !Path.IsPathRooted(dataDir))
        {
            Console.Error.WriteLine($"no folder for the player's data: HOME is '{Environment.GetEnvironmentVariable("HOME")}', not a full path; set HOME, or give --data-dir");
            return 2;
        }
        if (options.Analytics) return PrintAnalytics(dataDir);
        string scene = options.Scene ?? (catalog.Contains(GameCatalog.DefaultScene) ? GameCatalog.DefaultScene : catalog.Names.First());
        if (!catalog.Contains(scene))
        {
            Console.Error.WriteLine($"unknown scene '{scene}'; the scenes are:");
            foreach (var name in catalog.Names) Console.Error.WriteLine("  " + name);
            return 1;
        }
        if (Unusable(dataDir) is { } problem)
        {
            Console.Error.WriteLine(options.DataDir != null ? $"--data-dir '{dataDir}' {problem}"
                : $"the data folder '{dataDir}' (from HOME) {problem}; set HOME, or give --data-dir");
            return 2;
        }
        var warmUp = StartWarmUp();
        // Counted allocations are the game's own: the warm-up's must not land in the frames they count.
        if (options.AllocationsAfter != null) warmUp.Join();
        StopSignals.Listen();
        using var logs = LogSinks.Open(dataDir);
        if (options.Env)
        {
            if (options.Record != null && HeadlessRunner.Overwrites(options.Record, dataDir) is { } refused)
            {
                Console.Error.WriteLine($"--record '{options.Record}' cannot be written: {refused}");
                return 2;
            }
            new EnvSession(catalog, options.LearnerPort!.Value, dataDir, options.Record).Run(() => StopSignals.ExitCode != null);
            AnalyticsChannel.CloseAll(AnalyticsChannel.ExitFlush);
            return StopSignals.ExitCode ?? 0;
        }
        int code = options.Headless || options.Replay != null
            ? HeadlessRunner.Run(catalog, scene, options)
            : WindowRunner.Run(catalog, scene, options);
        // While the log is still open, so what the flush reports is kept.
        AnalyticsChannel.CloseAll(AnalyticsChannel.ExitFlush);
        return code;
    }

    /// <summary>
    /// Pays the level load's one-time costs that touch no file on a thread of their own, while the main thread
    /// opens the log and builds the scene: SQLite's driver, the analytics' event writer, the local time zone.
    /// </summary>
    static Thread StartWarmUp()
    {
        var thread = new Thread(PayStartCosts) { IsBackground = true, Name = "start warm-up" };
        thread.Start();
        return thread;
    }

    static void PayStartCosts()
    {
        SqliteFile.PayStartCosts();
        // Whatever fails here fails again where the game needs it, which reports it; an exception left to
        // this thread would end the process.
        try
        {
            AnalyticsChannel.PayStartCosts();
            _ = TimeZoneInfo.Local;
        }
        catch (Exception) { }
    }

    /// <summary>Why the store, the queue and the log cannot live in <paramref name="dir"/>, or null.</summary>
    static string? Unusable(string dir)
    {
        if (File.Exists(dir)) return "is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".plunge-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be used: {ex.Message.TrimEnd('.')}";
        }
    }

    static int PrintAnalytics(string dataDir)
    {
        if (File.Exists(dataDir))
        {
            Console.Error.WriteLine($"--data-dir '{dataDir}' is a file, not a folder");
            return 2;
        }
        try
        {
            foreach (var line in AnalyticsReport.Describe(dataDir, DateTime.UtcNow)) Console.Out.WriteLine(line);
            return 0;
        }
        catch (Exception ex) when (ex is SqliteException or UnreadableQueueException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the analytics queue in '{dataDir}' cannot be read: {ex.Message}");
            return 1;
        }
    }
}
