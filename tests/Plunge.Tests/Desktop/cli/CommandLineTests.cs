/*
 * Checks the program's command line from two sides. Some tests start Plunge.dll through
 * `RunPlunge`, which waits for the child to end and hands back its exit code and both output
 * streams; the tests then match text in them. Others call `Desktop.Options.Parse` inside the test
 * process and look at the parsed values, which costs no child process. Runs that need a data
 * folder get a temporary one, deleted in a `finally` so that it goes even when an assertion fails.
 */
using System.Diagnostics;

namespace Plunge.Tests;

/// <summary>The executable as a user runs it: a separate process, its output and exit code.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Each argument goes into `ArgumentList` as its own entry, so a value such as " high" or "Off,
    /// High" reaches the program unsplit and with its spaces. The wait has no deadline: pass
    /// arguments with which the program ends by itself.
    /// </summary>
    public static (int Code, string Out, string Err) RunPlunge(params string[] args)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Plunge.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could deadlock: the child would block on a full error
        // pipe while this side waits for its output to close.
        var err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout, err.Result);
    }

    [Fact]
    public void List_prints_one_scene_name_per_line()
    {
        var (code, stdout, _) = RunPlunge("--list");
        Assert.Equal(0, code);
        // The comparison is against whole trimmed lines, so a longer name that merely contains
        // "empty" would not pass.
        Assert.Contains("empty", stdout.Split('\n', StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void A_headless_run_ends_with_the_summary_line()
    {
        string dir = TempDir.Create();
        try
        {
            var (code, stdout, _) = RunPlunge("--scene", "empty", "--headless", "--frames", "120", "--data-dir", dir);
            Assert.Equal(0, code);
            // Trimming first drops the final newline; without that the last element of the split
            // would be an empty string. The digest is checked for its form only, 16 lowercase hex
            // digits.
            Assert.Matches("^scene=empty frames=120 digest=[0-9a-f]{16} errors=0$", stdout.Trim().Split('\n')[^1]);
            Assert.True(File.Exists(Path.Combine(dir, "plunge.log")));
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void Without_a_scene_the_run_opens_the_home_screen_and_says_once_that_it_is_silent()
    {
        string dir = TempDir.Create();
        try
        {
            var (code, stdout, stderr) = RunPlunge("--headless", "--frames", "10", "--data-dir", dir);
            Assert.Equal(0, code);
            Assert.Matches("^scene=home frames=10 digest=[0-9a-f]{16} errors=0$", stdout.Trim().Split('\n')[^1]);
            // With a predicate, `Assert.Single` fails on no match as well as on two.
            Assert.Single(stderr.Split('\n'), l => l.Contains("no audio", StringComparison.Ordinal));
        }
        finally { TempDir.Delete(dir); }
    }

    /// <summary>
    /// Code 1 goes with a scene name that does not exist, code 2 with arguments refused as such.
    /// Values like "1", "-0", "+2", " high" and "Off, High" are here because .NET's own enum and
    /// integer parsing accepts such forms, while the options must not. Rows ending in "(--help"
    /// also pin that nothing stands between the complaint and the usage hint.
    /// </summary>
    [Theory]
    [InlineData(1, "unknown scene 'nowhere'", "--scene", "nowhere", "--headless")]
    [InlineData(2, "unknown option '--bogus'", "--bogus")]
    [InlineData(2, "--frames needs a positive whole number", "--frames", "-3")]
    [InlineData(2, "--shadows needs off, low or high", "--shadows", "medium")]
    [InlineData(2, "--shadows needs off, low or high", "--shadows", "1")]
    [InlineData(2, "--shadows needs off, low or high", "--shadows")]
    [InlineData(2, "--quality needs auto, low, medium or high", "--quality", "ultra")]
    [InlineData(2, "--quality needs auto, low, medium or high", "--quality", "0")]
    [InlineData(2, "--inspector needs the window; it cannot go with --replay", "--replay", "some.tape", "--inspector")]
    [InlineData(2, "--scene needs a name, not '--data-dir' (--help", "--scene", "--data-dir", "x")]
    [InlineData(2, "--record needs a file, not '--headless' (--help", "--record", "--headless")]
    [InlineData(2, "--data-dir needs a folder, not '--list' (--help", "--data-dir=--list")]
    [InlineData(2, "--headless takes no value (--help", "--headless=yes")]
    [InlineData(2, "--shadows needs off, low or high (--help", "--shadows", "Off, High")]
    [InlineData(2, "--shadows needs off, low or high (--help", "--shadows", "-0")]
    [InlineData(2, "--shadows needs off, low or high (--help", "--shadows", "+2")]
    [InlineData(2, "--shadows needs off, low or high (--help", "--shadows", " high")]
    [InlineData(2, "--seed needs a whole number (--help", "--seed", "+2")]
    [InlineData(2, "--seed needs a whole number (--help", "--seed", " 5")]
    [InlineData(2, "--frames needs a positive whole number (--help", "--frames=+5")]
    [InlineData(2, "--allocations needs a positive whole number (--help", "--headless", "--allocations", "0")]
    [InlineData(2, "--allocations is for headless runs of a scene: it needs --headless", "--allocations", "60")]
    [InlineData(2, "--allocations is for headless runs of a scene: it needs --headless", "--replay", "some.tape", "--allocations", "60")]
    public void Bad_arguments_say_what_is_wrong_and_exit_non_zero(int expectedCode, string message, params string[] args)
    {
        var (code, _, stderr) = RunPlunge(args);
        Assert.Equal(expectedCode, code);
        Assert.Contains(message, stderr);
    }

    [Theory]
    [InlineData(new string[0], Core.ShadowQuality.Low)]
    [InlineData(new[] { "--shadows", "off" }, Core.ShadowQuality.Off)]
    [InlineData(new[] { "--shadows", "Low" }, Core.ShadowQuality.Low)]
    [InlineData(new[] { "--shadows", "HIGH" }, Core.ShadowQuality.High)]
    public void Shadows_are_contact_shadows_unless_the_command_line_says(string[] args, Core.ShadowQuality expected)
    {
        var options = Desktop.Options.Parse(args, out string? error);
        Assert.Null(error);
        Assert.Equal(expected, options.Shadows);
    }

    /// <summary>
    /// No option gives null rather than `Auto`, which keeps "not given" apart from an explicit
    /// "auto".
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--quality", "auto" }, Game.QualityChoice.Auto)]
    [InlineData(new[] { "--quality", "Low" }, Game.QualityChoice.Low)]
    [InlineData(new[] { "--quality=MEDIUM" }, Game.QualityChoice.Medium)]
    [InlineData(new[] { "--quality", "high" }, Game.QualityChoice.High)]
    public void The_graphics_level_is_the_stored_one_unless_the_command_line_says(string[] args, Game.QualityChoice? expected)
    {
        var options = Desktop.Options.Parse(args, out string? error);
        Assert.Null(error);
        Assert.Equal(expected, options.Quality);
    }

    [Fact]
    public void Every_option_takes_its_value_joined_with_an_equals_sign_too()
    {
        // "--data-dir=a=b" must yield "a=b": only the first equals sign separates name from value.
        // "--seed=-3" shows that a joined value may start with a dash.
        var o = Desktop.Options.Parse(new[] { "--scene=aquarium", "--frames=5", "--seed=-3", "--data-dir=a=b", "--shadows=high", "--fingers=random",
            "--learner-port=4000", "--record=t.tape", "--headless" }, out string? error);
        Assert.Null(error);
        Assert.Equal(("aquarium", 5, -3, "a=b", Core.ShadowQuality.High, true, 4000, "t.tape", true),
            (o.Scene, o.Frames, o.Seed, o.DataDir, o.Shadows, o.RandomFingers, o.LearnerPort, o.Record, o.Headless));
        string dir = TempDir.Create();
        try
        {
            var (code, stdout, _) = RunPlunge("--scene=empty", "--headless", "--frames=7", $"--data-dir={dir}");
            Assert.Equal(0, code);
            // The space after the 7 keeps a count such as 70 from matching.
            Assert.StartsWith("scene=empty frames=7 ", stdout.Trim().Split('\n')[^1]);
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void An_unknown_scene_lists_the_known_ones()
    {
        var (_, _, stderr) = RunPlunge("--scene", "nowhere");
        // The two leading spaces tie the match to an indented list entry.
        Assert.Contains("  empty", stderr);
    }
}
