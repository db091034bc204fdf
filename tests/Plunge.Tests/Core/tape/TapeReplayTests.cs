/*
 * Plays tapes through full game scenes and compares state digests along the way. TapeInput feeds
 * each frame's input to a Runtime, and its Step returns a text when a digest differs; Play turns
 * the first such text into a failure. Tapes come from files in the repository, from a file altered
 * on purpose, or from a recording made in the same test. Runtimes keep their data in a temporary
 * directory, deleted in a finally once their scope has closed.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>Tapes played back in-process, the way --replay plays them.</summary>
public sealed class TapeReplayTests
{
    const float Step = 1f / 60f;

    /// <summary>
    /// Climbs from the folder of the test binaries until a directory holds Plunge.sln, so tapes are
    /// read from the source tree, not from build output.
    /// </summary>
    static string TapeFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Plunge.sln")))
                return Path.Combine(dir.FullName, "tests", "Plunge.Tests", "Core", "tape", "tapes", name);
        throw new FileNotFoundException("no Plunge.sln above the tests");
    }

    /// <summary>Plays every frame; the first digest that differs fails the test (tools/make-tapes.sh records them anew).</summary>
    static Runtime Play(Tape tape, string dataDir, string what = "")
    {
        // Seed and autoplay come from the tape, since a run started with others could drift from
        // the recorded digests. The caller owns the returned runtime and disposes it.
        var runtime = new Runtime(GameCatalog.Create(), tape.Seed, dataDir) { Autoplay = tape.Autoplay };
        var input = new TapeInput(tape, runtime);
        while (!input.Done)
            if (input.Step() is { } mismatch) Assert.Fail(what + mismatch + " (if a level changed on purpose, run tools/make-tapes.sh)");
        return runtime;
    }

    [Theory]
    [InlineData("dive-win.tape", "diving", "result", "win")]
    [InlineData("aquarium-minute.tape", "aquarium", null, null)]
    [InlineData("shape-growth.tape", "shape", "steps", "6")]
    public void A_recorded_level_replays_to_its_digests(string file, string scene, string? field, string? value)
    {
        using var tape = Tape.Open(TapeFile(file), GameCatalog.Create().Contains);
        Assert.Equal(scene, tape.Scene);
        string dir = TempDir.Create();
        try
        {
            using var runtime = Play(tape, dir);
            Assert.Equal(0, runtime.ErrorCount);
            // The aquarium tape has no summary field to compare, so its length is checked instead:
            // 60 s at 60 frames a second.
            if (field != null) Assert.Equal(value, runtime.Summary.Get(field));
            else Assert.True(tape.Frames >= 3600, "an aquarium minute is 3600 frames");
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void A_tape_fed_other_fingers_is_caught_at_the_next_digest()
    {
        var lines = File.ReadAllLines(TapeFile("dive-win.tape"));
        // The first frame whose every finger is held moves them a twentieth of the screen to the right.
        int at = Array.FindIndex(lines, l => l.Contains("\"touches\"", StringComparison.Ordinal) && !l.Contains("\"down\"", StringComparison.Ordinal) && !l.Contains("\"up\"", StringComparison.Ordinal));
        int touchedFrame = int.Parse(System.Text.RegularExpressions.Regex.Match(lines[at], "^\\{\"f\":(\\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Adds 0.05 to each x on that line; the invariant culture keeps the decimal point that
        // JSON needs.
        lines[at] = System.Text.RegularExpressions.Regex.Replace(lines[at], "\"x\":([0-9.]+)",
            m => "\"x\":" + (float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 0.05f).ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var tape = Tape.FromText(string.Join("\n", lines), GameCatalog.Create().Contains);
        string dir = TempDir.Create();
        try
        {
            // Stepped by hand and not through Play, which would fail the test at the very mismatch
            // this one waits for.
            using var runtime = new Runtime(GameCatalog.Create(), tape.Seed, dir) { Autoplay = tape.Autoplay };
            var input = new TapeInput(tape, runtime);
            string? mismatch = null;
            while (!input.Done && mismatch == null) mismatch = input.Step();
            // Rounds the altered frame up to a multiple of DigestEvery, leaving an exact multiple
            // as it is. Were that 60, frame 61 would give 120 / 60 * 60 = 120 and frame 60 would
            // give 119 / 60 * 60 = 60.
            int due = (touchedFrame + Tape.DigestEvery - 1) / Tape.DigestEvery * Tape.DigestEvery;
            Assert.StartsWith($"digest differs at frame {due}:", mismatch);
        }
        finally { TempDir.Delete(dir); }
    }

    /// <summary>Effects spawn throughout the services scene; each run must throw the same particles.</summary>
    [Theory]
    [InlineData("services")]
    [InlineData("diving")]
    public void The_same_run_twice_in_one_process_has_the_same_digests(string scene)
    {
        var runs = new List<List<string>>();
        // Both runs share the static state of the process but get a fresh directory and the same
        // seed, so a difference points to something the first run left behind or to chance that
        // the seed does not govern.
        for (int run = 0; run < 2; run++)
        {
            string dir = TempDir.Create();
            try
            {
                using var runtime = new Runtime(GameCatalog.Create(), 5, dir) { Autoplay = true };
                runtime.LoadScene(scene);
                var digest = new StateDigest();
                var digests = new List<string>();
                for (int i = 1; i <= 2400; i++)
                {
                    runtime.Frame(Step);
                    // Forty samples over 2400 frames; the frame number in the text shows where two
                    // runs first part.
                    if (i % 60 == 0) digests.Add($"frame {i}: {StateDigest.Hex(digest.Of(runtime))}");
                }
                runs.Add(digests);
            }
            finally { TempDir.Delete(dir); }
        }
        Assert.Equal(runs[0], runs[1]);
    }

    /// <summary>
    /// Taken from the catalogue, so a scene added there is covered without touching this class.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameCatalog.Create().Names) data.Add(name);
        return data;
    }

    /// <summary>Three seeds of random fingers, recorded as they play, then replayed from the text.</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_fingers_play_every_scene_without_errors_and_replay_exactly(string scene)
    {
        foreach (int seed in new[] { 1, 2, 3 })
        {
            string dir = TempDir.Create();
            try
            {
                var text = new StringWriter();
                string summary;
                // Recording and replay get separate folders, so the replay cannot pick up what the
                // first run saved on disk.
                using (var runtime = new Runtime(GameCatalog.Create(), seed, Path.Combine(dir, "record")))
                {
                    runtime.LoadScene(scene);
                    runtime.Input.Source = new RandomFingers(seed, runtime);
                    var recorder = new TapeRecorder(text, runtime, seed, Step, autoplay: false);
                    for (int i = 0; i < 2000; i++)
                    {
                        // Attach comes before the frame and EndFrame after it, with the same step
                        // that Frame is given. Finish has to precede the reading of the text, as a
                        // tape without its end line is refused.
                        recorder.Attach();
                        runtime.Frame(Step);
                        recorder.EndFrame(Step);
                    }
                    recorder.Finish();
                    Assert.True(runtime.ErrorCount == 0, $"{scene} seed {seed}: {runtime.ErrorCount} errors");
                    // Taken while the runtime is still alive; the line of the replay must match
                    // it, frame count included.
                    summary = Plunge.Desktop.HeadlessRunner.SummaryLine(runtime, 2000);
                }
                using var tape = Tape.FromText(text.ToString(), GameCatalog.Create().Contains);
                using var replay = Play(tape, Path.Combine(dir, "replay"), $"seed {seed}: ");
                Assert.Equal(summary, Plunge.Desktop.HeadlessRunner.SummaryLine(replay, tape.Frames));
            }
            finally { TempDir.Delete(dir); }
        }
    }
}
