/*
 * Checks the music through the state the audio exposes: the loop's name, how often a loop was
 * started, and the gain after volume, ducking and mute. Scene changes decide the name and the
 * starts, while a duck only moves the gain. Ducks are timed in frames of the headless game, at 60
 * a second, so each test must step the game before it reads a gain that fades.
 */
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>Which loop plays where, how loud, and how it makes way for the result's fanfare.</summary>
public class MusicTests
{
    [Theory]
    [InlineData("home", "home")]
    [InlineData("diving", "diving")]
    [InlineData("diving-replay", "diving")]
    [InlineData("aquarium", "aquarium")]
    [InlineData("shape", "shape")]
    [InlineData("empty", null)]      // the toolkit demos are silent
    [InlineData("ccdik", null)]
    public void Each_scene_plays_its_own_loop_from_its_first_frame(string scene, string? music)
    {
        using var h = new Headless(scene);
        // Read before any step, so the loop must already be set when the scene has loaded. The
        // second read, a second later, shows that nothing replaces it.
        Assert.Equal(music, h.Runtime.Audio.Music);
        h.Step(60);
        Assert.Equal(music, h.Runtime.Audio.Music);
    }

    [Fact]
    public void The_title_loop_gives_way_to_the_dive_which_plays_on_through_a_retry_until_a_demo_stops_it()
    {
        using var h = new Headless("home");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        var audio = h.Runtime.Audio;
        h.Step(30);
        Assert.Equal(("home", 1), (audio.Music, audio.MusicStarts));

        // The tap goes to the button's place on the screen, so the scene changes through the input
        // and UI as it does for a player.
        var dive = h.Runtime.Ui.ScreenCenter(h.Runtime.Find("DIVE")!)!.Value;
        input.Tap(0, dive);
        h.Step(3);
        Assert.Equal(("diving", "diving", 2), (h.Runtime.SceneName, audio.Music, audio.MusicStarts));

        h.Runtime.ReloadScene();   // "Retry": the loop runs on, not from its start
        h.Step(3);
        Assert.Equal(("diving", 2), (audio.Music, audio.MusicStarts));

        h.Runtime.LoadScene("empty");
        h.Step();
        Assert.Null(audio.Music);
        h.Runtime.LoadScene("shape");
        // No step comes between the load and this check: loading alone starts the loop. The count
        // goes from 2 to 3, so the silent scene added no start.
        Assert.Equal(("shape", 3), (audio.Music, audio.MusicStarts));
    }

    [Fact]
    public void A_duck_takes_the_music_to_30_percent_in_0_08_s_holds_it_and_brings_it_back_over_0_6_s()
    {
        using var h = new Headless(_ => { });
        var audio = h.Runtime.Audio;
        var clock = h.Runtime.Time;
        audio.MusicVolume = 0.5f;
        h.Step();
        Assert.Equal(0.5f, audio.MusicGain);
        // Times are measured on the unscaled clock from the moment of the duck. The 200 frames
        // below last about 3.3 s, enough for the whole course of 0.08 + 2 + 0.6 = 2.68 s.
        float start = clock.UnscaledTimeSinceStart;
        audio.DuckMusic(2f);
        var gains = new List<(float T, float Gain)>();
        for (int i = 0; i < 200; i++)
        {
            h.Step();
            gains.Add((clock.UnscaledTimeSinceStart - start, audio.MusicGain));
        }
        // Frames do not fall exactly on the times asked for, so this takes the first sample at or
        // after each one.
        float At(float t) => gains.First(g => g.T >= t).Gain;
        Assert.InRange(At(0.04f), 0.15f, 0.5f);                // on its way down
        Assert.Equal(0.15f, At(0.1f), 4);                      // 30% of 0.5
        Assert.Equal(0.15f, At(2.05f), 4);                     // held for the 2 s asked
        float t = gains.First(g => g.T >= 2.38f).T;            // 0.3 s into the 0.6 s rise
        // The rise starts at 0.08 + 2 = 2.08 s. At exactly 2.38 s it is half done: 0.3 + 0.7 × 0.5
        // = 0.65 of the volume, or 0.325. The sample's real time t is used, as a frame's delay
        // would otherwise exceed the tolerance.
        Assert.Equal(0.5f * (0.3f + 0.7f * (t - 2.08f) / 0.6f), At(2.38f), 3);
        Assert.Equal(0.5f, At(2.7f));
        audio.Muted = true;
        Assert.Equal(0f, audio.MusicGain);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_music_ducks_under_the_result_fanfare_and_comes_back_after_it(bool win)
    {
        using var f = new DivingLevelFixture();
        var audio = f.Runtime.Audio;
        audio.MusicVolume = 0.6f;
        var pose = (win, win);
        f.Dive(40f, pose, pose, pose);
        float full = audio.MusicGain;
        Assert.Equal(0.6f, full);
        Assert.True(f.H.StepUntil(() => audio.Count(win ? "win" : "fail") > 0, 600), "no fanfare");
        // Six frames are 0.1 s, just past the 0.08 s fade, so the gain is at its floor.
        f.H.Step(6);
        Assert.Equal(0.6f * 0.3f, audio.MusicGain, 4);
        Assert.Equal("diving", audio.Music);   // lowered, not stopped
        // The gain must be exactly full again about 3.1 s after the fanfare, so a longer duck for
        // either result fails here.
        f.H.Step(60 * 3);
        Assert.Equal(0.6f, audio.MusicGain);
    }

    [Theory]
    [InlineData("aquarium")]
    [InlineData("shape")]
    public void The_other_levels_duck_their_music_under_their_result(string scene)
    {
        using var h = new Headless(scene, 3, autoplay: true);
        var audio = h.Runtime.Audio;
        audio.MusicVolume = 0.6f;
        // Either result will do, since the duck is expected under both fanfares.
        Assert.True(h.StepUntil(() => audio.Count("win") + audio.Count("fail") > 0, 3000), "no result");
        h.Step(6);
        Assert.Equal(0.6f * 0.3f, audio.MusicGain, 4);
        Assert.Equal(scene, audio.Music);
    }
}
