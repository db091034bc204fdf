/*
 * Plays levels with the scripted player in a child process and checks the summary each run prints.
 * SummaryIn starts the executable on a given data folder and turns its last output line into a
 * dictionary; Summary does the same on a fresh folder that it deletes afterwards. Tests about a
 * first run use Summary, while the one about saved progress calls SummaryIn twice on one folder.
 */
using System.Text.RegularExpressions;

namespace Plunge.Tests;

/// <summary>A headless scripted run without --frames, through the executable: it lasts until the level's result.</summary>
public class AutoplayRunTests
{
    static Dictionary<string, string> Summary(params string[] args)
    {
        string dir = TempDir.Create();
        try { return SummaryIn(dir, args); }
        finally { TempDir.Delete(dir); }
    }

    static Dictionary<string, string> SummaryIn(string dir, params string[] args)
    {
        var (code, stdout, stderr) = CommandLineTests.RunPlunge([.. args, "--headless", "--autoplay", "--data-dir", dir]);
        Assert.True(code == 0, stderr);
        // Only the last line of output is the summary. Its key=value pairs are split at white
        // space, and a key printed twice would make ToDictionary throw.
        string line = stdout.Trim().Split('\n')[^1];
        return Regex.Matches(line, @"(\w+)=(\S+)").ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
    }

    [Theory]
    [InlineData("diving", "win")]   // the result panel shows about 25 s into the dive
    [InlineData("shape", "full")]   // the body has swollen all the way
    public void A_level_with_a_result_runs_until_it_reports_it(string scene, string result)
    {
        var s = Summary("--scene", scene);
        Assert.Equal(result, s["result"]);
        int frames = int.Parse(s["frames"]);
        // More than 600 frames shows that the run outlasted the usual length a run without a
        // result gets.
        Assert.InRange(frames, 601, 19_999);
        Assert.Equal("0", s["errors"]);
        if (scene == "shape") Assert.Equal("1", s["progress"]);
    }

    [Fact]
    public void The_run_ends_in_the_frame_of_the_result()
    {
        var first = Summary("--scene", "shape");
        int frames = int.Parse(first["frames"]);
        // One frame less must report "none", so the result came in the very last frame. This
        // relies on both runs playing out identically.
        var before = Summary("--scene", "shape", "--frames", (frames - 1).ToString());
        Assert.Equal("none", before["result"]);
    }

    [Fact]
    public void The_replay_has_no_result_and_runs_the_usual_600_frames()
    {
        // The scripted player plays the tape; a replay has no result.
        var s = Summary("--scene", "diving-replay");
        Assert.Equal("600", s["frames"]);
        Assert.False(s.ContainsKey("result"));
        // The folder is fresh, so zero coins and no best show that the replay saved no winnings.
        Assert.Equal("0", s["coins"]);
        Assert.Equal("none", s["best"]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_aquarium_ends_at_its_goals_result_within_a_minute(int seed)
    {
        var s = Summary("--scene", "aquarium", "--seed", seed.ToString());
        Assert.Contains(s["result"], new[] { "win", "fail" });
        // Thirty seconds from the first tap, half a second in, is 1830 frames; a lost goal ends sooner.
        Assert.InRange(int.Parse(s["frames"]), 2, 1831);
        int score = int.Parse(s["score"]);
        // A score above zero earns 5 coins on top of itself: 12 points give 17 coins, while 0
        // points give 0.
        Assert.Equal(score + (score > 0 ? 5 : 0), int.Parse(s["coins"]));
        Assert.Equal(s["score"], s["best"]);
    }

    [Fact]
    public void The_shape_level_ends_full_with_its_time_in_game_seconds()
    {
        var s = Summary("--scene", "shape");
        Assert.Equal("full", s["result"]);
        Assert.Matches(@"^\d+\.\d\d$", s["time"]);
        Assert.Equal(s["time"], s["best"]);
    }

    [Fact]
    public void A_second_dive_on_the_same_folder_keeps_the_best_and_adds_its_coins()
    {
        string dir = TempDir.Create();
        try
        {
            var first = SummaryIn(dir, "--scene", "diving");
            var second = SummaryIn(dir, "--scene", "diving");
            Assert.Equal(first["score"], second["score"]);
            Assert.True(int.Parse(second["best"]) >= 5);
            // The first run's coins come from its own report, since they may exceed its score. If
            // it ends with 17 coins and the second dive scores 12, the total must be 29.
            Assert.Equal(int.Parse(first["coins"]) + int.Parse(second["score"]), int.Parse(second["coins"]));
        }
        finally { TempDir.Delete(dir); }
    }
}
