using System.Text;
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>Runs a scene without a window at a fixed 1/60 s and prints the summary line.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;
    public const int DefaultFrames = 600;
    /// <summary>How long a scripted run without --frames may wait for its level's result.</summary>
    public const int ResultFrameCap = 20_000;

    public static int Run(SceneCatalog catalog, string scene, Options options)
    {
        using var runtime = new Runtime(catalog, options.Seed, options.DataDir) { Autoplay = options.Autoplay };
        Log.Info("headless: no audio; sounds are counted, not played");
        runtime.LoadScene(scene);
        bool untilResult = options.Frames == null && options.Autoplay;
        int limit = options.Frames ?? (untilResult ? ResultFrameCap : DefaultFrames);
        int frames = 0;
        while (frames < limit && StopSignals.ExitCode == null)
        {
            runtime.Frame(FrameTime);
            frames++;
            if (untilResult && Decided(runtime, frames)) break;
        }
        if (untilResult && StopSignals.ExitCode == null && runtime.Summary.Get("result") == "none")
            Log.Warning($"[headless] no result after {frames} frames");
        Console.Out.WriteLine(SummaryLine(runtime, frames));
        return StopSignals.ExitCode ?? (runtime.ErrorCount == 0 ? 0 : 1);
    }

    /// <summary>A level that keeps a result= field is done once it is no longer "none"; one without, after the usual frames.</summary>
    static bool Decided(Runtime runtime, int frames) =>
        runtime.Summary.Get("result") is { } result ? result != "none" : frames >= DefaultFrames;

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
