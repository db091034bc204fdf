using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>How the divers and the bar look as the dive ends: what moves only the figure, never the score.</summary>
public class DiverLookTests
{
    [Fact]
    public void A_diver_goes_into_the_water_head_first_with_her_pose_let_go()
    {
        using var f = new DivingLevelFixture();
        f.Dive(40f, (true, true), (true, true), (true, true));
        var girl = f.World.Girl1;
        Assert.True(f.H.StepUntil(() => girl.InWater, 900), "the diver never reached the water");
        f.H.Step(20);

        var head = girl.Node.FindInDescendants("Head")!;
        var hips = girl.Node.Find("Body")!;
        Assert.True(head.Position.y < hips.Position.y - 0.3f, $"head at {head.Position.y}, hips at {hips.Position.y}: she is not head first");
        Assert.Equal(0f, girl.Rig.Weight);
    }

    [Fact]
    public void The_next_level_badge_lights_up_once_the_bar_is_full_and_only_then()
    {
        using var f = new DivingLevelFixture();
        var progress = f.World.UIProgress;
        var badge = progress.NextBadge!;
        var grey = badge.Color;

        progress.SetProgress(0.5f);
        Assert.Equal(grey, badge.Color);
        progress.SetProgress(1f);
        Assert.Equal(Color.FromHex("#4FC3F7"), badge.Color);
        progress.SetProgress(0.2f);
        Assert.Equal(grey, badge.Color);
    }

    [Fact]
    public void The_fans_in_the_stands_have_heads_hair_and_raised_arms()
    {
        using var f = new DivingLevelFixture();
        var fan = f.Runtime.Roots.Select(r => r.FindInDescendants("Fan0_0")).First(n => n != null)!;
        var parts = fan.Children.Select(c => c.Name).ToList();
        foreach (var part in new[] { "Shirt", "Head", "Hair", "Eye", "Arm", "Hand" }) Assert.Contains(part, parts);
        var head = fan.Find("Head")!;
        // Hands above the shoulders: a cheer.
        Assert.All(fan.Children.Where(c => c.Name == "Hand"), h => Assert.True(h.Position.y > fan.Position.y + 0.3f));
        Assert.True(head.Position.y > fan.Find("Shirt")!.Position.y);
    }
}
