/*
 * Records runs to tape files through the executable, replays them in a second process and compares
 * the summary lines. Record makes a 900-frame headless tape with seeded random fingers; the tests
 * replay it as it is, or cut and edit its text first. Runs that are compared use separate data
 * folders, so that what one saves cannot help the other. The exit codes tell the outcomes apart: 0
 * for a replay that matches, 1 for a tape that fails while being written, 2 for options or files
 * that cannot be used, 3 for a replay that differs.
 */
using Plunge.Tests.Window;
using Plunge.Core;
using System.Diagnostics;

namespace Plunge.Tests;

/// <summary>--record, --replay and --fingers random through the executable.</summary>
public sealed class TapeCommandLineTests : IDisposable
{
    readonly string _dir = TempDir.Create();

    public void Dispose() => TempDir.Delete(_dir);

    string PathOf(string name) => Path.Combine(_dir, name);

    (int Code, string[] Out, string[] Err) Plunge(params string[] args) => PlungeProcess.Run(args);

    /// <summary>
    /// Returns the summary line, the last line of output. The data folder is named after the tape,
    /// so a test must give each recording its own name or they share saved data.
    /// </summary>
    string Record(string scene, string seed, string tape)
    {
        var run = Plunge("--headless", "--scene", scene, "--fingers", "random", "--seed", seed, "--frames", "900",
            "--record", PathOf(tape), "--data-dir", PathOf("data-" + tape));
        Assert.Equal(0, run.Code);
        return run.Out[^1];
    }

    [Fact]
    public void A_random_finger_run_replays_to_the_same_summary_and_another_seed_ends_elsewhere()
    {
        string recorded = Record("diving", "7", "a.tape");
        var replay = Plunge("--replay", PathOf("a.tape"), "--data-dir", PathOf("data-replay"));
        Assert.Equal(0, replay.Code);
        // The whole line is compared, so frames, score and errors must match as well as the
        // digest.
        Assert.Equal(recorded, replay.Out[^1]);
        Assert.Matches(@"^scene=diving frames=900 .*digest=[0-9a-f]{16} errors=0$", recorded);
        // The same seed in a new data folder gives the same run, even without a tape.
        Assert.Equal(recorded, Record("diving", "7", "b.tape"));
        Assert.NotEqual(Digest(recorded), Digest(Record("diving", "8", "c.tape")));
    }

    /// <summary>
    /// Single throws when the summary has no digest field or more than one.
    /// </summary>
    static string Digest(string summary) => summary.Split(' ').Single(f => f.StartsWith("digest=", StringComparison.Ordinal));

    [Fact]
    public void A_cut_tape_exits_2_and_an_edited_one_3_naming_the_line_or_frame()
    {
        Record("aquarium", "3", "t.tape");
        var lines = File.ReadAllLines(PathOf("t.tape"));
        File.WriteAllLines(PathOf("cut.tape"), lines[..400]);
        var cut = Plunge("--replay", PathOf("cut.tape"));
        Assert.Equal(2, cut.Code);
        Assert.Contains(cut.Err, l => l.Contains("line 400: the tape stops after frame 399 without its end line", StringComparison.Ordinal));

        // Finds the record by its frame number; were it missing, the index of -1 would make the
        // next use throw.
        int at = Array.FindIndex(lines, l => l.StartsWith("{\"f\":120,", StringComparison.Ordinal));
        var edited = (string[])lines.Clone();
        // Only the digest changes, and it keeps its 16 hex digits: the line still parses and the
        // play is the same, so only the digest comparison can notice.
        edited[at] = System.Text.RegularExpressions.Regex.Replace(edited[at], "\"digest\":\"[0-9a-f]{16}\"", "\"digest\":\"0000000000000000\"");
        File.WriteAllLines(PathOf("edited.tape"), edited);
        var run = Plunge("--replay", PathOf("edited.tape"), "--data-dir", PathOf("data-edited"));
        Assert.Equal(3, run.Code);
        Assert.Contains(run.Err, l => l.Contains("digest differs at frame 120:", StringComparison.Ordinal) && l.EndsWith("the tape has 0000000000000000", StringComparison.Ordinal));
        // The replay stops at the first difference: 120 frames instead of the recorded 900.
        Assert.StartsWith("scene=aquarium frames=120 ", run.Out[^1]);

        File.WriteAllText(PathOf("garbage.tape"), "\u0000\u0001 not a tape\n");
        var garbage = Plunge("--replay", PathOf("garbage.tape"));
        Assert.Equal(2, garbage.Code);
        Assert.Contains(garbage.Err, l => l.Contains("line 1: not JSON", StringComparison.Ordinal));

        var missing = Plunge("--replay", PathOf("none.tape"));
        Assert.Equal(2, missing.Code);
        Assert.Contains(missing.Err, l => l.StartsWith($"replay '{PathOf("none.tape")}': cannot be read:", StringComparison.Ordinal));
    }

