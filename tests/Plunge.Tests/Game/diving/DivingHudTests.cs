/*
 * Checks the interface as it is drawn, mostly through `Ui.Items`, the draw list in which later
 * entries cover earlier ones. `RectOf`, `Covering` and `IndexOf` turn that list into rectangles,
 * overlaps and draw order for the tests. The list must be current when they read it, so tests
 * either call `Layout` or step frames first. Screen positions and canvas units are compared
 * directly, for a canvas of 540 by 960.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class DivingHudTests
{
    [Theory]
    [InlineData("diving", "UI", "ArrowCanvas/Start")]
    [InlineData("diving", "Game UI", "Finish/Card/Next")]
    [InlineData("diving", "Game UI", "Fail/Card/Retry")]
    [InlineData("diving-replay", "UI", "ReplayDeck/Play")]
    [InlineData("diving-replay", "UI", "ReplayDeck/Forward")]
    public void A_button_draws_its_shadow_under_a_rounded_face_that_darkens_while_pressed(string scene, string canvas, string path)
    {
        using var f = new DivingLevelFixture(scene: scene);
        var node = f.Runtime.Find(canvas)!.Find(path)!;
        // The result panels wait hidden; show the one under test.
        for (var p = node; p != null; p = p.Parent) p.SetActive(true);
        // The button is looked up only after its parents are switched on, as a hidden panel would
        // put nothing in the draw list.
        var button = node.GetComponent<Button>()!;
        var ui = f.Runtime.Ui;
        ui.Layout();
        int shadow = IndexOf(ui, node.Find("Shadow")!.GetComponent<Image>()!);
        int face = IndexOf(ui, (Image)button.TargetGraphic!);
        // A missing item has index -1, so requiring the shadow to be at 0 or later and the face
        // after it also proves that both are drawn.
        Assert.True(shadow >= 0 && face > shadow, $"shadow drawn at {shadow}, face at {face}");
        Assert.Equal(ImageShape.Rounded, ((Image)button.TargetGraphic!).Shape);

        // Presses at the node's centre and lays out again, because the pressed state is read from
        // the draw items. Only the face may take it; the shadow keeps its colour.
        ui.PointerDown(0, ui.ScreenCenter(node)!.Value);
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
        Assert.Equal(ImageShape.Rounded, ui.Find("ArrowCanvas/Dial/Face")!.GetComponent<Image>()!.Shape);
    }

    static UiRect RectOf(Runtime runtime, SceneNode node)
    {
        var ui = runtime.Ui;
        foreach (var item in ui.Items)
            if (item.Graphic!.Node == node)
            {
                // The mapping to the canvas may swap the corners, so the smaller and larger
                // coordinates are picked again for each axis.
                Vec2 a = item.ToCanvas.Apply(item.Rect.Min), b = item.ToCanvas.Apply(item.Rect.Max);
                return new UiRect(new Vec2(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y)), new Vec2(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y)));
            }
        // Fails loudly for a node that isn't in the draw list, where an empty rectangle would make
        // the overlap checks pass for nothing.
        throw new InvalidOperationException($"{node.Name} is not drawn");
    }

    /// <summary>
    /// Strict comparisons: boxes that only touch, such as x from 0 to 10 and from 10 to 20, don't
    /// overlap.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.Min.x < b.Max.x && b.Min.x < a.Max.x && a.Min.y < b.Max.y && b.Min.y < a.Max.y;

    /// <summary>The visible interface items below <paramref name="node"/> drawn over any part of <paramref name="box"/>.</summary>
    static string[] Covering(Runtime runtime, SceneNode node, UiRect box)
    {
        var covering = new List<string>();
        foreach (var item in runtime.Ui.Items)
        {
            var at = item.Graphic!.Node;
            // Items at 2 percent alpha or less count as not drawn, so a bar can get out of the way
            // either by moving or by fading.
            if (!Under(at, node) || item.Color.a <= 0.02f) continue;
            Vec2 a = item.ToCanvas.Apply(item.Rect.Min), b = item.ToCanvas.Apply(item.Rect.Max);
            var rect = new UiRect(new Vec2(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y)), new Vec2(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y)));
            if (Overlap(rect, box)) covering.Add($"{at.Name} {rect.Min}-{rect.Max} alpha {item.Color.a:0.00}");
        }
        return covering.ToArray();
    }

    static bool Under(SceneNode? n, SceneNode node)
    {
        // Starts at the node itself, so a panel's own graphic counts along with those of its
        // children.
        for (; n != null; n = n.Parent)
            if (n == node) return true;
        return false;
    }

    // A disc on the prompt's lower edge is cleared by the prompt taking the progress bar's place; one in its middle,
    // which no such move clears, by fading the prompt.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void A_handle_dragged_up_under_the_bars_is_never_drawn_over_and_they_come_back_once_it_leaves(float into, bool promptStaysShown)
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        var r = f.Runtime;
        var progress = r.Find("UI")!.Find("Progress")!;
        var prompt = r.Find("Game UI")!.Find("PosePrompt")!;
        // Both rectangles are taken before the drag. They say later where the prompt stood and
        // where the bars must return to.
        var barAtRest = RectOf(r, progress.Find("Bar")!);
        var promptAtRest = RectOf(r, prompt);
        var control = f.World.Controls.First(c => c.Node == f.World.Girl1.C0);
        var start = PoseHandleTests.ScreenOf(r, control.Node.Position);
        // `into` is the share of the prompt's height above its lower edge: 0 aims at the edge and
        // 0.5 at the middle.
        var goal = new Vec2(promptAtRest.Center.x, promptAtRest.Min.y + into * promptAtRest.Size.y);
        // Up under the prompt a little at a time, then held there while the camera settles.
        f.Input.Down(0, start);
        f.H.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Ten equal moves with a frame after each, so handle, camera and bars can react on the
            // way; the last one lands on the goal itself.
            f.Input.Move(0, start + (goal - start) * (i / 10f));
            f.H.Step();
        }
        f.H.Step(20);

        // The handle is where the finger took it, its disc (at its grabbed size: 110 canvas units at 0.004 a unit,
        // swollen by 1.3) over where the prompt stood.
        var disc = PoseHandleTests.ScreenOf(r, control.Node.Position);
        // Projects a point one radius above the handle along the camera's up axis and takes the
        // difference in y. In the world that is 110 * 0.004 * 0.5 * 1.3 = 0.286 units.
        float radius = PoseHandleTests.ScreenOf(r, control.Node.Position + r.MainCamera!.Node.Rotation * new Vec3(0f, 110f * 0.004f * 0.5f * 1.3f, 0f)).y - disc.y;
        var discBox = new UiRect(disc - new Vec2(radius, radius), disc + new Vec2(radius, radius));
        // Makes sure the disc really reached the prompt's old place; otherwise the empty results
        // below would prove nothing.
        Assert.True(Vec2.Distance(disc, goal) < 20f && Overlap(discBox, promptAtRest), $"the handle is at {disc}, the prompt stood at {promptAtRest.Min}-{promptAtRest.Max}");
        // An empty result may mean that the prompt moved or that it faded. The search of the whole
        // canvas below tells the two apart.
        Assert.Empty(Covering(r, prompt, discBox));
        Assert.Empty(Covering(r, progress, discBox));
        // Where it can, the prompt stays in sight with its time bar.
        Assert.Equal(promptStaysShown, Covering(r, prompt, new UiRect(Vec2.zero, new Vec2(540f, 960f))).Length > 0);

        // Taken down well below them, the bars come home.
        var below = new Vec2(goal.x, promptAtRest.Min.y - 250f);
        for (int i = 1; i <= 10; i++)
        {
            f.Input.Move(0, goal + (below - goal) * (i / 10f));
            f.H.Step();
        }
        // The finger is still down here, so the bars must come back because the handle left them
        // and not because it was let go.
        f.H.Step(30);
        Assert.Equal(barAtRest.Min.y, RectOf(r, progress.Find("Bar")!).Min.y, 1);
        Assert.Equal(promptAtRest.Min.y, RectOf(r, prompt).Min.y, 1);
        // The position alone isn't enough, as a faded bar would have the right rectangle too;
        // `Covering` skips those, so a hit means it is visible again.
        Assert.NotEmpty(Covering(r, prompt, promptAtRest));
        Assert.NotEmpty(Covering(r, progress, barAtRest));
        f.Input.Up(0);
        f.H.Step();
    }

    [Fact]
    public void At_540_by_960_the_dial_is_on_screen_clear_of_DIVE_and_the_hint_clear_of_both()
    {
        using var f = new DivingLevelFixture();
        var ui = f.Runtime.Find("UI")!;
        f.Runtime.Ui.Layout();
        var face = RectOf(f.Runtime, ui.Find("ArrowCanvas/Dial/Face")!);
        var dive = RectOf(f.Runtime, ui.Find("ArrowCanvas/Start/Face")!);
        var hint = RectOf(f.Runtime, ui.Find("ArrowCanvas/Hint")!);
        // The width is checked against the canvas first, since a dial pushed off the side would
        // also be clear of the button.
        Assert.True(face.Min.x >= 0f && face.Max.x <= 540f, $"the dial spans x {face.Min.x} to {face.Max.x}");
        Assert.False(Overlap(face, dive), $"dial {face.Min}-{face.Max} under DIVE! {dive.Min}-{dive.Max}");
        Assert.False(Overlap(hint, face) || Overlap(hint, dive), $"hint {hint.Min}-{hint.Max}");
    }

    [Fact]
    public void The_replay_shows_no_level_pill_and_its_PAUSE_caption_leaves_room_in_its_button()
    {
        using var f = new DivingLevelFixture(scene: "diving-replay");
        var ui = f.Runtime.Find("UI")!;
        f.Runtime.Ui.Layout();
        var pill = ui.Find("LevelLabel")!;
        // No item at all passes too: the pill may be left out of the draw list or be drawn fully
        // transparent, and both look the same.
        Assert.All(f.Runtime.Ui.Items.Where(i => i.Graphic!.Node == pill), i => Assert.True(i.Color.a <= 0.002f));
        var pause = ui.Find("ReplayDeck/Pause")!;
        // The caption may take up to three quarters of this: 127.5 of 170, against 32 * 5 * 0.7 =
        // 112, with a capital reckoned at 0.7 of the font size.
        float width = pause.GetComponent<RectTransform>()!.SizeDelta.x;
        // Five capitals at a line height of 32 come to about 110 units of the button's 170.
        Assert.True(pause.Find("Caption")!.GetComponent<Label>()!.FontSize * 5 * 0.7f < width * 0.75f);
    }

    [Fact]
    public void The_tape_mark_stays_clear_of_the_scene_menu_button_in_the_top_right_corner()
    {
        using var f = new DivingLevelFixture(scene: "diving-replay");
        var mark = f.Runtime.Find("UI")!.Find("TapeMark")!;
        // The right edge is the centre plus half the width. This adds canvas units to a screen
        // position, so it relies on one pixel to the unit.
        float right = f.Runtime.Ui.ScreenCenter(mark)!.Value.x + mark.GetComponent<RectTransform>()!.SizeDelta.x / 2f;
        Assert.True(right <= f.Runtime.ScreenWidth - 48f, $"the mark reaches x = {right}");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)] // from the third level one diver dives, chosen at random
    [InlineData(2, 1)]
    public void After_a_win_every_dolphin_and_its_number_are_on_screen(int storedLevel, int seed)
    {
        using var f = new DivingLevelFixture(storedLevel, seed);
        f.Dive(40f, (true, true), (true, true), (true, true));
        // Waits for the win panel, with a limit of 1500 frames so that a dive that never finishes
        // fails and doesn't hang.
        Assert.True(f.H.StepUntil(() => f.World.Finish.Node.ActiveSelf, 1500));
        f.H.Step(240); // the last rises after at most 1 s, and takes 0.9 s
        var camera = f.Runtime.MainCamera!;
        foreach (var d in f.World.Dolphines.GetComponentsInChildren<GameDolphin>())
            foreach (var part in new[] { d.Node, d.Node.Find("Sign")! })
            {
                var p = camera.WorldToScreenPoint(part.Position);
                // z must be positive, as a point behind the camera can also project inside the
                // screen. The points are centres, so 40 pixels at each side leave room for the
                // width of the figure and its sign.
                Assert.True(p.z > 0f && p.x > 40f && p.x < f.Runtime.ScreenWidth - 40f && p.y > 0f && p.y < f.Runtime.ScreenHeight,
                    $"{d.Node.Name}/{part.Name} is drawn at {p}");
            }
    }

    [Theory]
    [InlineData(true, 8)]    // 2 from the arrow and 6 good poses
    [InlineData(false, 6)]   // the middle area missed: 2 and 4 good poses
    public void The_win_panel_counts_the_score_up_from_0_within_a_second_and_a_half_of_showing(bool middle, int score)
    {
        using var f = new DivingLevelFixture(0, 0);
        f.Dive(40f, (true, true), (middle, middle), (true, true));
        Assert.True(f.H.StepUntil(() => f.World.Finish.Node.ActiveSelf, 1500));
        var label = f.World.Finish.Node.Find("Card/Score")!.GetComponent<Label>()!;
        // One frame after the panel appears the label must still read 0, so the final score never
        // flashes up first.
        f.H.Step();
        Assert.Equal("SCORE 0", label.Text);
        var seen = new List<int> { 0 };
        for (int frame = 0; frame < 120; frame++)   // 2 s at 0.75 game time: 1.5 s
        {
            f.H.Step();
            int n = int.Parse(label.Text["SCORE ".Length..]);
            // Only changes are recorded. The list must end up as 0, 1, 2 and so on to the score,
            // so a skipped number, a step back or a count still running at the end all fail.
            if (n != seen[^1]) seen.Add(n);
        }
        Assert.Equal(Enumerable.Range(0, score + 1), seen);
    }

    static int IndexOf(UiSystem ui, Graphic g)
    {
        for (int i = 0; i < ui.Items.Count; i++)
            if (ui.Items[i].Graphic == g) return i;
        // -1 means the graphic isn't in the draw list; callers have to rule it out before they use
        // the result as an index.
        return -1;
    }
}
