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
        AnalyticsSettings.CommandLineUrl = options.AnalyticsUrl;
        LearnerPort.CommandLine = options.LearnerPort;
        var catalog = GameCatalog.Create();
        if (options.List)
        {
            foreach (var name in catalog.Names) Console.WriteLine(name);
            return 0;
        }
        string dataDir = options.DataDir ?? Runtime.DefaultDataDir;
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
            Console.Error.WriteLine(problem);
            return 2;
        }
        StopSignals.Listen();
        using var logs = LogSinks.Open(dataDir);
        int code = options.Headless || options.Replay != null
            ? HeadlessRunner.Run(catalog, scene, options)
            : WindowRunner.Run(catalog, scene, options);
        // While the log is still open, so what the flush reports is kept.
        AnalyticsChannel.Close(AnalyticsChannel.ExitFlush);
        return code;
    }

    /// <summary>Why the store, the queue and the log cannot live in <paramref name="dir"/>, or null.</summary>
    static string? Unusable(string dir)
    {
        if (File.Exists(dir)) return $"--data-dir '{dir}' is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".plunge-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--data-dir '{dir}' cannot be used: {ex.Message}";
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
