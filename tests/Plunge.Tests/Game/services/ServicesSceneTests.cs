/*
 * Launches the game as a separate process and judges it by its exit code, its error output, the
 * files it leaves and the events it sends. What carries over between runs is the data folder: the
 * session number, the store and the queued events, so tests that need a second run pass the same
 * _dir twice. Most runs go through CommandLineTests.RunPlunge and end after ten frames;
 * KillOnceQueued starts its own process because it has to end that one midway.
 */
using System.Diagnostics;

namespace Plunge.Tests;

/// <summary>Scenes that start the game services, run by the executable as a player launches the game.</summary>
[Collection(SerialCollection.Name)] // sets the analytics key variable
public sealed class ServicesSceneTests : IDisposable
{
    readonly string _dir = TempDir.Create();

    // Without a key nothing is uploaded; the runs started here find this one in their environment.
    public ServicesSceneTests() => Environment.SetEnvironmentVariable(Game.AnalyticsSettings.KeyVariable, "0123456789abcdef0123456789abcdef");

    public void Dispose()
    {
        // The variable belongs to the whole test process, so it is removed again; otherwise later
        // tests would start their runs with the key set.
        Environment.SetEnvironmentVariable(Game.AnalyticsSettings.KeyVariable, null);
        TempDir.Delete(_dir);
    }

    [Theory]
    [InlineData("services")]
    [InlineData("diving")]
    public void Two_runs_against_one_data_folder_count_two_loads(string scene)
    {
        string[] args = { "--scene", scene, "--headless", "--frames", "10", "--data-dir", _dir };
        var first = CommandLineTests.RunPlunge(args);
        var second = CommandLineTests.RunPlunge(args);

        Assert.Equal(0, first.Code);
        Assert.Equal(0, second.Code);
        // Sessions count from 0, so the second run can print 1 only if the first one saved its
        // count in the shared folder.
        Assert.Contains("[settings] Session: 0", first.Err);
        Assert.Contains("[settings] Session: 1", second.Err);
    }

    [Fact]
    public void A_store_file_that_cannot_be_opened_is_reported_and_kept_while_the_game_plays_on()
    {
        string store = Path.Combine(_dir, "store.db");
        // Plain text stands where the store is expected. The run must still exit with 0, report
        // the failure on exactly one line, and leave these bytes as they were.
        File.WriteAllText(store, "my notes, saved here by mistake");

        var run = CommandLineTests.RunPlunge("--scene", "services", "--headless", "--frames", "10", "--data-dir", _dir);

        Assert.Equal(0, run.Code);
        Assert.Single(run.Err.Split('\n'), l => l.Contains("store: cannot open", StringComparison.Ordinal));
        Assert.Contains("[settings] Session: 0", run.Err);
        Assert.Equal("my notes, saved here by mistake", File.ReadAllText(store));
    }

    [Fact]
    public void An_event_of_a_killed_run_is_delivered_by_the_next_run_before_its_own()
    {
        // FreePort.Next closes its listener before returning, so the first run finds the port
        // shut, and the collector can open the same one later.
        int port = FreePort.Next();
        string url = $"http://127.0.0.1:{port}/events";

        // Nothing listens yet: the event waits in the queue when the process dies.
        KillOnceQueued("--scene", "services", "--headless", "--frames", "2000000000", "--data-dir", _dir, "--analytics-url", url);

        // The collector starts only after the first process is dead, so whatever arrives from
        // session 1 was read back from the data folder by the second run.
        using var collector = new EventCollector(port);
        var second = CommandLineTests.RunPlunge("--scene", "services", "--headless", "--frames", "10", "--data-dir", _dir, "--analytics-url", url);
        Assert.Equal(0, second.Code);

        // The second run ends right after its first frame; its own event goes out in the flush at exit.
        var events = collector.Accepted;
        // The comparison fixes the order as well as the content: the older event comes first, and
        // a repeated delivery would make the list too long.
        Assert.Equal(new[] { "game_start 1", "game_start 2" }, events.Select(e =>
            $"{e.GetProperty("name").GetString()} {e.GetProperty("properties").GetProperty("session_id").GetInt32()}"));
        // The name is the same in both events, so the ids must tell them apart.
        Assert.Equal(2, events.Select(e => e.GetProperty("id").GetString()).Distinct().Count());
    }

    /// <summary>
    /// Returns once the child has announced its queued event and has been killed. The huge frame
    /// count passed in keeps the child from finishing by itself, which would give it a normal exit
    /// and a chance to flush.
    /// </summary>
    static void KillOnceQueued(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Plunge.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        try
        {
            // Standard output is redirected, so it has to be drained; a full pipe would block the
            // child before it printed the awaited line.
            _ = p.StandardOutput.ReadToEndAsync();
            var queued = Task.Run(() =>
            {
                // ReadLine gives null when the child closes its error stream, so a run that exits
                // early yields false instead of waiting out the timeout.
                while (p.StandardError.ReadLine() is { } line)
                    if (line.Contains("[product] queued game_start", StringComparison.Ordinal)) return true;
                return false;
            });
            // Wait returns false after 60 seconds, and the && then skips Result, which would block
            // until the reader finished.
            Assert.True(queued.Wait(TimeSpan.FromSeconds(60)) && queued.Result, "the first run never queued its event");
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            // Kill only requests the end; waiting keeps the next run from opening the data folder
            // while this process still holds it.
            p.WaitForExit();
        }
    }
}
