/*
 * Runs the game's executable to record, replay and refuse tapes, and judges it by exit code,
 * output lines and the files it leaves. Most tests record a tape, sometimes alter it, then replay
 * it with another --data-dir and compare the last output line, the summary with its digest. The
 * exit code carries the verdict: 0 for a run that went through, 1 for a tape that failed while
 * being written, 2 for refused input, 3 for a digest that differs, and 128 plus the signal number
 * after a signal. Tests that must signal a run while it is going hold it as a PlungeProcess
 * instead of waiting in Plunge.
 */
using System.Diagnostics;
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>--record, --replay and --fingers random through the executable.</summary>
public sealed class TapeCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own folder, and Dispose removes
    /// it together with the tapes and stores inside.
    /// </summary>
    readonly string _dir = TempDir.Create();

    public void Dispose() => TempDir.Delete(_dir);

    string PathOf(string name) => Path.Combine(_dir, name);

    static (int Code, string[] Out, string[] Err) Plunge(params string[] args) => PlungeProcess.Run(args);

    /// <summary>
    /// Records 900 frames of random fingers and returns the summary, the last line of output. The
    /// data folder is named after the tape ("a.tape" plays in "data-a.tape"), so two recordings in
    /// one test share no stored values as long as their tape names differ.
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
        // Three claims rest on this line: the replay gives it again, a second recording with seed
        // 7 gives it again, and seed 8 gives another digest. Without the last, a digest that
        // ignored the fingers would pass too.
        string recorded = Record("diving", "7", "a.tape");
        var replay = Plunge("--replay", PathOf("a.tape"), "--data-dir", PathOf("data-replay"));
        Assert.Equal(0, replay.Code);
        Assert.Equal(recorded, replay.Out[^1]);
        Assert.Matches(@"^scene=diving frames=900 .*digest=[0-9a-f]{16} errors=0$", recorded);
        Assert.Equal(recorded, Record("diving", "7", "b.tape"));
        // Only the digests are compared here, because another field that differed would make the
        // whole lines unequal and prove nothing about the digest.
        Assert.NotEqual(Digest(recorded), Digest(Record("diving", "8", "c.tape")));
    }

    /// <summary>
    /// Single throws when the summary has no digest field or more than one, so a changed summary
    /// format fails here instead of comparing the wrong text.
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

        // The digest at frame 120 is swapped for one of the same form, so the line still parses
        // and only the comparison can fail. Were there no such line, the index of -1 would throw
        // below.
        int at = Array.FindIndex(lines, l => l.StartsWith("{\"f\":120,", StringComparison.Ordinal));
        var edited = (string[])lines.Clone();
        edited[at] = System.Text.RegularExpressions.Regex.Replace(edited[at], "\"digest\":\"[0-9a-f]{16}\"", "\"digest\":\"0000000000000000\"");
        File.WriteAllLines(PathOf("edited.tape"), edited);
        var run = Plunge("--replay", PathOf("edited.tape"), "--data-dir", PathOf("data-edited"));
        Assert.Equal(3, run.Code);
        Assert.Contains(run.Err, l => l.Contains("digest differs at frame 120:", StringComparison.Ordinal) && l.EndsWith("the tape has 0000000000000000", StringComparison.Ordinal));
        // The tape holds 900 frames, but the replay stops at the first digest that differs and
        // still prints its summary.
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
        // The store is disposed before the game starts, so the run opens a folder in which the
        // level is already set.
        using (var store = KeyValueStore.Open(Path.Combine(PathOf("player"), "store.db"))) store.SetInt("Level", 3);
        var run = Plunge("--headless", "--scene", "diving", "--fingers", "random", "--seed", "4", "--frames", "600",
            "--record", PathOf("level3.tape"), "--data-dir", PathOf("player"));
        Assert.Equal(0, run.Code);
        // The stored values stand in the tape's first line, which is how a replay with an empty
        // data folder can know the level.
        Assert.Contains("\"store\":{", File.ReadLines(PathOf("level3.tape")).First());
        Assert.Contains("\"Level\":3", File.ReadLines(PathOf("level3.tape")).First());

        var replay = Plunge("--replay", PathOf("level3.tape"), "--data-dir", PathOf("fresh"));
        // Assert.True with a message is used in place of Assert.Equal so that a failure shows the
        // last error lines of the replay.
        Assert.True(replay.Code == 0, string.Join("\n", replay.Err.TakeLast(3)));
        Assert.Equal(run.Out[^1], replay.Out[^1]);
        // The replay keeps its store in a "replay" folder below --data-dir, so the level from the
        // tape must not turn up in the store of the data folder itself.
        using var after = KeyValueStore.Open(Path.Combine(PathOf("fresh"), "store.db"));
        Assert.False(after.HasKey("Level"), "the replay played in its own folder");
    }

    [SkippableFact]
    public void A_tape_that_cannot_be_written_is_one_log_line_and_exit_1_after_the_summary()
    {
        // /dev/full opens like a file, but writes to it fail for lack of space, so the failure
        // comes during the recording and not when the tape is opened.
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        var run = Plunge("--headless", "--scene", "empty", "--frames", "200", "--record", "/dev/full", "--data-dir", PathOf("data"));
        Assert.Equal(1, run.Code);
        // Single also fails on a repeat: the error must be logged once, however many of the 200
        // frames are still to come.
        Assert.Single(run.Err, l => l.Contains("tape: cannot write the tape", StringComparison.Ordinal));
        Assert.Matches("^scene=empty frames=200 digest=[0-9a-f]{16} errors=0$", run.Out[^1]);

        // A path that cannot be opened is refused before the game plays: exit 2 and no summary,
        // against exit 1 with a summary for the write that failed above.
        var nowhere = Plunge("--headless", "--scene", "empty", "--record", PathOf("no/such/dir/t.tape"), "--data-dir", PathOf("data"));
        Assert.Equal(2, nowhere.Code);
        Assert.Single(nowhere.Err, l => l.StartsWith($"--record '{PathOf("no/such/dir/t.tape")}' cannot be written:", StringComparison.Ordinal));
        Assert.Empty(nowhere.Out);
    }

    [SkippableFact]
    public void A_file_without_line_ends_is_refused_at_the_line_cap()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero here");
        var run = Plunge("--replay", "/dev/zero", "--data-dir", PathOf("data"));
        Assert.Equal(2, run.Code);
        Assert.Equal(new[] { $"replay '/dev/zero': line 1: longer than {Tape.MaxLineBytes} bytes: not a tape line" }, run.Err);
        Assert.Empty(run.Out);
    }

    [Fact]
    public void A_replay_clears_only_its_own_files_and_refuses_a_folder_holding_the_users()
    {
        Record("diving", "1", "t.tape");
        string data = PathOf("player"), scratch = Path.Combine(data, "replay");
        // The second round finds the store left by the first, which the replay must take for its
        // own and not refuse.
        for (int i = 0; i < 2; i++) Assert.Equal(0, Plunge("--replay", PathOf("t.tape"), "--data-dir", data).Code);
        Assert.True(File.Exists(Path.Combine(scratch, "store.db")));

        File.Copy(PathOf("t.tape"), Path.Combine(scratch, "bug.tape"));
        Directory.CreateDirectory(Path.Combine(scratch, "kept"));
        File.WriteAllText(Path.Combine(scratch, "kept", "notes.txt"), "mine");
        var run = Plunge("--replay", Path.Combine(scratch, "bug.tape"), "--data-dir", data);
        Assert.Equal(2, run.Code);
        // Other log lines may stand around it, so only those that start with "replay" are
        // compared. Both strangers, the file and the folder, must be named in the one line.
        Assert.Equal(new[] { $"replay: the scratch folder '{scratch}' holds what the game did not put there (bug.tape, kept); move it out, or replay with another --data-dir" },
            run.Err.Where(l => l.StartsWith("replay", StringComparison.Ordinal)));
        // The contents are read back to show that the refusal came before anything in the scratch
        // folder was cleared.
        Assert.Equal("mine", File.ReadAllText(Path.Combine(scratch, "kept", "notes.txt")));
        Assert.Equal(File.ReadAllBytes(PathOf("t.tape")), File.ReadAllBytes(Path.Combine(scratch, "bug.tape")));

        // The tape itself under a name the game uses is the user's too.
        File.Delete(Path.Combine(scratch, "bug.tape"));
        Directory.Delete(Path.Combine(scratch, "kept"), recursive: true);
        File.Copy(PathOf("t.tape"), Path.Combine(scratch, "store.db"), overwrite: true);
        Assert.Equal(2, Plunge("--replay", Path.Combine(scratch, "store.db"), "--data-dir", data).Code);
        Assert.True(File.Exists(Path.Combine(scratch, "store.db")));
    }

    [Fact]
    public void A_recording_never_writes_over_the_data_folder_or_a_file_that_is_not_a_tape()
    {
        Record("empty", "1", "t.tape");
        string data = PathOf("data-t.tape"), store = Path.Combine(data, "store.db");
        // Record left this store behind. Its bytes are kept so that the check after the loop can
        // show the refused runs did not change it.
        byte[] saved = File.ReadAllBytes(store);
        File.WriteAllText(PathOf("notes.txt"), "mine\n");
        foreach (var (target, why) in new[] { (store, $"it would write over a file of the data folder '{data}'"), (PathOf("notes.txt"), "it would write over a file that is not a tape") })
        {
            var run = Plunge("--headless", "--scene", "empty", "--frames", "10", "--record", target, "--data-dir", data);
            Assert.Equal(2, run.Code);
            Assert.Single(run.Err, l => l == $"--record '{target}' cannot be written: {why}");
        }
        Assert.Equal(saved, File.ReadAllBytes(store));
        Assert.Equal("mine\n", File.ReadAllText(PathOf("notes.txt")));

        // A tape of its own is written over, and so is a new file in the data folder.
        foreach (var target in new[] { PathOf("t.tape"), Path.Combine(data, "new.tape") })
            Assert.Equal(0, Plunge("--headless", "--scene", "empty", "--frames", "10", "--record", target, "--data-dir", data).Code);
        // The tape had 900 frames before; an end line of 10 shows that it now ends with the new
        // recording.
        Assert.StartsWith("{\"end\":10,", File.ReadLines(PathOf("t.tape")).Last());
    }

    /// <summary>A tape from a FIFO whose writer stops: the replay waits in a read, and a signal there ends it.</summary>
    [SkippableFact]
    public void A_signal_while_the_tape_is_read_from_a_pipe_ends_the_replay_with_its_code()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs as on Linux");
        Record("diving", "2", "t.tape");
        string fifo = PathOf("fifo");
        using (var mk = Process.Start("mkfifo", fifo)) mk.WaitForExit();
        using var replay = new PlungeProcess(new[] { "--replay", fifo, "--data-dir", PathOf("data-fifo") });
        // Opening a FIFO waits for its reader; a replay that never opens it must fail the test, not hang it.
        var opening = Task.Run(() => new StreamWriter(fifo));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(60)), "the replay did not open the FIFO");
        using var writer = opening.Result;
        // These are the header and frames 1 to 99, with no end line. The writer stays open until
        // the test ends, so the replay waits for more instead of meeting the end of the file.
        foreach (var line in File.ReadLines(PathOf("t.tape")).Take(100)) writer.WriteLine(line);
        // Without the flush, lines could stay in the writer's buffer and the replay might not get
        // far enough to log its start.
        writer.Flush();
        Assert.True(replay.WaitForErr("[events] init"), "the replay did not start");

        replay.Signal(PlungeProcess.SIGTERM);

        // 143 is 128 + 15, the number of SIGTERM.
        Assert.Equal(143, replay.Exit());
    }

    [Fact]
    public void A_hangup_ends_a_recording_with_the_summary_and_the_tapes_end_line()
    {
        // The frame count is far out of reach, so the signal and not the count has to end the run.
        using var run = new PlungeProcess(new[] { "--headless", "--scene", "diving", "--autoplay", "--frames", "2000000000",
            "--record", PathOf("h.tape"), "--data-dir", PathOf("data-h") });
        Assert.True(run.WaitForErr("Score: "), "the dive did not get under way");

        run.Signal(PlungeProcess.SIGHUP);

        // 129 is 128 + 1, the number of SIGHUP. The recording must still be closed properly: the
        // summary is printed, the end line is written, and the tape replays with exit 0.
        Assert.Equal(129, run.Exit());
        Assert.Matches(@"^scene=diving frames=\d+ ", run.Out[^1]);
        Assert.StartsWith("{\"end\":", File.ReadLines(PathOf("h.tape")).Last());
        Assert.Equal(0, Plunge("--replay", PathOf("h.tape"), "--data-dir", PathOf("data-replay")).Code);
    }

    [Theory]
    [InlineData(new[] { "--fingers", "left" }, "--fingers needs 'random'")]
    [InlineData(new[] { "--fingers", "random", "--autoplay" }, "--fingers random and --autoplay both play: choose one")]
    [InlineData(new[] { "--replay", "x.tape", "--scene", "shape" }, "--replay takes its scene, seed, frames and fingers from the tape")]
    [InlineData(new[] { "--record" }, "--record needs a file")]
    public void Tape_options_that_do_not_fit_exit_2_with_one_line(string[] args, string message)
    {
        // The whole error output is compared, so a second line, such as a log line from a game
        // that had started, would fail the case.
        var run = Plunge(args);
        Assert.Equal(2, run.Code);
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
        // The game runs in the background so that the shell has its process id for kill. The wait
        // keeps the shell alive until the game has ended, so the tape is complete when the test
        // reads it.
        File.WriteAllText(script, $"""
            dotnet "{exe}" --scene shape --autoplay --record "{PathOf("w.tape")}" --data-dir "{PathOf("data-w")}" > "{PathOf("w.out")}" 2>&1 &
            pid=$!
            sleep 6
            kill -TERM $pid
            wait $pid
            """);
        using (var p = Process.Start(x!.Program("bash", script))!)
        {
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)), "the window did not end");
        }
        var lines = File.ReadAllLines(PathOf("w.tape"));
        // The tape must hold frame times and touches; without them the replay would pass without
        // having tested either.
        Assert.Contains(lines, l => l.Contains("\"dt\":", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"touches\":", StringComparison.Ordinal));
        var replay = Plunge("--replay", PathOf("w.tape"), "--data-dir", PathOf("data-replay"));
        Assert.True(replay.Code == 0, string.Join("\n", replay.Err.TakeLast(5)));
        Assert.StartsWith("scene=shape ", replay.Out[^1]);
    }
}
