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
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        AnalyticsSettings.CommandLineUrl = options.AnalyticsUrl;
        LearnerPort.CommandLine = options.LearnerPort;
        var catalog = GameCatalog.Create();
        if (options.List)
        {
            foreach (var name in catalog.Names) Console.WriteLine(name);
            return 0;
        }
        string scene = options.Scene ?? (catalog.Contains(GameCatalog.DefaultScene) ? GameCatalog.DefaultScene : catalog.Names.First());
        if (!catalog.Contains(scene))
        {
            Console.Error.WriteLine($"unknown scene '{scene}'; the scenes are:");
            foreach (var name in catalog.Names) Console.Error.WriteLine("  " + name);
            return 1;
        }
        using var logs = LogSinks.Open(options.DataDir ?? Runtime.DefaultDataDir);
        return options.Headless
            ? HeadlessRunner.Run(catalog, scene, options)
            : WindowRunner.Run(catalog, scene, options);
    }
}
