/*
 * Runs the executable with command lines that should end in a refusal, a printed answer or a
 * failed screenshot, and checks exit code, output and files. In these tests 2 means the command
 * line or data folder was refused, 1 that the work itself failed, and 0 success. The analytics
 * tests first prepare a queue file, through AnalyticsQueue or plain SQLite, and then let a
 * separate process read it. Each test has its own temporary folder, deleted by Dispose.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>Command lines the executable refuses or answers without playing.</summary>
public sealed class CommandLineCheckTests : IDisposable
{
    readonly string _dir = TempDir.Create();

    public void Dispose() => TempDir.Delete(_dir);

    /// <summary>
    /// Climbs from the test binaries to the folder that holds Plunge.sln and returns the path of
    /// the name inside it, without checking that such a file exists. The tests must therefore run
    /// from an output folder below the solution.
    /// </summary>
    static string RepoFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Plunge.sln"))) return Path.Combine(dir.FullName, name);
        throw new FileNotFoundException("no Plunge.sln above the tests");
    }

    [Theory]
    [InlineData("", "--data-dir needs a folder (--help prints the usage)")]
    [InlineData("FILE", "--data-dir 'FILE' is a file, not a folder")]
    [InlineData("/dev/null/plunge", "--data-dir '/dev/null/plunge' cannot be used: ")]
    public void A_data_folder_that_cannot_be_used_is_refused_in_one_line(string dir, string message)
    {
        string file = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(file, "a file, not a folder");
        // Attribute arguments must be constants, but the temporary path is known only at run time.
        // FILE stands for it in both the argument and the expected message.
        dir = dir.Replace("FILE", file);

        var (code, stdout, stderr) = PlungeProcess.Run(new[] { "--scene", "empty", "--headless", "--frames", "5", "--data-dir", dir });

        Assert.Equal(2, code);
        Assert.Empty(stdout);
        // Only the start is compared, because the message for an unusable folder goes on with a
        // reason after the colon. Assert.Single also holds the refusal to one line.
        Assert.StartsWith(message.Replace("FILE", file), Assert.Single(stderr));
        Assert.Equal("a file, not a folder", File.ReadAllText(file));
    }

    /// <summary>Without --data-dir the folder comes from HOME; a first run has no ~/.local/share yet.</summary>
    [Theory]
    [InlineData("relative/home", "no folder for the player's data: HOME is 'relative/home', not a full path; set HOME, or give --data-dir")]
    [InlineData("/dev/null", "the data folder '/dev/null/.local/share/Plunge' (from HOME) cannot be used: ")]
    public void A_home_that_cannot_hold_the_data_is_refused_saying_so(string home, string message)
    {
        // XDG_DATA_HOME is blanked so that a value set on the tester's machine cannot take the
        // place of HOME.
        var (code, stdout, stderr) = PlungeProcess.Run(new[] { "--scene", "empty", "--headless", "--frames", "5" },
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = "" });

        Assert.Equal(2, code);
        Assert.Empty(stdout);
        Assert.StartsWith(message, Assert.Single(stderr));
        // The start alone would not do for /dev/null, where a reason stands between the folder and
        // this advice. Both ends are checked, so the advice has to be there in either case.
        Assert.EndsWith("; set HOME, or give --data-dir", stderr[0]);
    }

    [Fact]
    public void A_first_run_makes_its_data_folder_under_home()
    {
        var (code, _, stderr) = PlungeProcess.Run(new[] { "--scene", "empty", "--headless", "--frames", "5" },
            new Dictionary<string, string?> { ["HOME"] = _dir, ["XDG_DATA_HOME"] = "" });

        Assert.True(code == 0, string.Join("\n", stderr));
        // The temporary folder starts out empty, so the log can exist only if the run created
        // .local and everything below it.
        Assert.True(File.Exists(Path.Combine(_dir, ".local", "share", "Plunge", "plunge.log")));
    }

    [Theory]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--inspector", null)]
    public void A_window_only_option_cannot_be_asked_of_a_headless_run(string option, string? file)
    {
        var args = new List<string> { "--headless", option };
        // --inspector takes no value, hence the null. The data folder is given too, so that a run
        // that is wrongly accepted writes here and not into the player's own folder.
        if (file != null) args.Add(Path.Combine(_dir, file));
        args.AddRange(new[] { "--data-dir", _dir });
        var (code, stdout, stderr) = PlungeProcess.Run(args);

        Assert.Equal(2, code);
        Assert.Empty(stdout);
        Assert.Equal($"{option} needs the window; it cannot go with --headless (--help prints the usage)", Assert.Single(stderr));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_the_readme_shows(string option)
    {
        string readme = File.ReadAllText(RepoFile("README.md"));
        int section = readme.IndexOf("## Command line", StringComparison.Ordinal);
        // The usage is the first fenced block after the heading, and the 4 skips the three
        // backticks and the line break. The opening fence must carry no language name, or this
        // search would pass over it.
        int start = readme.IndexOf("```\n", section, StringComparison.Ordinal) + 4;
        string block = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];

        var (code, stdout, stderr) = PlungeProcess.Run(new[] { option });

        Assert.Equal(0, code);
        Assert.Empty(stderr);
        // The README block keeps the line break before its closing fence, so one is added to the
        // joined output. A change to the usage text has to be made in both places.
        Assert.Equal(block, string.Join("\n", stdout) + "\n");
    }

    [Fact]
    public void Analytics_shows_the_queue_of_a_running_game_without_touching_it()
    {
        string path = Path.Combine(_dir, AnalyticsChannel.QueueFileName);
        // The spare minute keeps the age clear of the hour's edge: it reads 2 d 3 h now and for
        // another 59 minutes, however slowly the process starts.
        string old = DateTime.UtcNow.AddDays(-2).AddHours(-3).AddMinutes(-1).ToString("O");
        using var queue = AnalyticsQueue.Open(path); // held open, as a running game holds it
        queue.Append("a", $$"""{"id":"a","name":"game_start","time":"{{old}}"}""");
        queue.Append("b", $$"""{"id":"b","name":"level_win","time":"{{DateTime.UtcNow:O}}"}""");
        queue.Append("c", $$"""{"id":"c","name":"game_start","time":"{{DateTime.UtcNow:O}}"}""");
        queue.RecordAnswer("401 Unauthorized");
        // Taken after the last write by this test, so any later difference in the file would come
        // from the command.
        byte[] before = File.ReadAllBytes(path);

        var (code, stdout, stderr) = PlungeProcess.Run(new[] { "--analytics", "--data-dir", _dir });

        Assert.True(code == 0, string.Join("\n", stderr));
        Assert.Equal($"analytics queue '{path}': 3 events waiting", stdout[0]);
        // The larger group comes first. With the total above them and the oldest event and last
        // upload below, the answer has the five lines counted further down.
        Assert.Equal(new[] { "  game_start 2", "  level_win 1" }, stdout[1..3]);
        Assert.StartsWith("oldest: 2 d 3 h ago (", stdout[3]);
        Assert.Matches(@"^last upload: 401 Unauthorized, \d+ s ago \(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC\)$", stdout[4]);
        Assert.Equal(5, stdout.Length);
        Assert.Equal(before, File.ReadAllBytes(path));
        // Neither the store nor a log may appear: the command answers without starting up as a
        // game does.
        Assert.False(File.Exists(Path.Combine(_dir, "store.db")));
        Assert.False(File.Exists(Path.Combine(_dir, "plunge.log")));
    }

    /// <summary>
    /// Directory.GetFiles promises no order, so the names are sorted to make two listings
    /// comparable.
    /// </summary>
    static string[] Listing(string dir) => Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// Reading a database in write-ahead mode normally makes SQLite create -wal and -shm files
    /// beside it. The three folders cover a queue closed properly, one copied while still open
    /// together with its log, and one written by plain SQLite. In each, the command must show both
    /// events and leave names and bytes as they were.
    /// </summary>
    [Fact]
    public void Analytics_on_the_queue_of_a_closed_game_or_of_one_that_crashed_writes_nothing_beside_it()
    {
        string closed = Path.Combine(_dir, "closed"), crashed = Path.Combine(_dir, "crashed"), plain = Path.Combine(_dir, "plain");
        Directory.CreateDirectory(closed);
        Directory.CreateDirectory(crashed);
        Directory.CreateDirectory(plain);
        // As any SQLite program leaves a log-mode queue it wrote.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(plain, AnalyticsChannel.QueueFileName)};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            // The journal mode is stored in the database file itself, so the process that reads it
            // later meets a write-ahead database.
            command.CommandText = AnalyticsQueue.Schema + """
                PRAGMA journal_mode=WAL;
                INSERT INTO events (id, body) VALUES ('a', '{"id":"a","name":"game_start"}'), ('b', '{"id":"b","name":"level_win"}');
                """;
            command.ExecuteNonQuery();
        }
        using (var queue = AnalyticsQueue.Open(Path.Combine(closed, AnalyticsChannel.QueueFileName)))
        {
            queue.Append("a", """{"id":"a","name":"game_start"}""");
            queue.Append("b", """{"id":"b","name":"level_win"}""");
            // What a crash now leaves: the file and its write-ahead log, without the log's index.
            foreach (string suffix in new[] { "", "-wal" })
                File.Copy(Path.Combine(closed, "analytics.db" + suffix), Path.Combine(crashed, "analytics.db" + suffix));
        }
        // These two checks guard the setup: closing must have removed the log, and the copy must
        // have kept it. Otherwise the loop below would not test the cases it is meant to.
        Assert.Equal(new[] { "analytics.db" }, Listing(closed));
        Assert.Equal(new[] { "analytics.db", "analytics.db-wal" }, Listing(crashed));

        foreach (string dir in new[] { closed, crashed, plain })
        {
            var bytes = Listing(dir).Select(f => File.ReadAllBytes(Path.Combine(dir, f))).ToArray();
            var listing = Listing(dir);

            var (code, stdout, stderr) = PlungeProcess.Run(new[] { "--analytics", "--data-dir", dir });

            Assert.True(code == 0, string.Join("\n", stderr));
            Assert.Equal(new[] { "  game_start 1", "  level_win 1" }, stdout[1..3]);
            Assert.Equal(listing, Listing(dir));
            // Goes by the listing taken before the run, so the files are read in the same order as
            // the saved bytes.
            Assert.Equal(bytes, listing.Select(f => File.ReadAllBytes(Path.Combine(dir, f))));
        }
    }

    [Fact]
    public void Analytics_shows_the_twenty_largest_groups_and_counts_the_other_names()
    {
        using (var queue = AnalyticsQueue.Open(Path.Combine(_dir, AnalyticsChannel.QueueFileName)))
        {
            // name_00 once, name_01 twice … name_29 thirty times, and one row that has no name.
            int id = 0;
            // The id runs on through both loops, so the 465 events get different ids, e0 to e464.
            for (int name = 0; name < 30; name++)
                for (int i = 0; i <= name; i++, id++)
                    queue.Append("e" + id, $$"""{"id":"e{{id}}","name":"name_{{name:00}}"}""");
            queue.Append("odd", """{"id":"odd"}""");
        }

        var (code, stdout, _) = PlungeProcess.Run(new[] { "--analytics", "--data-dir", _dir });

        Assert.Equal(0, code);
        // 1 + 2 + … + 30 = 465 named events, and the one without a name makes 466.
        Assert.Equal($"analytics queue '{Path.Combine(_dir, "analytics.db")}': 466 events waiting", stdout[0]);
        // The twenty largest groups run from name_29 with 30 events down to name_10 with 11.
        Assert.Equal(Enumerable.Range(10, 20).Reverse().Select(n => $"  name_{n:00} {n + 1}"), stdout[1..21]);
        // name_00 to name_09 are the 10 names left over; the nameless row is counted apart from
        // them. No "oldest" line is expected, as none of these events carries a time.
        Assert.Equal(new[] { "  … and 10 more names", "  (unreadable) 1", "last upload: none yet" }, stdout[21..]);
    }

    /// <summary>
    /// The first three fixtures hold an upload record with a null or a wrongly typed column, and
    /// the fourth an events table without the body column. The last is no SQL but a marker that the
    /// test compares with.
    /// </summary>
    public static TheoryData<string> UnreadableQueues => new()
    {
        "CREATE TABLE last_upload (one INTEGER PRIMARY KEY, answer TEXT, time TEXT); INSERT INTO last_upload VALUES (1, NULL, '2026-12-24T06:00:00Z');",
        "CREATE TABLE last_upload (one INTEGER PRIMARY KEY, answer TEXT, time TEXT); INSERT INTO last_upload VALUES (1, '200 OK', NULL);",
        "CREATE TABLE last_upload (one INTEGER PRIMARY KEY, answer, time); INSERT INTO last_upload VALUES (1, x'00ff', 12);",
        "CREATE TABLE events (seq INTEGER PRIMARY KEY, id TEXT);",
        "not a database",
    };

    [Theory]
    [MemberData(nameof(UnreadableQueues))]
    public void Analytics_on_a_queue_it_cannot_read_prints_one_line_and_exits_1(string fixture)
    {
        string path = Path.Combine(_dir, AnalyticsChannel.QueueFileName);
        if (fixture == "not a database")
        {
            // SQLite knows a database by the header at the start of the file, which this text does
            // not have.
            File.WriteAllText(path, "this is somebody's text file, not a database, and it is long enough to look like one");
        }
        else
        {
            // The connection lives only in this block and is not pooled, so the file is closed
            // before the process opens it.
            using var db = new SqliteConnection($"Data Source={path};Pooling=False");
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = fixture;
            command.ExecuteNonQuery();
        }

        var (code, stdout, stderr) = PlungeProcess.Run(new[] { "--analytics", "--data-dir", _dir });

        Assert.Equal(1, code);
        Assert.Empty(stdout);
        // Even a file that is no database must end in this one line on the error stream, not in a
        // stack trace.
        Assert.StartsWith($"the analytics queue in '{_dir}' cannot be read: ", Assert.Single(stderr));
    }

    [Fact]
    public void Analytics_in_a_folder_without_a_queue_says_so_and_creates_nothing()
    {
        string dir = Path.Combine(_dir, "never-played");

        var (code, stdout, _) = PlungeProcess.Run(new[] { "--analytics", "--data-dir", dir });

        Assert.Equal(0, code);
        Assert.Equal($"no analytics queue at '{Path.Combine(dir, "analytics.db")}': nothing has been queued", Assert.Single(stdout));
        // Having nothing queued is a normal answer with exit code 0, and merely asking must not
        // create the data folder.
        Assert.False(Directory.Exists(dir));
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_still_ends_with_the_summary_line_and_exits_1()
    {
        using var x = XServer.Start();
        // This run needs a window because a headless one refuses --screenshot. Where no X server
        // can be started, the test is skipped.
        Skip.If(x == null, XServer.MissingReason);
        using var p = Process.Start(x!.Program("dotnet", Path.Combine(AppContext.BaseDirectory, "Plunge.dll"),
            "--scene", "empty", "--frames", "3", "--screenshot", "/dev/null/shot.png", "--data-dir", _dir))!;
        // The error stream is read in the background while the output is read to its end. Reading
        // one after the other could hang both processes once the unread pipe filled up.
        var err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)));

        Assert.True(p.ExitCode == 1, err.Result);
        Assert.Contains("screenshot '/dev/null/shot.png'", err.Result);
        // The summary still reports errors=0: the failed screenshot shows in the exit code and on
        // the error stream, not in that count.
        Assert.Contains(stdout.Split('\n'), l => System.Text.RegularExpressions.Regex.IsMatch(l, "^scene=empty frames=3 digest=[0-9a-f]{16} errors=0$"));
    }
}
