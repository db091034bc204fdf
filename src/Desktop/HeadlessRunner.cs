using System.Diagnostics;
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
        if (options.Replay != null) return Replay(catalog, options.Replay, options.DataDir);
        using var runtime = new Runtime(catalog, options.Seed, options.DataDir) { Autoplay = options.Autoplay };
        Log.Info("headless: no audio; sounds are counted, not played");
        var saved = options.Record != null ? runtime.Store.Entries() : null;
        runtime.LoadScene(scene);
        if (options.RandomFingers) runtime.Input.Source = new RandomFingers(options.Seed, runtime);
        using var recorder = options.Record != null ? OpenRecorder(options.Record, runtime, options, FrameTime, saved) : null;
        if (options.Record != null && recorder == null) return 2;
        bool untilResult = options.Frames == null && options.Autoplay;
        // --seconds alone runs as many frames as fit in the time, however fast or slow they come.
        int limit = options.Frames ?? (options.Seconds != null ? int.MaxValue : untilResult ? ResultFrameCap : DefaultFrames);
        var allocations = options.AllocationsAfter is { } warmUp ? new FrameAllocations(runtime, warmUp) : null;
        long started = Stopwatch.GetTimestamp();
        int frames = 0;
        while (frames < limit && StopSignals.ExitCode == null
               && !(options.Seconds is { } seconds && Stopwatch.GetElapsedTime(started).TotalSeconds >= seconds))
        {
            allocations?.BeginFrame();
            recorder?.Attach();
            runtime.Frame(FrameTime);
            recorder?.EndFrame(FrameTime);
            frames++;
            allocations?.EndFrame(frames);
            if (untilResult && Decided(runtime, frames)) break;
        }
        recorder?.Finish();
        allocations?.Report(Console.Error);
        if (untilResult && StopSignals.ExitCode == null && runtime.Summary.Get("result") == "none")
            Log.Warning($"[headless] no result after {frames} frames");
        Console.Out.WriteLine(SummaryLine(runtime, frames));
        return StopSignals.ExitCode ?? (runtime.ErrorCount == 0 && recorder?.Failed != true ? 0 : 1);
    }

    /// <summary>A recorder writing to <paramref name="path"/> after the scene's load, or null (said on standard error).</summary>
    internal static TapeRecorder? OpenRecorder(string path, Runtime runtime, Options options, float step,
        IReadOnlyList<KeyValuePair<string, object>>? saved)
    {
        var recorder = TryOpenRecorder(path, runtime, options.Seed, step, saved, out string? problem);
        if (recorder == null) Console.Error.WriteLine($"--record '{path}' cannot be written: {problem}");
        return recorder;
    }

    /// <summary>A recorder writing to <paramref name="path"/> after the scene's load, or null and why not.</summary>
    internal static TapeRecorder? TryOpenRecorder(string path, Runtime runtime, int seed, float step,
        IReadOnlyList<KeyValuePair<string, object>>? saved, out string? problem)
    {
        problem = null;
        try
        {
            if (Overwrites(path, runtime.DataDir) is { } refused)
            {
                problem = refused;
                return null;
            }
            var writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
            return new TapeRecorder(writer, runtime, seed, step, runtime.Autoplay, saved);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>What recording to <paramref name="path"/> would destroy: a file of the data folder, or one that is not a tape; else null.</summary>
    internal static string? Overwrites(string path, string dataDir)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return null;
        string data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir)) + Path.DirectorySeparatorChar;
        if (file.FullName.StartsWith(data, StringComparison.Ordinal)) return $"it would write over a file of the data folder '{dataDir}'";
        // Devices and pipes read as empty: writing to them loses nothing.
        if (file.Length > 0 && !Tape.IsTapeFile(path)) return "it would write over a file that is not a tape";
        return null;
    }

    /// <summary>
    /// Plays a tape: 2 when it is not one, 3 at the first digest that differs, else as a run ends. It plays in
    /// the folder "replay" of the data folder, cleared of the game's own files first and given the tape's saved
    /// values, so the player's own progress neither steers the replay nor changes by it.
    /// </summary>
    public static int Replay(SceneCatalog catalog, string path, string? dataDir)
    {
        string scratch = Path.Combine(dataDir ?? Runtime.DefaultDataDir, "replay");
        Tape tape;
        try
        {
            // Opening a FIFO waits for its writer.
            StopSignals.BeginWait($"opening the tape '{path}'");
            Stream file;
            try { file = Tape.OpenFile(path); }
            finally { StopSignals.EndWait(); }
            tape = new Tape(new WaitingReads(file, $"reading the tape '{path}'"), catalog.Contains);
        }
        catch (TapeException ex)
        {
            Console.Error.WriteLine($"replay '{path}': {ex.Message}");
            return 2;
        }
        catch (OperationCanceledException) { return StopSignals.ExitCode!.Value; }
        using (tape)
        {
            if (tape.Commit != null && tape.Commit != BuildInfo.Commit)
                Log.Warning($"replay '{path}': recorded by commit {tape.Commit}, this build is {BuildInfo.Commit ?? "of no known commit"}; replaying anyway");
            if (ClearScratch(scratch, path) is { } problem)
            {
                Console.Error.WriteLine($"replay: {problem}");
                return 2;
            }
            using var runtime = new Runtime(catalog, tape.Seed, scratch) { Autoplay = tape.Autoplay };
            TapeInput? input = null;
            try
            {
                input = new TapeInput(tape, runtime);
                while (!input.Done && StopSignals.ExitCode == null)
                {
                    if (input.Step() is not { } mismatch) continue;
                    Console.Error.WriteLine($"replay '{path}': {mismatch}");
                    Console.Out.WriteLine(SummaryLine(runtime, input.Played));
                    return 3;
                }
            }
            catch (TapeException ex)
            {
                Console.Error.WriteLine($"replay '{path}': {ex.Message}");
                return 2;
            }
            catch (OperationCanceledException) { }
            Console.Out.WriteLine(SummaryLine(runtime, input?.Played ?? 0));
            return StopSignals.ExitCode ?? (runtime.ErrorCount == 0 ? 0 : 1);
        }
    }

    /// <summary>The files a run leaves in its data folder: the store and the analytics queue, with SQLite's companions.</summary>
    static readonly string[] GameFiles = KnownFiles(Runtime.StoreFileName, Game.AnalyticsChannel.QueueFileName);

    static string[] KnownFiles(params string[] databases) =>
        databases.SelectMany(db => new[] { db, db + "-wal", db + "-shm", db + "-journal" }).ToArray();

    /// <summary>
    /// Makes <paramref name="scratch"/> an empty folder, deleting only files a replay put there; null, or why
    /// not. Anything else in it (a folder, a file of the user's, the tape itself) is left alone and refused.
    /// </summary>
    static string? ClearScratch(string scratch, string tape)
    {
        try
        {
            if (File.Exists(scratch)) return $"the scratch folder '{scratch}' is a file";
            if (Directory.Exists(scratch))
            {
                string tapePath = Path.GetFullPath(tape);
                var entries = Directory.GetFileSystemEntries(scratch);
                var foreign = entries.Where(e => !GameFiles.Contains(Path.GetFileName(e)) || Directory.Exists(e) ||
                    Path.GetFullPath(e) == tapePath).Select(Path.GetFileName).ToArray();
                if (foreign.Length > 0)
                    return $"the scratch folder '{scratch}' holds what the game did not put there ({string.Join(", ", foreign.Take(3))}" +
                        $"{(foreign.Length > 3 ? $" and {foreign.Length - 3} more" : "")}); move it out, or replay with another --data-dir";
                foreach (var file in entries) File.Delete(file);
            }
            Directory.CreateDirectory(scratch);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the scratch folder '{scratch}' cannot be made: {ex.Message}";
        }
    }

    /// <summary>A level that keeps a result= field is done once it is no longer "none"; one without, after the usual frames.</summary>
    static bool Decided(Runtime runtime, int frames) =>
        runtime.Summary.Get("result") is { } result ? result != "none" : frames >= DefaultFrames;

    /// <summary>
    /// <c>scene=NAME [start=FIRST] frames=N [fields the scene set] digest=D errors=E</c>; start= names the scene the
    /// run was asked for when it ended in another (the home screen's buttons, the picker).
    /// </summary>
    public static string SummaryLine(Runtime runtime, int frames)
    {
        var sb = new StringBuilder();
        sb.Append("scene=").Append(runtime.SceneName);
        if (runtime.StartScene != runtime.SceneName) sb.Append(" start=").Append(runtime.StartScene);
        sb.Append(" frames=").Append(frames);
        foreach (var (key, value) in runtime.Summary.Fields) sb.Append(' ').Append(key).Append('=').Append(value);
        sb.Append(" digest=").Append(StateDigest.Hex(new StateDigest().Of(runtime)));
        sb.Append(" errors=").Append(runtime.ErrorCount);
        return sb.ToString();
    }
}