    /// <summary>From level 3 on the dive picks its diver and pool by chance: the tape must carry the player's level.</summary>
    [Fact]
    public void A_dive_recorded_at_a_later_level_replays_in_a_fresh_data_folder()
    {
        Directory.CreateDirectory(PathOf("player"));
        // The block closes the store before the child opens the same file.
        using (var store = KeyValueStore.Open(Path.Combine(PathOf("player"), "store.db"))) store.SetInt("Level", 3);
        var run = Plunge("--headless", "--scene", "diving", "--fingers", "random", "--seed", "4", "--frames", "600",
            "--record", PathOf("level3.tape"), "--data-dir", PathOf("player"));
        Assert.Equal(0, run.Code);
        // The header line carries the saved values, so a replay has them before its first frame.
        Assert.Contains("\"store\":{", File.ReadLines(PathOf("level3.tape")).First());
        Assert.Contains("\"Level\":3", File.ReadLines(PathOf("level3.tape")).First());

        // The fresh folder has no level of its own, so an equal summary means that the level came
        // from the tape.
        var replay = Plunge("--replay", PathOf("level3.tape"), "--data-dir", PathOf("fresh"));
        Assert.True(replay.Code == 0, string.Join("\n", replay.Err.TakeLast(3)));
        Assert.Equal(run.Out[^1], replay.Out[^1]);
        using var after = KeyValueStore.Open(Path.Combine(PathOf("fresh"), "store.db"));
        // The level on the tape must not end up in the saved data of whoever replays it.
        Assert.False(after.HasKey("Level"), "the replay played in its own folder");
    }

    [SkippableFact]
    public void A_tape_that_cannot_be_written_is_one_log_line_and_exit_1_after_the_summary()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        // /dev/full opens but refuses each write, so the failure shows only during the run: all
        // 200 frames are played and the exit code is 1.
        var run = Plunge("--headless", "--scene", "empty", "--frames", "200", "--record", "/dev/full", "--data-dir", PathOf("data"));
        Assert.Equal(1, run.Code);
        Assert.Single(run.Err, l => l.Contains("tape: cannot write the tape", StringComparison.Ordinal));
        Assert.Matches("^scene=empty frames=200 digest=[0-9a-f]{16} errors=0$", run.Out[^1]);

        // Here the file cannot even be opened, so the run is refused with 2 before playing, and
        // standard output stays empty.
        var nowhere = Plunge("--headless", "--scene", "empty", "--record", PathOf("no/such/dir/t.tape"), "--data-dir", PathOf("data"));
        Assert.Equal(2, nowhere.Code);
        Assert.Single(nowhere.Err, l => l.StartsWith($"--record '{PathOf("no/such/dir/t.tape")}' cannot be written:", StringComparison.Ordinal));
        Assert.Empty(nowhere.Out);
    }

    [Theory]
    [InlineData(new[] { "--fingers", "left" }, "--fingers needs 'random'")]
    [InlineData(new[] { "--fingers", "random", "--autoplay" }, "--fingers random and --autoplay both play: choose one")]
    [InlineData(new[] { "--replay", "x.tape", "--scene", "shape" }, "--replay takes its scene, seed, frames and fingers from the tape")]
    [InlineData(new[] { "--record" }, "--record needs a file")]
    public void Tape_options_that_do_not_fit_exit_2_with_one_line(string[] args, string message)
    {
        var run = Plunge(args);
        Assert.Equal(2, run.Code);
        // The whole array is compared, so a second error line would fail the test too.
        Assert.Equal(new[] { message + " (--help prints the usage)" }, run.Err);
    }

    /// <summary>The scripted player plays the shape level in the window at real frame times; the tape replays headless.</summary>
    [SkippableFact]
    public void A_tape_recorded_in_the_window_replays_headless_to_its_digests()
    {
        using var x = XServer.Start();
        Skip.If(x == null, XServer.MissingReason);
        string exe = Path.Combine(AppContext.BaseDirectory, "Plunge.dll");
        // Real frame times: the window runs until SIGTERM ends it the way its last frame would.
        string script = PathOf("window.sh");
        // Six seconds let the level play before SIGTERM. The script waits for the game, so the
        // tape is finished when bash ends.
        File.WriteAllText(script, $"""
            dotnet "{exe}" --scene shape --autoplay --record "{PathOf("w.tape")}" --data-dir "{PathOf("data-w")}" > "{PathOf("w.out")}" 2>&1 &
            pid=$!
            sleep 6
            kill -TERM $pid
            wait $pid
            """);
        using (var p = Process.Start(x!.Program("bash", script))!)
        {
            // The game writes to w.out, so these pipes carry only the shell's own output and close
            // when the script ends.
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)), "the window did not end");
        }
        var lines = File.ReadAllLines(PathOf("w.tape"));
        // Frame times and touches must be on the tape; otherwise the replay would not show that
        // real timing and input are reproduced.
        Assert.Contains(lines, l => l.Contains("\"dt\":", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"touches\":", StringComparison.Ordinal));
        var replay = Plunge("--replay", PathOf("w.tape"), "--data-dir", PathOf("data-replay"));
        Assert.True(replay.Code == 0, string.Join("\n", replay.Err.TakeLast(5)));
        // Frame count and digest vary from one window run to the next, so only the scene is
        // compared; exit code 0 already means that the digests matched.
        Assert.StartsWith("scene=shape ", replay.Out[^1]);
    }
}
