/*
 * Runs the program to its end in different ways and checks what it leaves behind: exit code,
 * summary line, log file and the rows still in `analytics.db`. `EventCollector` plays the
 * analytics endpoint on a free local port, with the answers a test sets beforehand, and records
 * what it was sent. Most runs go through `PlungeProcess`; the window run goes through a shell
 * script under an X server. Database and files are read only after the program has ended, since
 * the flush at exit still changes them.
 */
using Microsoft.Data.Sqlite;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>How a run of the executable ends: signals, the analytics flush at exit, a full disk.</summary>
[Collection(SerialCollection.Name)] // runs end within fixed deadlines (the exit flush, a signal), which a machine busy with other tests misses
public sealed class RunEndingTests : IDisposable
{
    const string Key = "0123456789abcdef0123456789abcdef";

    readonly string _dir = TempDir.Create();

    public void Dispose() => TempDir.Delete(_dir);

    static long QueuedInFile(string dataDir)
    {
        // Without pooling, disposing the connection really closes the file, so no handle outlives
        // the query when the folder is deleted.
        using var db = new SqliteConnection($"Data Source={Path.Combine(dataDir, "analytics.db")};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT count(*) FROM events;";
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void A_diving_run_delivers_every_event_once_with_the_key_past_redirects_and_never_through_a_proxy()
    {
        using var collector = new EventCollector(FreePort.Next()) { RequiredKey = Key };
        // The first batch gets a redirect; the statuses checked below, 301 then 200, show that the
        // events were sent again and accepted.
        collector.Answer(301);
        using var proxy = new SilentProxy();

        var (code, stdout, _) = PlungeProcess.Run(
            new[] { "--scene", "diving", "--headless", "--autoplay", "--frames", "3000", "--data-dir", _dir, "--analytics-url", collector.Url },
            new Dictionary<string, string?>
            {
                [AnalyticsSettings.KeyVariable] = Key,
                ["http_proxy"] = proxy.Url,
                ["HTTP_PROXY"] = proxy.Url,
                ["all_proxy"] = proxy.Url,
            });

        Assert.Equal(0, code);
        // Score, coins and result are exact values of this autoplayed dive over 3000 frames, so a
        // change to the game's rules or pace can alter them.
        Assert.Matches(@"^scene=diving frames=3000 score=8 result=win coins=13 best=8 digest=[0-9a-f]{16} errors=0$", stdout[^1]);
        Assert.Equal(new[] { 301, 200 }, collector.Batches.Select(b => b.Status));
        Assert.All(collector.Batches, b => Assert.Equal(Key, b.ApiKey));
        var events = collector.Accepted;
        // An event with a status reads as "name status", for example "progression start"; one
        // without reads as its name alone.
        Assert.Equal(new[] { "game_start", "game_start", "progression start", "level_win", "progression complete" },
            events.Select(e => e.GetProperty("name").GetString() + (e.TryGetProperty("status", out var s) ? " " + s.GetString() : "")));
        // Five events with five different ids: the second try duplicated nothing.
        Assert.Equal(5, events.Select(e => e.GetProperty("id").GetString()).Distinct().Count());
        Assert.Equal(0, QueuedInFile(_dir));
        Assert.Equal(0, proxy.Connections);
    }

    /// <summary>
    /// The expected code is 128 plus the signal number: 15 gives 143, 2 gives 130, 1 gives 129.
    /// </summary>
    [Theory]
    [InlineData(PlungeProcess.SIGTERM, 143)]
    [InlineData(PlungeProcess.SIGINT, 130)]
    [InlineData(PlungeProcess.SIGHUP, 129)]
    public void A_signal_ends_the_run_after_a_frame_with_the_summary_line_and_the_flush(int signal, int expectedCode)
    {
        using var collector = new EventCollector(FreePort.Next());
        // The frame count is far too large to be reached, so only the signal can end the run.
        using var run = new PlungeProcess(
            new[] { "--scene", "diving", "--headless", "--autoplay", "--frames", "2000000000", "--data-dir", _dir, "--analytics-url", collector.Url },
            new Dictionary<string, string?> { [AnalyticsSettings.KeyVariable] = Key });
        // Waiting for a score line makes sure the signal lands in the middle of a dive, with
        // events already queued.
        Assert.True(run.WaitForErr("Score: "), "the dive did not get under way");

        run.Signal(signal);

        // `Exit` has to come before `Out` and `Err` are read, because it waits for the last lines.
        Assert.Equal(expectedCode, run.Exit());
        Assert.Matches(@"^scene=diving frames=\d+ score=\d+ result=\w+ coins=\d+ best=\w+ digest=[0-9a-f]{16} errors=0$", run.Out[^1]);
        // Every event the run queued reached the collector in the flush at exit.
        int queued = run.Err.Count(l => l.StartsWith("[product] queued ", StringComparison.Ordinal));
        // Guards the next comparison, which would also hold if nothing had been queued or
        // delivered.
        Assert.True(queued >= 2);
        var delivered = collector.Accepted;
        // Only events of the "product" client are counted, to match the "[product]" lines counted
        // above; the check on distinct ids covers all of them.
        Assert.Equal(queued, delivered.Count(e => e.GetProperty("client").GetString() == "product"));
        Assert.Equal(delivered.Length, delivered.Select(e => e.GetProperty("id").GetString()).Distinct().Count());
        Assert.Equal(0, QueuedInFile(_dir));
    }

    [Fact]
    public void What_the_flush_at_exit_reports_reaches_the_log_file()
    {
        using var collector = new EventCollector(FreePort.Next());
        // Far more refusals than the run can use up, so no try succeeds and the one event must
        // still be in the file afterwards.
        collector.Answer(Enumerable.Repeat(503, 1000).ToArray());

        var (code, _, _) = PlungeProcess.Run(new[] { "--scene", "services", "--headless", "--frames", "5", "--data-dir", _dir, "--analytics-url", collector.Url },
            new Dictionary<string, string?> { [AnalyticsSettings.KeyVariable] = Key });

        Assert.Equal(0, code);
        string log = File.ReadAllText(Path.Combine(_dir, "plunge.log"));
        Assert.Contains($" warning [events] analytics endpoint '{collector.Url}': 503 Service Unavailable; the events stay queued, to be retried", log);
        Assert.Contains($" warning [events] still queued at exit in '{Path.Combine(_dir, "analytics.db")}': 1 (a later run sends them)", log);
        Assert.Equal(1, QueuedInFile(_dir));
        // The flush honours the backoff: a try at once and one after about 2 s fit in its 3 s, no more.
        Assert.InRange(collector.Batches.Length, 1, 2);
    }

    [SkippableFact]
    public void A_full_disk_under_the_log_file_does_not_crash_the_exit()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        // Every write to `/dev/full` fails with "no space left", so the link makes the program's
        // log writes fail without filling a real disk.
        File.CreateSymbolicLink(Path.Combine(_dir, "plunge.log"), "/dev/full");

        var (code, stdout, stderr) = PlungeProcess.Run(new[] { "--scene", "services", "--headless", "--frames", "5", "--data-dir", _dir });

        // On failure the message shows what the program wrote to standard error.
        Assert.True(code == 0, string.Join("\n", stderr));
        Assert.Matches(@"^scene=services frames=5 digest=[0-9a-f]{16} errors=0$", stdout[^1]);
        Assert.DoesNotContain(stderr, l => l.Contains("Unhandled exception", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_signal_ends_a_window_run_after_a_frame_with_the_summary_line()
    {
        using var x = XServer.Start();
        Skip.If(x == null, XServer.MissingReason);
        string script = Path.Combine(_dir, "run.sh");
        // The script puts the program in the background to learn its own process id from `$!`;
        // signalling bash instead would not test the program. `wait $!` then returns the program's
        // exit status, which goes into "rc".
        File.WriteAllText(script, $"""
            dotnet "{Path.Combine(AppContext.BaseDirectory, "Plunge.dll")}" --scene empty --data-dir "{_dir}" > "{_dir}/out" 2>&1 &
            echo $! > "{_dir}/pid"
            wait $!
            echo $? > "{_dir}/rc"
            """);
        var psi = x!.Program("bash", script);
        // The script already sends the program's output to the file "out", so there is nothing to
        // read from pipes here.
        psi.RedirectStandardOutput = psi.RedirectStandardError = false;
        using var p = System.Diagnostics.Process.Start(psi)!;
        string pidFile = Path.Combine(_dir, "pid"), log = Path.Combine(_dir, "plunge.log");
        // The shell writes the pid file and the program the log, so both together show that the
        // program itself is up.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(pidFile) && File.Exists(log), TimeSpan.FromSeconds(60)));
        Thread.Sleep(1500); // the window is open and drawing
        PlungeProcess.Signal(int.Parse(File.ReadAllText(pidFile).Trim()), PlungeProcess.SIGTERM);
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)));

        Assert.Equal("143", File.ReadAllText(Path.Combine(_dir, "rc")).Trim());
        // "out" mixes both streams, so `(?m)` lets the summary match on any line instead of the
        // last.
        Assert.Matches(@"(?m)^scene=empty frames=\d+ digest=[0-9a-f]{16} errors=0$", File.ReadAllText(Path.Combine(_dir, "out")));
    }
}
