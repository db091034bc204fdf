using System.Text.RegularExpressions;

namespace Plunge.Tests;

/// <summary>A headless scripted run without --frames, through the executable: it lasts until the level's result.</summary>
public class AutoplayRunTests
{
    static Dictionary<string, string> Summary(params string[] args)
    {
        string dir = TempDir.Create();
        try
        {
            var (code, stdout, stderr) = CommandLineTests.RunPlunge([.. args, "--headless", "--autoplay", "--data-dir", dir]);
            Assert.True(code == 0, stderr);
            string line = stdout.Trim().Split('\n')[^1];
            return Regex.Matches(line, @"(\w+)=(\S+)").ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        }
        finally { TempDir.Delete(dir); }
    }

    [Theory]
    [InlineData("diving", "win")]   // the result panel shows about 25 s into the dive
    [InlineData("shape", "full")]   // the body has swollen all the way
    public void A_level_with_a_result_runs_until_it_reports_it(string scene, string result)
    {
        var s = Summary("--scene", scene);
        Assert.Equal(result, s["result"]);
        int frames = int.Parse(s["frames"]);
        Assert.InRange(frames, 601, 19_999);
        Assert.Equal("0", s["errors"]);
        if (scene == "shape") Assert.Equal("1", s["progress"]);
    }

    [Fact]
    public void The_run_ends_in_the_frame_of_the_result()
    {
        var first = Summary("--scene", "shape");
        int frames = int.Parse(first["frames"]);
        var before = Summary("--scene", "shape", "--frames", (frames - 1).ToString());
        Assert.Equal("none", before["result"]);
    }

    [Theory]
    [InlineData("aquarium")]
    [InlineData("diving-replay")]   // the scripted player plays the tape; a replay has no result
    public void A_level_without_a_result_runs_the_usual_600_frames(string scene)
    {
        var s = Summary("--scene", scene);
        Assert.Equal("600", s["frames"]);
        Assert.False(s.ContainsKey("result"));
    }
}
