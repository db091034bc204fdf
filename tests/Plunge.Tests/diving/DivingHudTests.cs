/*
 * Checks the diving interface through the list of items that a layout pass produces, not through
 * rendered pixels. Each test loads a level with DivingLevelFixture, finds nodes by path under the
 * UI root and reads their drawing order, shape, pressed state or place on the screen.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class DivingHudTests
{
    [Theory]
    [InlineData("diving", "ArrowCanvas/Start")]
    [InlineData("diving", "Finish/Card/Next")]
    [InlineData("diving", "Fail/Card/Retry")]
    [InlineData("diving-replay", "ReplayDeck/Play")]
    [InlineData("diving-replay", "ReplayDeck/Forward")]
    public void A_button_draws_its_shadow_under_a_rounded_face_that_darkens_while_pressed(string scene, string path)
    {
        using var f = new DivingLevelFixture(scene: scene);
        var node = f.Runtime.Find("UI")!.Find(path)!;
        // The result panels wait hidden; show the one under test.
        for (var p = node; p != null; p = p.Parent) p.SetActive(true);
        var button = node.GetComponent<Button>()!;
        var ui = f.Runtime.Ui;
        // The items are read from the layout, so it has to run after the panels are switched on.
        ui.Layout();
        int shadow = IndexOf(ui, node.Find("Shadow")!.GetComponent<Image>()!);
        int face = IndexOf(ui, (Image)button.TargetGraphic!);
        // A later item is drawn over an earlier one. The first condition also rejects -1, which
        // means that the shadow is not drawn.
        Assert.True(shadow >= 0 && face > shadow, $"shadow drawn at {shadow}, face at {face}");
        Assert.Equal(ImageShape.Rounded, ((Image)button.TargetGraphic!).Shape);

        ui.PointerDown(0, ui.ScreenCenter(node)!.Value);
        // The press shows in the items after another layout, and both indices are looked up again
        // in that new list.
        ui.Layout();
        Assert.True(ui.Items[IndexOf(ui, (Image)button.TargetGraphic!)].Pressed);
        Assert.False(ui.Items[IndexOf(ui, node.Find("Shadow")!.GetComponent<Image>()!)].Pressed);
    }

    [Fact]
    public void Panels_given_a_corner_radius_are_drawn_rounded()
    {
        using var f = new DivingLevelFixture();
        var ui = f.Runtime.Find("UI")!;
        Assert.Equal(ImageShape.Rounded, ui.Find("LevelLabel")!.GetComponent<Image>()!.Shape);
        Assert.Equal(ImageShape.Rounded, ui.Find("Clock")!.GetComponent<Image>()!.Shape);
        Assert.Equal(ImageShape.Ellipse, ui.Find("ArrowCanvas/Dial/Face")!.GetComponent<Image>()!.Shape);
    }

    [Fact]
    public void The_tape_mark_stays_clear_of_the_scene_menu_button_in_the_top_right_corner()
    {
        using var f = new DivingLevelFixture(scene: "diving-replay");
        var mark = f.Runtime.Find("UI")!.Find("TapeMark")!;
        // The right edge is the centre plus half the width; 48 pixels at the screen's edge must
        // stay free.
        float right = f.Runtime.Ui.ScreenCenter(mark)!.Value.x + mark.GetComponent<RectTransform>()!.SizeDelta.x / 2f;
        Assert.True(right <= f.Runtime.ScreenWidth - 48f, $"the mark reaches x = {right}");
    }

    /// <summary>
    /// Gives the graphic's place in the drawing order, or -1 when it is not among the items.
    /// </summary>
    static int IndexOf(UiSystem ui, Graphic g)
    {
        for (int i = 0; i < ui.Items.Count; i++)
            if (ui.Items[i].Graphic == g) return i;
        return -1;
    }
}
