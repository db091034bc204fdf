/*
 * Plays whole levels in a headless game and checks what surrounds the rules: result panels and
 * their buttons, coins, best scores, the pause menu, first-time hints, the pose handle and the
 * fade-in. A scripted player with a fixed seed brings a level to its result, after which the test
 * taps buttons by their node path through PlayScreens. What must outlast a run is checked by
 * opening a second Headless on the same temporary data folder once the first is disposed. Each tap
 * or key press replaces the input source, so a test that needs the earlier player back has to keep
 * it.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.PlayScreens;

namespace Plunge.Tests;

/// <summary>Each level's loop around its rules: result panel, routes, best scores, coins, pause and hints.</summary>
public class GameLayerTests
{
    /// <summary>A level, the seed its scripted player ends it with, the panel that shows and its buttons.</summary>
    public static TheoryData<string, int, string, string[]> Levels => new()
    {
        { "diving", 3, "Game UI/Finish", new[] { "Next", "Retry", "Home", "Watch replay" } },
        { "aquarium", 0, "Game UI/Win", new[] { "Retry", "Home" } },
        { "aquarium", 3, "Game UI/Fail", new[] { "Retry", "Home" } },
        { "shape", 3, "Game UI/Result", new[] { "Retry", "Home" } },
    };

    /// <summary>
    /// Steps the scripted player until the summary names a result, giving up after 20,000 steps; a
    /// missing result and "none" both mean the level is still going. The caller owns the returned
    /// game and must dispose it before another one opens the same folder.
    /// </summary>
    static Headless PlayToResult(string scene, int seed, string dataDir)
    {
        var h = new Headless(scene, seed, autoplay: true, dataDir: dataDir);
        // The limit turns a level that never ends into a failed test instead of a hang.
        Assert.True(h.StepUntil(() => h.Runtime.Summary.Get("result") is { } r && r != "none", 20_000), "no result");
        // The panel pops in and counts its coins up.
        h.Step(150);
        // Errors inside the game are counted rather than thrown here, so a play that reached its
        // result could still have had some.
        Assert.Equal(0, h.Runtime.ErrorCount);
        return h;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_result_shows_its_panel_pays_once_keeps_a_new_best_across_a_restart_and_routes_home(
        string scene, int seed, string panel, string[] buttons)
    {
        string dir = TempDir.Create();
        try
        {
            // Declared outside the first run's block because the second run is measured against
            // them.
            int firstBalance, firstBest;
            using (var h = PlayToResult(scene, seed, dir))
            {
                Assert.True(Shown(h, panel));
                foreach (var b in buttons) Assert.NotNull(h.Runtime.Ui.ScreenCenter(Node(h, $"{panel}/Card/{b}")));
                Assert.False(Shown(h, "Game UI/PauseButton"));
                Assert.Equal("NEW BEST!", Text(h, $"{panel}/Card/Best"));
                var summary = h.Runtime.Summary;
                firstBalance = int.Parse(summary.Get("coins")!);
                // The folder was empty, so the whole balance was earned by this one play, and the
                // summary, the store and the panel must agree on it.
                Assert.Equal(firstBalance, h.Runtime.Store.GetInt("Coin"));
                // More than the bonus alone: the play itself must have paid something too.
                Assert.True(firstBalance > LevelRecord.NewBestBonus, $"{firstBalance} coins");
                Assert.Equal("COINS +" + firstBalance, Text(h, $"{panel}/Card/Coins/Count"));
                // One line exactly, although the panel has been up for 150 steps: the payment is
                // not repeated while the result shows.
                Assert.Equal(1, Log.Count($"[ga] +coins source: {firstBalance} from:level/{scene}"));
                firstBest = h.Runtime.Store.GetInt("Best." + scene);
                // The store holds a plain integer and FormatBest turns it into the shown text; the
                // shape level passes true for its own format.
                Assert.Equal(summary.Get("best"), LevelRecord.FormatBest(firstBest, scene == "shape"));

                TapOn(h, $"{panel}/Card/Home");
                Assert.Equal("home", h.Runtime.SceneName);
                // The home screen counts its coins up, so the full balance is read only after the
                // count has had time to end.
                h.Step(100);
                Assert.Equal($"{firstBalance} coins", Text(h, "UI/Coins/Count"));
            }

            // Another process on the same folder: the best is there, the same play is no new best.
            using (var h = PlayToResult(scene, seed, dir))
            {
                // The summary shows the whole balance, so the first run's coins are taken off to
                // leave what this play earned.
                int second = int.Parse(h.Runtime.Summary.Get("coins")!) - firstBalance;
                // The same seed gives the same play and the same pay, less the bonus for a new
                // best.
                Assert.Equal(firstBalance - LevelRecord.NewBestBonus, second);
                // Only the start is compared, so the label may go on after the score.
                Assert.StartsWith("BEST " + LevelRecord.FormatBest(firstBest, scene == "shape"), Text(h, $"{panel}/Card/Best"));
                // Read before Retry, so that the check after it shows that starting again neither
                // pays nor takes coins.
                int balance = h.Runtime.Store.GetInt("Coin");

                TapOn(h, $"{panel}/Card/Retry");
                Assert.Equal(scene, h.Runtime.SceneName);
                Assert.False(Shown(h, panel));
                Assert.True(Shown(h, "Game UI/PauseButton"));
                h.Step(30);
                Assert.Equal(balance, h.Runtime.Store.GetInt("Coin"));
                Assert.Equal(balance.ToString(), h.Runtime.Summary.Get("coins"));
            }
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void The_dives_Next_stores_the_next_level_and_Watch_replay_goes_to_the_replay_and_back()
    {
        string dir = TempDir.Create();
        try
        {
            using var h = PlayToResult("diving", 3, dir);
            TapOn(h, "Game UI/Finish/Card/Next");
            Assert.Equal("diving", h.Runtime.SceneName);
            // Levels are stored counting from zero: an empty folder starts at 0, and Next moves on
            // to 1.
            Assert.Equal(1, h.Runtime.Store.GetInt("Level"));
            Assert.False(Shown(h, "Game UI/Finish"));

            // The next level may be won or failed, so the wait accepts both and the panel is
            // chosen from the outcome.
            Assert.True(h.StepUntil(() => h.Runtime.Summary.Get("result") is "win" or "fail", 20_000));
            h.Step(10);
            string panel = h.Runtime.Summary.Get("result") == "win" ? "Finish" : "Fail";
            TapOn(h, $"Game UI/{panel}/Card/Watch replay");
            Assert.Equal("diving-replay", h.Runtime.SceneName);
            h.Step(30);
            TapOn(h, "Game UI/BackToDive");
            Assert.Equal("diving", h.Runtime.SceneName);
        }
        finally { TempDir.Delete(dir); }
    }

    [Theory]
    [InlineData("diving")]
    [InlineData("aquarium")]
    [InlineData("shape")]
    public void Pause_stops_game_time_for_120_frames_and_Resume_goes_on(string scene)
    {
        using var h = new Headless(scene, seed: 3, autoplay: true);
        h.Step(200);
        // TapOn puts its own input in place of the scripted player, so the player is kept here to
        // be given back after the pause.
        var player = h.Runtime.Input.Source;
        TapOn(h, "Game UI/PauseButton");
        Assert.True(h.Runtime.Paused);
        Assert.True(Shown(h, "Game UI/PauseMenu"));
        foreach (var b in new[] { "Resume", "Retry", "Home", "Sound" })
            Assert.NotNull(h.Runtime.Ui.ScreenCenter(Node(h, "Game UI/PauseMenu/Card/" + b)));
        // Taken after the tap's own steps, when the pause has already begun; from here the digest
        // of the game's state must not change.
        string digest = Digest(h);
        float time = h.Runtime.Time.TimeSinceStart;
        h.Step(120);
        Assert.Equal(digest, Digest(h));
        // Compared exactly: a paused clock does not creep by even a rounding error.
        Assert.Equal(time, h.Runtime.Time.TimeSinceStart);

        // Esc, the phone's back button, resumes; the scripted player takes up its fingers again.
        PressKey(h, "Escape");
        h.Runtime.Input.Source = player;
        Assert.False(h.Runtime.Paused);
        Assert.False(Shown(h, "Game UI/PauseMenu"));
        h.Step(60);
        // Proof that the digest does follow the game, without which the equality during the pause
        // would mean little.
        Assert.NotEqual(digest, Digest(h));
        Assert.True(h.Runtime.Time.TimeSinceStart > time);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void Esc_pauses_and_the_menus_Retry_and_Home_route_where_they_say_and_end_the_pause()
    {
        using var h = new Headless("aquarium");
        h.Step(10);
        PressKey(h, "Escape");
        Assert.True(h.Runtime.Paused);
        // The starting value is read rather than assumed, and the expected switch and caption are
        // both derived from it.
        bool sound = GameSettings.Sound;
        TapOn(h, "Game UI/PauseMenu/Card/Sound");
        Assert.Equal(!sound, GameSettings.Sound);
        Assert.Equal(sound ? "Sound: OFF" : "Sound: ON", Text(h, "Game UI/PauseMenu/Card/Sound/Caption"));
        TapOn(h, "Game UI/PauseMenu/Card/Retry");
        // The name is the same before and after Retry, so the ended pause on the next line is what
        // shows that the tap worked.
        Assert.Equal("aquarium", h.Runtime.SceneName);
        Assert.False(h.Runtime.Paused);
        PressKey(h, "Escape");
        TapOn(h, "Game UI/PauseMenu/Card/Home");
        Assert.Equal("home", h.Runtime.SceneName);
        Assert.False(h.Runtime.Paused);
    }

    [Theory]
    [InlineData("aquarium", "Game UI/FirstTimeHint", "Tap to swim and leap")]
    [InlineData("shape", "Game UI/FirstTimeHint", "Drag the body")]
    public void The_first_time_hint_shows_once_across_two_runs_on_one_data_folder(string scene, string path, string text)
    {
        string dir = TempDir.Create();
        try
        {
            using (var h = new Headless(scene, dataDir: dir))
            {
                h.Step(2);
                Assert.True(Shown(h, path));
                Assert.Equal(text, Node(h, path).GetComponent<Label>()!.Text);
                // Five seconds at 60 steps a second, by which time the hint has gone by itself.
                h.Step(300);
                Assert.False(Shown(h, path));
            }
            using (var h = new Headless(scene, dataDir: dir))
            {
                // The same two steps that showed the hint in the first run, so its absence here
                // comes from what the folder remembers.
                h.Step(2);
                Assert.False(Shown(h, path));
            }
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void The_dives_hint_waits_for_the_first_pose_area_and_shows_once()
    {
        string dir = TempDir.Create();
        try
        {
            using (var h = new Headless("diving", seed: 3, autoplay: true, dataDir: dir))
            {
                const string hint = "Game UI/PosePrompt/FirstTimeHint";
                h.Step(60);
                Assert.False(Shown(h, "Game UI/PosePrompt"));
                // The hint must not be marked as shown while its prompt is still hidden, or the
                // player would never see it.
                Assert.False(h.Runtime.Store.HasKey("Hint.diving"));
                Assert.True(h.StepUntil(() => Shown(h, "Game UI/PosePrompt"), 2000));
                // StepUntil stops as soon as the prompt is active; the hint inside it is checked
                // one step later.
                h.Step(1);
                Assert.True(Shown(h, hint));
                Assert.Equal("Drag the hands to the pose!", Node(h, hint).GetComponent<Label>()!.Text);
            }
            using (var h = new Headless("diving", seed: 3, autoplay: true, dataDir: dir))
            {
                Assert.True(h.StepUntil(() => Shown(h, "Game UI/PosePrompt"), 2000));
                h.Step(1);
                Assert.False(Shown(h, "Game UI/PosePrompt/FirstTimeHint"));
            }
        }
        finally { TempDir.Delete(dir); }
    }

    [Theory]
    [InlineData("abc")]
    [InlineData(-3L)]
    [InlineData(10_000_001L)]
    public void A_damaged_or_out_of_range_best_reads_as_none_with_one_log_line(object stored)
    {
        string dir = TempDir.Create();
        try
        {
            using (var seed = new Headless("home", dataDir: dir))
            {
                // The cast unboxes, which demands exactly a long, so the numbers in the test data
                // need their L suffix; a boxed int would throw.
                if (stored is string s) seed.Runtime.Store.SetString("Best.diving", s);
                else seed.Runtime.Store.SetLong("Best.diving", (long)stored);
            }
            using var h = new Headless("diving", dataDir: dir);
            h.Step(2);
            Assert.Equal("none", h.Runtime.Summary.Get("best"));
            // Exactly one line may name the key, though the value has had several steps in which
            // to be read.
            Assert.Single(Log.Lines, l => l.Contains("Best.diving"));
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void A_pose_handle_breathes_while_it_waits_and_swells_with_a_click_when_grabbed()
    {
        using var h = new Headless("diving", seed: 3);
        h.Step(30);
        TapOn(h, "UI/ArrowCanvas/Start");
        // TapOn has left its own ScriptedInput as the source, so the cast holds only after that
        // tap; the same input then presses the handle.
        var input = (ScriptedInput)h.Runtime.Input.Source!;
        Assert.True(h.StepUntil(() => Shown(h, "Game UI/PosePrompt"), 2000));
        var control = h.Runtime.Roots.SelectMany(r => r.GetComponentsInChildren<UIControl>()).First(c => c.Shown);
        var face = control.Node.Find("Handle")!;
        // The face's scale at rest; dividing by it turns the measured scale into a plain factor, 1
        // meaning unchanged.
        const float rest = 0.004f;
        var seen = new List<float>();
        // A second and a half of frames, long enough to meet both the small and the large end of
        // the breathing.
        for (int i = 0; i < 90; i++)
        {
            h.Step();
            seen.Add(face.LocalScale.x / rest);
        }
        // Waiting, it breathes by up to 15 %.
        Assert.True(seen.Min() < 0.9f && seen.Max() > 1.1f && seen.Max() <= 1.15f + 1e-4f, $"{seen.Min()} .. {seen.Max()}");

        // A baseline, so that only the click of the grab itself is measured.
        int clicks = h.Runtime.Audio.Count(Sound.Click);
        var at = h.Runtime.MainCamera!.WorldToScreenPoint(control.Node.Position);
        // The finger goes down and stays down, because the handle is selected and swollen only
        // while it is held.
        input.Down(1, new Vec2(at.x, at.y));
        h.Step(2);
        Assert.True(control.Selected);
        Assert.Equal(1.3f, face.LocalScale.x / rest, 2);
        Assert.Equal(clicks + 1, h.Runtime.Audio.Count(Sound.Click));
        // The handle's own node, which the pose reads, is not scaled.
        Assert.Equal(Vec3.one, control.Node.LocalScale);
    }

    [Fact]
    public void A_scene_fades_in_from_a_shade_that_is_gone_after_a_third_of_a_second()
    {
        using var h = new Headless("aquarium");
        var fade = h.Runtime.Roots.Single(r => r.Name == "Fade").GetComponent<AlphaGroup>()!;
        Assert.Equal(1f, fade.Alpha);
        h.Step(10);
        // Ten steps are 1/6 s, half of the third of a second, so the shade is about half gone.
        Assert.InRange(fade.Alpha, 0.4f, 0.6f);
        h.Step(12);
        // After 22 steps, about 0.37 s, the node itself has been removed and not just made
        // transparent.
        Assert.DoesNotContain(h.Runtime.Roots, r => r.Name == "Fade");
        // It takes no press: a tap at once reaches the scene.
        Assert.False(h.Runtime.Ui.IsOverUi(new Vec2(270f, 480f)));
    }
}
