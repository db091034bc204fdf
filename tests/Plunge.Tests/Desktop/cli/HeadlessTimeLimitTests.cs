/*
 * Covers the time limit by starting the program as a child process: a run that stops by time, one
 * that stops by frames first, and values that are refused. The tests pass a temporary data folder,
 * made anew for each case because xUnit builds a fresh instance per case and disposes it
 * afterwards.
 */
namespace Plunge.Tests;

/// <summary>--seconds lets a headless run (a learner's training) go on until a time limit instead of a frame count.</summary>
public sealed class HeadlessTimeLimitTests : IDisposable
{
    readonly string _dir = TempDir.Create();

    public void Dispose() => TempDir.Delete(_dir);

    [Fact]
    public void A_headless_run_with_seconds_ends_on_its_own_with_the_summary_line()
    {
        var (code, stdout, _) = CommandLineTests.RunPlunge("--scene", "empty", "--headless", "--seconds", "1.5", "--data-dir", _dir);

        Assert.Equal(0, code);
        var summary = stdout.Trim().Split('\n')[^1];
        // How many frames fit in 1.5 s depends on the machine, so the pattern only asks for at
        // least one.
        Assert.Matches("^scene=empty frames=[1-9][0-9]* digest=[0-9a-f]{16} errors=0$", summary);
    }

    [Fact]
    public void Frames_still_end_a_run_with_seconds_when_they_come_first()
    {
        var (code, stdout, _) = CommandLineTests.RunPlunge("--scene", "empty", "--headless", "--seconds", "3600", "--frames", "7", "--data-dir", _dir);

        Assert.Equal(0, code);
        Assert.StartsWith("scene=empty frames=7 ", stdout.Trim().Split('\n')[^1]);
    }

    /// <summary>
    /// "Infinity" is listed because .NET parses it as a valid double. The row with a bare
    /// `--seconds` relies on the test appending `--data-dir`, which then stands where the value
    /// should be and is named in the message.
    /// </summary>
    [Theory]
    [InlineData("--seconds needs a positive number", "--headless", "--seconds", "0")]
    [InlineData("--seconds needs a positive number", "--headless", "--seconds", "-2")]
    [InlineData("--seconds needs a positive number", "--headless", "--seconds", "soon")]
    [InlineData("--seconds needs a positive number", "--headless", "--seconds", "Infinity")]
    [InlineData("--seconds needs a positive number, not '--data-dir'", "--headless", "--seconds")]
    [InlineData("--seconds is for headless runs: it needs --headless", "--seconds", "5")]
    public void A_bad_time_limit_is_refused_in_one_line(string message, params string[] args)
    {
        var (code, stdout, stderr) = PlungeProcess.Run(args.Append("--data-dir").Append(_dir));

        Assert.Equal(2, code);
        Assert.Empty(stdout);
        // `Assert.Single` returns the only line, which must then match in full.
        Assert.Equal($"{message} (--help prints the usage)", Assert.Single(stderr));
    }
}
