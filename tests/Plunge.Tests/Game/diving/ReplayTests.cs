using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The replay variant: seeks land on whole numbers, the tape look is on exactly while the tape moves.</summary>
public class ReplayTests
{
    /// <summary>The replay at the controller's default speed of 10 per second, whatever the scene plays at.</summary>
    static DivingLevelFixture Replay()
    {
        var f = new DivingLevelFixture(scene: "diving-replay");
        f.World.PlaySpeed = 10f;
        return f;
    }

    [Theory]
    [InlineData(1.3f, "Pause", 2f)]
    [InlineData(1.3f, "Forward", 3f)]
    [InlineData(2f, "Forward", 3f)]
    [InlineData(1.3f, "Back", 0f)]
    [InlineData(2f, "Back", 1f)]
    [InlineData(3.5f, "Forward", 4f)] // the destination 5 is reached only up to the end
    [InlineData(0.5f, "Back", 0f)]
    public void A_seek_lands_on_a_whole_number_and_then_stands_with_play_shown(float from, string button, float lands)
    {
        using var f = Replay();
        var world = f.World;
        f.H.Step();
        // Standing still, the pause button is hidden; the position is taken as it is at the press.
        world.Progress = from;
        if (button == "Pause") world.OnPause();
        else Assert.True((button == "Forward" ? world.Forward : world.Back).Click());

        f.H.Step();
        Assert.True(world.VHS!.Enabled);
        Assert.True(world.PostProcessing.Vignette);
        Assert.True(world.Pause.Node.ActiveSelf);
        Assert.False(world.Play.Node.ActiveSelf);
        Assert.Equal(3f, world.VHS.Speed);

        f.H.Step(3); // 30 × 1/80 s of game time passes 1 within three frames
        Assert.Equal(lands, world.Progress);
        Assert.Equal(lands, world.TimeLine);
        Assert.False(world.VHS.Enabled);
        Assert.False(world.PostProcessing.Vignette);
        Assert.True(world.Play.Node.ActiveSelf);
        Assert.False(world.Pause.Node.ActiveSelf);
        Assert.Equal(1f, world.VHS.Pause);
    }

    /// <summary>
    /// Frames of 1/80 s of game time: the factor grows 30 × 1/80 = 0.375 a frame (three times the play speed
    /// of 10), so a seek from 1.3 to 2 closes in twice and lands in its third frame.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5625f, true)]     // 1.3 + 0.7 × 0.375
    [InlineData(2, 1.890625f, true)]   // 1.5625 + 0.4375 × 0.75
    [InlineData(3, 2f, false)]         // the factor passed 1: on the destination, standing
    public void A_seek_runs_at_three_times_the_play_speed_and_lands_in_its_third_frame(int frames, float progress, bool seeking)
    {
        using var f = Replay();
        var world = f.World;
        f.H.Step();
        world.Progress = 1.3f;
        world.OnPause();
        f.H.Step(frames);
        Assert.Equal(progress, world.Progress, 4);
        Assert.Equal(seeking, world._fast);
        Assert.Equal(seeking, world.Pause.Node.ActiveSelf);
    }

    [Fact]
    public void Playing_moves_the_tape_to_its_end_and_fans_the_position_out()
    {
        using var f = Replay();
        var world = f.World;
        world.Play.Click();
        f.H.Step();
        Assert.True(world.VHS!.Enabled);
        Assert.Equal(0f, world.VHS.Pause);
        Assert.Equal(1f, world.VHS.Speed);
        Assert.True(world.Pause.Node.ActiveSelf);
        f.H.Step(60);
        Assert.Equal(4f, world.Progress);
        Assert.True(world.VHS.Enabled); // still moving until another button
        var girl = world.Girl1;
        // At 4 the diver is at curve time 3.25, shifted from the path's start to where she stood.
        var expected = girl.Spline.GetWorldPoint(3.25f) + (DivingLevel.Girl1Start - girl.Spline.GetWorldPoint(0f));
        Assert.True(Vec3.Distance(expected, girl.Node.Position) < 1e-3f);
        Assert.Equal(1f, girl.Rig.Weight);
        Assert.False(girl.C0.ActiveSelf); // pose nodes hide while playing
        Assert.Equal(4f, world.Camera.Node.GetComponent<ClipPlayer>()!.ClipTime, 3);
    }

    [Fact]
    public void Standing_at_two_shows_the_controlled_divers_pose_nodes_only()
    {
        using var f = Replay();
        var world = f.World;
        world.Progress = 1.6f;
        world.OnPause();
        f.H.Step(5);
        Assert.Equal(2f, world.Progress);
        Assert.True(world.Girl1.C0.ActiveSelf && world.Girl1.C1.ActiveSelf);
        Assert.False(world.Girl2.C0.ActiveSelf || world.Girl2.C1.ActiveSelf);
        world.Progress = 0.2f;
        world.OnPause();
        f.H.Step(5);
        Assert.Equal(1f, world.Progress);
        world.OnBack();
        f.H.Step(5);
        Assert.Equal(0f, world.Progress);
        Assert.False(world.Girl1.C0.ActiveSelf);
    }

    [Fact]
    public void The_tape_effect_hands_its_values_to_the_shader()
    {
        using var f = Replay();
        var vhs = f.World.VHS!;
        vhs.t = 0.25f;
        vhs.Pause = 1f;
        vhs.OnRenderImage(new RenderImage(720, 1280), new RenderImage(720, 1280));
        var m = vhs.VHS;
        Assert.Equal(0.5f, m.GetFloat("_src"));
        Assert.Equal((720, 1280), (m.GetInt("_Width"), m.GetInt("_Height")));
        Assert.Equal(10, m.GetInt("_BleedTaps"));
        Assert.Equal(0.8f * 0.04f / 10f, m.GetFloat("_BleedDelta"), 6);
        Assert.Equal(0.0025f, m.GetFloat("_FringeDelta"), 6);
        Assert.Equal(0.125f, m.GetFloat("_Scanline"));
        Assert.Equal(0.75f, m.GetFloat("_NoiseY"));
        Assert.Equal(1f, m.GetFloat("_Pause"));
        Assert.Single(f.Runtime.Graphics.Blits);
        Assert.Equal(14, PostEffet.BleedTaps(0.8f, 1080));
    }

    [Fact]
    public void The_noise_clock_restarts_once_past_a_random_threshold()
    {
        using var f = Replay();
        var vhs = f.World.VHS!;
        vhs.Enabled = true;
        f.World.OnPlay();
        float highest = 0f;
        bool restarted = false;
        float before = vhs.t;
        for (int i = 0; i < 60 * 14; i++)
        {
            f.H.Step();
            if (vhs.t < before) { restarted = true; Assert.InRange(before, 3f - 0.05f, 8f + 0.05f); }
            highest = MathF.Max(highest, vhs.t);
            before = vhs.t;
        }
        Assert.True(restarted);
        Assert.True(highest <= 8.05f);
    }
}
