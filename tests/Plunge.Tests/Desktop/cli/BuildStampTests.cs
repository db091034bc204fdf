/*
 * Runs the executable and checks that its version output, its log file and its tapes identify the
 * build. GitHead supplies the commit to compare with --version, and BuildInfo the text expected in
 * the log and the tape. Each test works in its own temporary folder, which Dispose deletes. The
 * log test depends on the order of its three runs, because each one moves the log of the run
 * before it aside.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>Every report names the build: --version, the first line of plunge.log, a tape's header.</summary>
public sealed class BuildStampTests : IDisposable
{
    readonly string _dir = TempDir.Create();

    public void Dispose() => TempDir.Delete(_dir);

    /// <summary>
    /// Returns the checked-out commit, or null when git cannot be started, exits with an error or
    /// prints anything but 40 lowercase hex digits. The caller skips its test on null, so a source
    /// tree without git history does not fail.
    /// </summary>
    static string? GitHead()
    {
        try
        {
            var psi = new ProcessStartInfo("git", "rev-parse HEAD") { WorkingDirectory = Repo.Root, RedirectStandardOutput = true, RedirectStandardError = true };
            using var git = Process.Start(psi)!;
            // Reading to the end comes before WaitForExit, so git cannot block on a full output
            // pipe.
            string head = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 && Regex.IsMatch(head, "^[0-9a-f]{40}$") ? head : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    [SkippableFact]
    public void Version_prints_the_version_and_the_commit_checked_out()
    {
        string? head = GitHead();
        Skip.If(head == null, "not a git checkout");

        var (code, stdout, stderr) = CommandLineTests.RunPlunge("--version");

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // The \S* admits a suffix after the three numbers, such as 1.2.3-beta. The commit can go
        // into the pattern unescaped because GitHead lets only hex digits through.
        Assert.Matches($@"^Plunge \d+\.\d+\.\d+\S* \(commit {head}\)$", stdout.TrimEnd('\n'));
    }

    /// <summary>
    /// A UTC time with milliseconds, then the level padded to seven characters, a space and some
    /// text. That padding is why "info" is followed by four spaces in the checks below.
    /// </summary>
    static readonly Regex Stamped = new(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (info   |warning|error  ) \S");

    [Fact]
    public void The_log_file_begins_with_the_build_stamps_every_line_and_keeps_the_previous_run()
    {
        string log = Path.Combine(_dir, "plunge.log"), previous = log + ".1";

        var first = CommandLineTests.RunPlunge("--scene", "services", "--headless", "--frames", "30", "--data-dir", _dir);
        Assert.Equal(0, first.Code);
        Assert.False(File.Exists(previous));
        var firstLines = File.ReadAllLines(log);

        var second = CommandLineTests.RunPlunge("--scene", "empty", "--headless", "--frames", "3", "--data-dir", _dir);
        Assert.Equal(0, second.Code);
        // The second run must move the first log aside unchanged and start a new one, not append
        // to it.
        Assert.Equal(firstLines, File.ReadAllLines(previous));
        var lines = File.ReadAllLines(log);

        foreach (var run in new[] { firstLines, lines })
        {
            Assert.EndsWith(" info    " + BuildInfo.Describe(), run[0]);
            Assert.All(run, l => Assert.Matches(Stamped, l));
        }
        // The settings' coloured prefix reaches the terminal and the file as plain text.
        Assert.Contains(firstLines, l => l.EndsWith(" info    [settings] init", StringComparison.Ordinal));
        Assert.Contains(first.Err.Split('\n'), l => l == "[settings] init");
        Assert.DoesNotContain("<color", first.Err + string.Join("\n", firstLines));
        Assert.DoesNotContain(lines, l => l.Contains("[settings]", StringComparison.Ordinal));

        // With a previous log already there, a third run must replace it: afterwards it holds the
        // second run's lines only.
        Assert.Equal(0, CommandLineTests.RunPlunge("--scene", "empty", "--headless", "--frames", "3", "--data-dir", _dir).Code);
        Assert.Equal(lines, File.ReadAllLines(previous));
    }

    [Fact]
    public void A_tape_names_the_commit_that_recorded_it_and_one_from_another_commit_says_so_and_still_replays()
    {
        string tape = Path.Combine(_dir, "a.tape");
        var recorded = CommandLineTests.RunPlunge("--scene", "aquarium", "--headless", "--autoplay", "--frames", "120",
            "--record", tape, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(0, recorded.Code);
        string[] lines = File.ReadAllLines(tape);
        // A build may carry no commit, and then there is no field to look for in the header.
        if (BuildInfo.Commit != null) Assert.Contains($"\"commit\":\"{BuildInfo.Commit}\"", lines[0]);

        var same = CommandLineTests.RunPlunge("--replay", tape, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(0, same.Code);
        Assert.DoesNotContain("recorded by commit", same.Err);

        const string other = "0123456789abcdef0123456789abcdef01234567";
        // Makes the header name a foreign commit. An existing field is replaced; otherwise the
        // closing brace is cut off, the field added and the brace put back, so the line stays
        // valid JSON.
        lines[0] = lines[0].Contains("\"commit\":", StringComparison.Ordinal)
            ? Regex.Replace(lines[0], "\"commit\":\"[^\"]*\"", $"\"commit\":\"{other}\"")
            : lines[0][..^1] + $",\"commit\":\"{other}\"}}";
        File.WriteAllLines(tape, lines);
        var elsewhere = CommandLineTests.RunPlunge("--replay", tape, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(0, elsewhere.Code);
        // The same output as the untouched tape gave shows that the commit only causes a warning
        // and does not alter the replay.
        Assert.Equal(same.Out, elsewhere.Out);
        Assert.Single(elsewhere.Err.Split('\n'), l => l.Contains($"recorded by commit {other}, this build is ", StringComparison.Ordinal)
            && l.EndsWith("; replaying anyway", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tape_from_before_builds_named_their_commit_replays_without_a_word_about_it()
    {
        // A tape as builds wrote it before they named their commit: the header without the field.
        var lines = File.ReadAllLines(Path.Combine(Repo.Root, "tests", "Plunge.Tests", "Core", "tape", "tapes", "shape-growth.tape"));
        // The comma goes with the field, so the header stays valid JSON. The edited tape is
        // written to the temporary folder, and the one in the repository stays as it is.
        lines[0] = System.Text.RegularExpressions.Regex.Replace(lines[0], ",\"commit\":\"[0-9a-f]*\"", "");
        Assert.DoesNotContain("\"commit\"", lines[0]);
        string old = Path.Combine(_dir, "old.tape");
        File.WriteAllLines(old, lines);

        var run = CommandLineTests.RunPlunge("--replay", old, "--data-dir", _dir);

        Assert.Equal(0, run.Code);
        Assert.DoesNotContain("commit", run.Err);
    }
}
