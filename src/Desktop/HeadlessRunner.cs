using System.Text;
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>Runs a scene without a window at a fixed 1/60 s and prints the summary line.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;
    public const int DefaultFrames = 600;

    public static int Run(SceneCatalog catalog, string scene, Options options)
    {
        using var runtime = new Runtime(catalog, options.Seed, options.DataDir) { Autoplay = options.Autoplay };
        runtime.LoadScene(scene);
        int frames = options.Frames ?? DefaultFrames, done = 0;
        for (; done < frames && StopSignals.ExitCode == null; done++) runtime.Frame(FrameTime);
        Console.Out.WriteLine(SummaryLine(runtime, done));
        return StopSignals.ExitCode ?? (runtime.ErrorCount == 0 ? 0 : 1);
    }

    /// <summary><c>scene=NAME frames=N [fields the scene set] errors=E</c>.</summary>
    public static string SummaryLine(Runtime runtime, int frames)
    {
        var sb = new StringBuilder();
        sb.Append("scene=").Append(runtime.SceneName).Append(" frames=").Append(frames);
        foreach (var (key, value) in runtime.Summary.Fields) sb.Append(' ').Append(key).Append('=').Append(value);
        sb.Append(" errors=").Append(runtime.ErrorCount);
        return sb.ToString();
    }
}
