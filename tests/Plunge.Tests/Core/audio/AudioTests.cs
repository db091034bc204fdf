/*
 * Drives the runtime's audio in a headless game and checks the requests it has counted, so no
 * sound device is needed. Every test builds its own Headless, so counts start from nothing. Sound
 * is requested in three ways: by calling Play, by spawning an effect and by clicking a button.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class AudioTests
{
    [Fact]
    public void Requests_are_counted_by_name_and_reach_the_output_at_the_volume_unless_muted()
    {
        using var h = new Headless(_ => { });
        var audio = h.Runtime.Audio;
        var heard = new List<(string, float)>();
        // The callback hears only what gets past the mute, while Count, Total and Last also cover
        // muted requests. Hence three plays below but one entry here.
        audio.Output = (name, volume) => heard.Add((name, volume));
        audio.Volume = 0.5f;
        audio.Play("ding");
        audio.Muted = true;
        audio.Play("ding");
        audio.Play("bite");
        Assert.Equal(2, audio.Count("ding"));
        Assert.Equal(1, audio.Count("bite"));
        Assert.Equal(0, audio.Count("win"));
        Assert.Equal(3, audio.Total);
        Assert.Equal("bite", audio.Last);
        Assert.Equal([("ding", 0.5f)], heard);
    }

    /// <summary>
    /// NaN has its own row because comparisons with it are false, so a plain clamp would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_volume_outside_0_to_1_is_clamped(float given, float kept)
    {
        using var h = new Headless(_ => { });
        h.Runtime.Audio.Volume = given;
        Assert.Equal(kept, h.Runtime.Audio.Volume);
    }

    [Theory]
    [InlineData("Fx/Splash", "plop")]
    [InlineData("Fx/SplashBig", "splash")]
    [InlineData("Fx/Poof", "swell")]
    [InlineData("Fx/Poof2", "ding")]
    public void An_effect_sounds_once_as_it_is_spawned(string path, string sound)
    {
        using var h = new Headless(_ => { });
        h.Step();
        CResources.Instantiate(path, Vec3.zero, Quat.identity, null);
        // Thirty more frames show that the effect does not sound again while it lives.
        h.Step(30);
        Assert.Equal(1, h.Runtime.Audio.Count(sound));
        Assert.Equal(1, h.Runtime.Audio.Total);
    }

    [Fact]
    public void A_clicked_button_clicks_and_one_that_cannot_be_clicked_is_silent()
    {
        Button button = null!;
        using var h = new Headless(r => button = r.CreateNode("B").AddComponent<Button>());
        button.Click();
        button.Interactable = false;
        button.Click();
        Assert.Equal(1, h.Runtime.Audio.Count("click"));
    }
}
