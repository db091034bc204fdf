/*
 * Plays the diving level through `DivingLevelFixture` and inspects the resulting scene: where body
 * parts are, which colours they have and how far the pose still acts. Parts are found by node name
 * or path, so renaming a node in the scene breaks these tests even if the picture stays the same.
 * Positions are compared with margins, which leaves room for small changes to the figures.
 */
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>How the divers and the bar look as the dive ends: what moves only the figure, never the score.</summary>
public class DiverLookTests
{
    [Fact]
    public void A_diver_goes_into_the_water_head_first_with_her_pose_let_go()
    {
        using var f = new DivingLevelFixture();
        // An arrow angle of 40, then one pair of flags for each of the three pose areas; all true
        // means every pose is a good one.
        f.Dive(40f, (true, true), (true, true), (true, true));
        var girl = f.World.Girl1;
        Assert.True(f.H.StepUntil(() => girl.InWater, 900), "the diver never reached the water");
        // The extra frames after touching the water give the body time to turn over and the pose
        // time to let go.
        f.H.Step(20);

        var head = girl.Node.FindInDescendants("Head")!;
        var hips = girl.Node.Find("Body")!;
        Assert.True(head.Position.y < hips.Position.y - 0.3f, $"head at {head.Position.y}, hips at {hips.Position.y}: she is not head first");
        // At zero weight the rig no longer holds any part of the pose.
        Assert.Equal(0f, girl.Rig.Weight);
    }

    [Fact]
    public void The_next_level_badge_lights_up_once_the_bar_is_full_and_only_then()
    {
        using var f = new DivingLevelFixture();
        var progress = f.World.UIProgress;
        var badge = progress.NextBadge!;
        // The unlit colour is read from the scene, so only the lit one is fixed by the test.
        var grey = badge.Color;

        progress.SetProgress(0.5f);
        Assert.Equal(grey, badge.Color);
        progress.SetProgress(1f);
        Assert.Equal(Color.FromHex("#4FC3F7"), badge.Color);
        // Falling back below full has to switch the badge off again, so it can't simply latch on.
        progress.SetProgress(0.2f);
        Assert.Equal(grey, badge.Color);
    }

    [Fact]
    public void Each_diver_looks_the_way_she_dives_with_her_hair_tied_back_and_a_swimsuit_over_bare_limbs()
    {
        using var f = new DivingLevelFixture();
        var tied = new List<string>();
        foreach (var girl in new[] { f.World.Girl1, f.World.Girl2 })
        {
            var root = girl.Node;
            var head = root.FindInDescendants("Head")!;
            // Taken from the node's own rotation, so the dot products below measure in front of
            // and behind her whichever way she is placed.
            var forward = root.Rotation * new Vec3(0f, 0f, 1f);
            var eyes = head.Children.Where(c => c.Name == "Eye").ToList();
            Assert.Equal(2, eyes.Count);
            Assert.All(eyes, e => Assert.True(Vec3.Dot(e.Position - head.Position, forward) > 0.08f, $"{root.Name}'s eye is not on her face"));
            var knot = head.Find("Bun") ?? head.Find("Ponytail");
            Assert.NotNull(knot);
            Assert.True(Vec3.Dot(knot.Position - head.Position, forward) < -0.1f, $"{root.Name}'s {knot.Name} is not behind her head");
            // The names are sorted before the comparison at the end, so it doesn't matter which
            // diver wears which style.
            tied.Add(knot.Name);

            var suit = ColorOf(root.Find("Body/Hips")!);
            Assert.Equal(suit, ColorOf(root.Find("Body/Chest")!));
            // The upper arm sets the reference for skin; once it differs from the suit, every
            // other limb only has to match it.
            var skin = ColorOf(root.Find("Body/ShoulderL/Upper")!);
            Assert.NotEqual(suit, skin);
            foreach (var limb in new[] { "Body/ShoulderR/ElbowR/Lower", "Body/HipL/Upper", "Body/HipR/KneeR/Lower" })
                Assert.Equal(skin, ColorOf(root.Find(limb)!));
        }
        // One of each, so the two read as two people side by side.
        Assert.Equal(["Bun", "Ponytail"], tied.Order());
    }

    /// <summary>
    /// Needs a node with a mesh renderer and a material; without either, the test stops with a null
    /// reference.
    /// </summary>
    static Color ColorOf(SceneNode node) => node.GetComponent<MeshRenderer>()!.Material!.Color;

    [Fact]
    public void The_fans_in_the_stands_have_heads_hair_and_raised_arms()
    {
        using var f = new DivingLevelFixture();
        // The search goes through each root in turn, as the test doesn't fix which one holds the
        // stands. If no root has the fan, `First` throws.
        var fan = f.Runtime.Roots.Select(r => r.FindInDescendants("Fan0_0")).First(n => n != null)!;
        var parts = fan.Children.Select(c => c.Name).ToList();
        foreach (var part in new[] { "Shirt", "Head", "Hair", "Eye", "Arm", "Hand" }) Assert.Contains(part, parts);
        var head = fan.Find("Head")!;
        // Hands above the shoulders: a cheer.
        Assert.All(fan.Children.Where(c => c.Name == "Hand"), h => Assert.True(h.Position.y > fan.Position.y + 0.3f));
        Assert.True(head.Position.y > fan.Find("Shirt")!.Position.y);
    }
}
