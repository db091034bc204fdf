using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.AquariumFixture;

namespace Plunge.Tests;

/// <summary>The moments that used to pass in silence: each is heard once, on the frame it happens.</summary>
public class MomentSoundTests
{
    static readonly Vec3 BigWater = new(100f, 10f, 10f);

    /// <summary>A moment set up the way the level brings it about: what shows it happened, and what starts it.</summary>
    sealed record Moment(Headless H, Func<bool> Happened, Action Begin, IDisposable Owner);

    static Moment Diving(string sound)
    {
        var f = new DivingLevelFixture();
        if (sound == "pose") return new Moment(f.H, () => f.World.ActiveArea != null, () => f.StartAt(40f), f);
        f.StartAt(40f);
        f.StepUntilArea();
        var control = f.World.Controls.First(c => c.Node == f.World.Girl1.C0);
        var p = f.Runtime.MainCamera!.WorldToScreenPoint(control.Node.Position);
        return new Moment(f.H, () => control.Selected, () => f.Input.Down(0, new Vec2(p.x, p.y)), f);
    }

    static Moment Aquarium(string sound)
    {
        var input = new ScriptedInput();
        Func<bool> happened = null!;
        var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            switch (sound)
            {
                case "hook":
                    var hook = Hook(r, new Vec3(-1.5f, 0f, 0f));
                    Fish(r, Vec3.zero, speed: 0.05f);
                    happened = () => hook.Caught;
                    break;
                case "fall":
                    var faller = Fish(r, new Vec3(0f, -4.5f, 0f), gravity: 0.5f, name: "Faller");
                    happened = () => faller.IsDead;
                    break;
                case "wake":
                    Fish(r, Vec3.zero, speed: 0.05f, name: "Swimmer");
                    var sleeper = Fish(r, new Vec3(-3f, 0f, 0f), active: false, speed: 0.05f, name: "Sleeper");
                    happened = () => sleeper.IsSwimming;
                    break;
            }
        }, input);
        h.Step();
        return new Moment(h, () => happened(), () => input.Tap(0, new Vec2(100f, 100f)), h);
    }

    [Theory]
    [InlineData("grab")]   // a finger takes a pose handle
    [InlineData("pose")]   // a diver enters a pose area
    [InlineData("hook")]   // a hook catches a fish
    [InlineData("fall")]   // a fish falls to the floor and dies
    [InlineData("wake")]   // a swimmer touches a sleeping fish (the swimmer's own first tap is no waking)
    public void Each_moment_is_heard_once_on_its_frame(string sound)
    {
        var m = sound is "grab" or "pose" ? Diving(sound) : Aquarium(sound);
        using var owner = m.Owner;
        var audio = m.H.Runtime.Audio;
        Assert.Equal(0, audio.Count(sound));
        m.Begin();
        for (int frame = 0; !m.Happened(); frame++)
        {
            Assert.True(frame < 900, $"no {sound} moment within 15 s");
            Assert.Equal(0, audio.Count(sound));
            m.H.Step();
        }
        Assert.Equal(1, audio.Count(sound));
        m.H.Step(120);
        Assert.Equal(1, audio.Count(sound));
    }

    [Fact]
    public void Every_star_chimes_a_step_higher_up_to_the_tenth_and_later_ones_repeat_the_tenth()
    {
        using var h = new Headless("shape", autoplay: true);
        var shape = h.Runtime.Find("Body")!.GetComponent<DShapeIncrease>()!;
        var audio = h.Runtime.Audio;
        for (int frame = 0; frame < 1500 && shape.Stars < 11; frame++)
        {
            int stars = shape.Stars;
            string next = stars < 10 ? $"star{stars + 1}" : "star10";
            int heard = audio.Count(next);
            h.Step();
            if (shape.Stars == stars) continue;
            Assert.Equal(stars + 1, shape.Stars);   // one star a frame at most
            Assert.Equal(heard + 1, audio.Count(next));
        }
        Assert.True(shape.Stars >= 11, $"the scripted player picked up {shape.Stars} stars");
        for (int i = 1; i <= 9; i++) Assert.Equal(1, audio.Count($"star{i}"));
        Assert.Equal(shape.Stars - 9, audio.Count("star10"));
    }

    [Fact]
    public void A_won_dive_ticks_once_for_each_step_of_the_counted_score_and_each_dolphin_chirps_as_it_rises()
    {
        using var f = new DivingLevelFixture();
        var audio = f.Runtime.Audio;
        var dolphins = f.Runtime.Find("Dolphines")!.GetComponentsInChildren<GameDolphin>().ToList();
        f.Dive(40f, (true, true), (true, true), (true, true));
        Assert.True(f.H.StepUntil(() => f.ResultShown, 600));
        Assert.True(f.World.Finish.Node.ActiveSelf);
        Assert.Equal((0, 0), (audio.Count("tick"), audio.Count("dolphin")));

        var score = f.World.Finish.Node.Find("Card")!.Find("Score")!.GetComponent<Label>()!;
        string shown = score.Text;
        int changes = 0;
        for (int frame = 0; frame < 180; frame++)
        {
            f.H.Step();
            // The panel's first frame writes the silent 0; every change after it is a step.
            if (score.Text != shown && shown.Length > 0) changes++;
            shown = score.Text;
            Assert.Equal(changes, audio.Count("tick"));
            // A dolphin is heard when its own rise begins, never before the result.
            Assert.InRange(audio.Count("dolphin"), 0, dolphins.Count);
        }
        Assert.Equal("SCORE " + f.World.Score, score.Text);
        Assert.Equal(f.World.Score, audio.Count("tick"));   // 1, 2 … the score: the 0 it starts from is silent
        Assert.True(dolphins.Count > 0);
        Assert.Equal(dolphins.Count, audio.Count("dolphin"));
    }

    [Fact]
    public void A_lost_dive_has_no_dolphins_and_its_panel_counts_the_score()
    {
        using var f = new DivingLevelFixture();
        f.Dive(40f, (false, false), (false, false), (false, false));
        Assert.True(f.H.StepUntil(() => f.ResultShown, 600));
        f.H.Step(180);
        Assert.True(f.World.Fail.Node.ActiveSelf);
        // The fail panel shows the score too: the arrow's points, one tick a step.
        Assert.Equal(2, f.World.Score);
        Assert.Equal((0, 2, 1), (f.Runtime.Audio.Count("dolphin"), f.Runtime.Audio.Count("tick"), f.Runtime.Audio.Count("fail")));
    }

    [Fact]
    public void The_splash_shakes_the_view_for_0_45_s_and_plays_a_haptic()
    {
        using var h = new Headless("diving", 1, autoplay: true);
        h.Runtime.Store.SetInt("Level", 4); // one diver, so one splash
        h.Runtime.ReloadScene();
        var world = GameWorld._instance!;
        var camera = h.Runtime.MainCamera!;
        var haptics = h.Runtime.Haptics;
        Assert.True(h.StepUntil(() => world.Started, 600));
        int impacts = haptics.LightImpacts;
        for (int frame = 0; h.Runtime.Audio.Count("splash") == 0; frame++)
        {
            Assert.True(frame < 3000, "no splash");
            impacts = haptics.LightImpacts;
            h.Step();
        }
        Assert.Equal(impacts + 1, haptics.LightImpacts);
        h.Step();
        float off = Vec3.Distance(camera.Node.Position, camera.ViewPosition);
        Assert.True(off > 0.001f, "the view does not shake");
        // At most 0.2 each way from the shake, plus the haptic's small nudge.
        Assert.True(off <= 0.2f * MathF.Sqrt(2f) + 0.04f, $"the view is {off} off");
        h.Step(27); // 0.47 s after the splash
        Assert.Equal(camera.Node.Position, camera.ViewPosition);
        Assert.Equal(1, h.Runtime.Audio.Count("splash"));
    }
}
