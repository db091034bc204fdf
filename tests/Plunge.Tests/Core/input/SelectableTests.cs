/*
 * Checks picking with a finger and dragging what was picked. Each test builds a Handle, which sets
 * up a touch scene with one selectable, draggable node and records its select and deselect events
 * in order. Scripted finger calls only queue input; the selection and the drag react to it in the
 * next Step. Screen positions come from projecting the node through the scene's camera, so a
 * finger placed there hits the node's collider.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class SelectableTests
{
    /// <summary>A handle: a sphere collider at (1, 2, 5), 15 from the camera, with a selectable and a drag on the node.</summary>
    sealed class Handle : IDisposable
    {
        public readonly TouchScene S;
        public SceneNode Node = null!;
        public Selectable Selectable = null!;
        public DragTranslate Drag = null!;
        public readonly List<string> Events = new();

        public Handle(bool deselectOnUp = true)
        {
            // TouchScene runs this callback inside its constructor, so the fields marked null! are
            // filled before the Handle constructor returns.
            S = new TouchScene(r =>
            {
                Node = r.CreateNode("Handle");
                Node.Position = new Vec3(1f, 2f, 5f);
                Node.AddComponent<SphereCollider>().IsTrigger = true;
                Selectable = Node.AddComponent<Selectable>();
                Selectable.DeselectOnUp = deselectOnUp;
                Selectable.Selected += f => Events.Add($"select {f.Index}");
                Selectable.Deselected += () => Events.Add("deselect");
                Drag = Node.AddComponent<DragTranslate>();
                // Ties the drag to the finger that holds the selection; other fingers do not move
                // the node.
                Drag.RequiredSelectable = Selectable;
            });
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void A_press_on_the_collider_selects_and_that_fingers_up_deselects()
    {
        using var h = new Handle();
        // Both fingers go down in the same frame, and only the one on the collider may select.
        h.S.Fingers.Down(1, new Vec2(10f, 10f)); // misses
        h.S.Fingers.Down(0, h.S.ScreenOf(h.Node));
        h.S.Step();
        Assert.Equal(new[] { "select 0" }, h.Events);
        Assert.Equal(0, h.Selectable.SelectingFinger!.Index);

        h.S.Fingers.Up(1); // another finger's up changes nothing
        h.S.Step();
        Assert.True(h.Selectable.IsSelected);

        h.S.Fingers.Up(0);
        h.S.Step();
        Assert.Equal(new[] { "select 0", "deselect" }, h.Events);
        Assert.False(h.Selectable.IsSelected);
    }

    [Fact]
    public void Without_deselect_on_up_it_stays_selected_but_no_finger_holds_it()
    {
        using var h = new Handle(deselectOnUp: false);
        h.S.Fingers.Tap(0, h.S.ScreenOf(h.Node));
        // A tap needs two frames, one for the press and one for the release.
        h.S.Step(2);
        Assert.Equal(new[] { "select 0" }, h.Events);
        Assert.True(h.Selectable.IsSelected);
        // Selection and holding are separate: the node stays selected after the finger that
        // selected it has gone.
        Assert.Null(h.Selectable.SelectingFinger);
    }

    public static TheoryData<string> NotPickable => new() { "over ui", "disabled", "inactive node", "other layer" };

    /// <summary>
    /// Each case blocks the pick in one way and expects no event. The block is then lifted and a
    /// new finger presses, which shows that the obstacle alone was the cause.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotPickable))]
    public void A_press_does_not_select_what_cannot_be_picked(string why)
    {
        using var h = new Handle();
        switch (why)
        {
            case "over ui": h.S.Input.IsOverUi = _ => true; break;
            case "disabled": h.Selectable.Enabled = false; break;
            case "inactive node": h.Node.SetActive(false); break;
            case "other layer": h.S.Input.SelectLayerMask = Layers.Mask("Controls"); break;
        }
        h.S.Fingers.Down(0, h.S.ScreenOf(h.Node));
        h.S.Step();
        Assert.Empty(h.Events);
        // For "other layer" the mask still admits only "Controls", so the node moves to that layer
        // instead of the mask being reset. In the other cases the layer change makes no difference
        // to the pick.
        h.Node.LayerName = "Controls";
        h.Node.SetActive(true);
        h.Selectable.Enabled = true;
        h.S.Input.IsOverUi = null;
        h.S.Fingers.Up(0);
        h.S.Fingers.Down(1, h.S.ScreenOf(h.Node));
        h.S.Step(2);
        // Finger 1 is still down, so no deselect follows.
        Assert.Equal(new[] { "select 1" }, h.Events);
    }

    [Fact]
    public void Colliders_without_a_selectable_do_not_hide_one_behind_or_around_them()
    {
        using var h = new Handle();
        var body = h.S.Runtime.CreateNode("Diver body");
        body.Position = h.Node.Position;
        // A ray from the camera meets the capsule's surface before the handle. A pick that stopped
        // at the nearest collider would find no selectable.
        body.AddComponent<CapsuleCollider>().Radius = 2f; // the handle sits inside it
        h.S.Fingers.Down(0, h.S.ScreenOf(h.Node));
        h.S.Step();
        Assert.Equal(new[] { "select 0" }, h.Events);
    }

    [Fact]
    public void Hiding_a_held_selectable_deselects_it()
    {
        using var h = new Handle();
        h.S.Fingers.Down(0, h.S.ScreenOf(h.Node));
        h.S.Step();
        h.Selectable.Enabled = false;
        // No step lies between disabling and this check, so the deselect is raised at once. The
        // finger's later release must not raise a second one.
        Assert.Equal(new[] { "select 0", "deselect" }, h.Events);
        h.S.Fingers.Up(0);
        h.S.Step();
        Assert.Equal(2, h.Events.Count);
    }

    [Fact]
    public void A_drag_moves_the_node_under_its_finger_at_the_same_camera_depth()
    {
        using var h = new Handle();
        Vec2 start = h.S.ScreenOf(h.Node);
        float depth = h.S.Camera.WorldToScreenPoint(h.Node.Position).z;
        h.S.Fingers.Down(0, start);
        h.S.Step();
        // The offsets add up: relative to the start the finger is at (40, -25), then (30, 35),
        // then (150, 40).
        var moves = new[] { new Vec2(40f, -25f), new Vec2(-10f, 60f), new Vec2(120f, 5f) };
        Vec2 at = start;
        foreach (var m in moves)
        {
            at += m;
            h.S.Fingers.Move(0, at);
            h.S.Step();
            Vec3 screen = h.S.Camera.WorldToScreenPoint(h.Node.Position);
            Assert.Equal(depth, screen.z, 3);
            // Projecting the node back must give the finger's position to within a twentieth of a
            // pixel.
            Assert.True(Vec2.Distance(at, new Vec2(screen.x, screen.y)) < 0.05f, $"under the finger at {at}");
        }

        h.S.Fingers.Up(0);
        h.S.Step();
        Vec3 released = h.Node.Position;
        h.S.Fingers.Down(1, new Vec2(10f, 10f)); // a finger elsewhere drags nothing
        h.S.Step();
        h.S.Fingers.Move(1, new Vec2(200f, 200f));
        h.S.Step();
        Assert.Equal(released, h.Node.Position);
    }

    [Fact]
    public void The_frames_updates_already_see_the_dragged_position()
    {
        var seen = new List<Vec3>();
        using var h = new Handle();
        var probe = h.Node.AddComponent<Probe>();
        probe.OnUpdate = p => seen.Add(p.Node.Position);
        h.S.Fingers.Down(0, h.S.ScreenOf(h.Node));
        h.S.Step();
        h.S.Fingers.Move(0, h.S.ScreenOf(h.Node) + new Vec2(50f, 0f));
        h.S.Step();
        // The last update saw the same position the node has after the frame, so the drag is
        // applied before that frame's updates. Applied later, it would leave the probe one frame
        // behind.
        Assert.Equal(h.Node.Position, seen[^1]);
        Assert.NotEqual(seen[0], seen[^1]);
    }
}
