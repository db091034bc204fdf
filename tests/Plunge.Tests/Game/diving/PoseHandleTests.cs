/*
 * Drives the pose handles of the diving level with a simulated finger and checks picking up,
 * dragging, tint, drawn size and the report of a good pose. A test that needs a live handle starts
 * the dive, steps until an area shows the handles, presses at the handle's projected screen
 * position and steps a frame, so that the input is taken in. Some then set the node's local
 * position directly, which gives an exact distance to the target. The last two tests look at how
 * handles are rendered.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class PoseHandleTests
{
    internal static Vec2 ScreenOf(Runtime r, Vec3 world)
    {
        var p = r.MainCamera!.WorldToScreenPoint(world);
        return new Vec2(p.x, p.y);
    }

    /// <summary>
    /// Two radii give the report hysteresis. In the trace, 0.29 is inside 0.3 and reports; 0.4 then
    /// 0.2 add nothing, because 0.4 did not pass 0.5; 0.6 re-arms the handle, so the next 0.2
    /// reports a second time. With one radius, a finger trembling at 0.3 would set off impact after
    /// impact.
    /// </summary>
    [Fact]
    public void A_held_handle_reports_once_within_0_3_and_again_only_after_leaving_0_5()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        var area = f.World.ActiveArea!;
        var control = f.World.Controls.First(c => c.Node == f.World.Girl1.C0);
        var haptics = f.Runtime.Haptics;

        f.Input.Down(0, ScreenOf(f.Runtime, control.Node.Position));
        f.H.Step();
        Assert.True(control.Selected);

        int impacts = haptics.LightImpacts;
        void HoldAt(float distance)
        {
            // Straight up from the target, in the handle's plane.
            control.Node.LocalPosition = area.C0 + new Vec3(0f, distance, 0f);
            f.H.Step();
        }

        HoldAt(0.29f);
        Assert.True(f.World._c0Good);
        Assert.False(f.World._c1Good);
        Assert.Equal(impacts + 1, haptics.LightImpacts);
        var tint = control.Gradient.Evaluate(0.29f);
        Assert.True(MathF.Abs(tint.r - control.Image.Color.r) + MathF.Abs(tint.g - control.Image.Color.g) < 0.01f);

        HoldAt(0.4f);
        HoldAt(0.2f);
        Assert.Equal(impacts + 1, haptics.LightImpacts);

        HoldAt(0.6f);
        HoldAt(0.2f);
        Assert.Equal(impacts + 2, haptics.LightImpacts);

        f.Input.Up(0);
        f.H.Step();
        Assert.False(control.Selected);
    }

    [Fact]
    public void A_grabbed_handle_pops_its_disc_larger_settles_while_held_and_eases_back_when_let_go_and_only_the_picture_changes()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        var control = f.World.Controls.First(c => c.Node == f.World.Girl1.C0);
        var face = control.Image.Node.Parent!;
        var scale = face.LocalScale;
        // Reads the scale the interface really draws with. The node's scale and the collider
        // radius are checked apart from it and must stay fixed, so the pop does not change where
        // the handle can be grabbed.
        float Drawn() => f.Runtime.Ui.Items.Single(i => i.Graphic == control.Image).ToCanvas.ScaleX;
        Assert.Equal(1f, Drawn(), 4);

        f.Input.Down(0, ScreenOf(f.Runtime, control.Node.Position));
        f.H.Step();
        Assert.True(control.Selected);
        Assert.Equal(1, f.Runtime.Audio.Count("grab"));
        Assert.Equal(1.35f, Drawn(), 3);                 // the frame it is taken
        f.H.Step(30);
        Assert.Equal(1.15f, Drawn(), 2);                 // held: a little larger
        Assert.Equal(scale, face.LocalScale);
        Assert.Equal(0.35f, control.Node.GetComponent<SphereCollider>()!.Radius);

        f.Input.Up(0);
        f.H.Step();
        // One frame after release the size must lie between rest and held; a snap back to 1 would
        // fall below 1.001. Thirty frames later it is exactly 1.
        Assert.InRange(Drawn(), 1.001f, 1.15f);          // easing back
        f.H.Step(30);
        Assert.Equal(1f, Drawn());
        Assert.Equal(scale, face.LocalScale);
    }

    /// <summary>
    /// The rows lie 0.01 on either side of the limit. This uses C1 and moves it along z, so the
    /// limit is shown for the second handle and another direction.
    /// </summary>
    [Theory]
    [InlineData(0.31f, false)]
    [InlineData(0.29f, true)]
    public void A_good_pose_is_closer_than_0_3_to_the_target(float distance, bool good)
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        var area = f.World.ActiveArea!;
        var control = f.World.Controls.First(c => c.Node == f.World.Girl1.C1);
        f.Input.Down(0, ScreenOf(f.Runtime, control.Node.Position));
        f.H.Step();
        Assert.True(control.Selected);
        int impacts = f.Runtime.Haptics.LightImpacts;
        control.Node.LocalPosition = area.C1 + new Vec3(0f, 0f, distance);   // along the handle's plane
        f.H.Step();
        Assert.Equal(good, f.World._c1Good);
        Assert.Equal(impacts + (good ? 1 : 0), f.Runtime.Haptics.LightImpacts);
        Assert.False(f.World._c0Good);
    }

    /// <summary>
    /// Sums the differences of red, green and blue; alpha is left out.
    /// </summary>
    static void SameColour(Color expected, Color actual, string what) =>
        Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) < 1e-4f,
            $"{what}: {actual} instead of {expected}");

    [Fact]
    public void Showing_hiding_and_picking_up_a_handle_turn_it_to_the_far_colour()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        var area = f.World.ActiveArea!;
        var control = f.World.Controls.First(c => c.Node == f.World.Girl1.C0);
        var far = control.Gradient.Evaluate(1f);
        var near = control.Gradient.Evaluate(0.1f);
        Color atPickUp = default;
        // Takes the colour inside the event, because the handle lies 0.1 from its target and may
        // be tinted by that distance again before the frame ends. The second pick-up overwrites
        // what the first one stored.
        control.Node.GetComponent<Selectable>()!.Selected += _ => atPickUp = control.Image.Color;

        f.Input.Down(0, ScreenOf(f.Runtime, control.Node.Position));
        f.H.Step();
        control.Node.LocalPosition = area.C0 + new Vec3(0f, 0.1f, 0f);
        f.H.Step();
        f.Input.Up(0);
        f.H.Step();
        SameColour(near, control.Image.Color, "let go near the target");

        f.Input.Down(0, ScreenOf(f.Runtime, control.Node.Position));
        f.H.Step();
        Assert.True(control.Selected);
        SameColour(far, atPickUp, "picked up again");
        f.Input.Up(0);
        f.H.Step();

        // Painted near by hand before the area ends, and again before the next begins, so the far
        // colour found afterwards must have been set by the hiding and by the showing.
        control.Image.Color = near;
        f.StepUntilAreaEnds();
        SameColour(far, control.Image.Color, "hidden at the end of the area");
        control.Image.Color = near;
        f.StepUntilArea();
        SameColour(far, control.Image.Color, "shown for the next area");
    }

    /// <summary>
    /// The plane is local x = 0. Ten moves of (-8, 12) add up to (-80, 120) pixels; x must stay 0
    /// to three decimals after each, while the handle ends more than 0.2 from where it was.
    /// </summary>
    [Fact]
    public void A_dragged_handle_follows_the_finger_and_stays_in_its_parents_plane()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        var control = f.World.Controls.First(c => c.Node == f.World.Girl1.C1);
        var start = ScreenOf(f.Runtime, control.Node.Position);
        f.Input.Down(0, start);
        f.H.Step();
        Assert.True(control.Selected);
        var before = control.Node.LocalPosition;
        for (int i = 1; i <= 10; i++)
        {
            f.Input.Move(0, start + new Vec2(-8f * i, 12f * i));
            f.H.Step();
            Assert.Equal(0f, control.Node.LocalPosition.x, 3);
        }
        Assert.True(Vec3.Distance(before, control.Node.LocalPosition) > 0.2f);
        f.Input.Up(0);
        f.H.Step();
    }

    [Fact]
    public void Hidden_handles_cannot_be_picked_up()
    {
        using var f = new DivingLevelFixture();
        var control = f.World.Controls[0];
        f.Input.Down(0, ScreenOf(f.Runtime, control.Node.Position));
        f.H.Step();
        Assert.False(control.Selected);
        Assert.False(control.Image.Enabled);
    }

    [Fact]
    public void Once_the_start_panel_has_faded_a_press_where_its_button_was_picks_up_a_handle()
    {
        using var f = new DivingLevelFixture();
        f.H.Step(30);                                  // the player looks first, then taps DIVE!
        var strip = f.Runtime.Ui.ScreenCenter(f.Runtime.Find("UI")!.Find("ArrowCanvas/Start")!)!.Value;
        f.Input.Down(0, strip);
        f.H.Step();
        f.Input.Up(0);
        f.H.Step();
        Assert.True(f.World.Started);
        f.StepUntilArea();
        Assert.True(f.H.StepUntil(() => f.World.ArrowCanvas.Alpha == 0f, 120));

        // Bring the handle under the strip, on the plane it moves in.
        var control = f.World.Controls.First(c => c.Node == f.World.Girl1.C0);
        var parent = control.Node.Parent!;
        var ray = f.Runtime.MainCamera!.ScreenPointToRay(strip);
        Vec3 normal = parent.Rotation * Vec3.right;
        // Intersects the ray with the handle's plane: the plane's distance along the normal,
        // divided by how much of it the ray covers per unit. With the plane 6 away and 0.5 covered
        // per unit, the hit lies 12 units along the ray. The normal is the parent's x axis in
        // world space, and the ray must not run parallel to the plane, or the divisor is zero.
        float distance = Vec3.Dot(parent.Position - ray.origin, normal) / Vec3.Dot(ray.direction, normal);
        control.Node.Position = ray.origin + ray.direction * distance;
        f.H.Step();

        f.Input.Down(0, strip);
        f.H.Step();
        Assert.True(control.Selected);
        Assert.False(f.Runtime.Ui.IsOverUi(strip));
    }

    /// <summary>
    /// Controls[0] sits on a node of the first diver, who therefore gives a real distance. The
    /// second finds it on neither of her nodes and returns float.MaxValue, which no nearness limit
    /// accepts.
    /// </summary>
    [Fact]
    public void A_handle_on_neither_pose_node_is_infinitely_far()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        var stray = f.World.Controls[0];
        Assert.Equal(float.MaxValue, f.World.Girl2.OnCheckControl(stray));
        Assert.True(f.World.Girl1.OnCheckControl(stray) < 10f);
    }

    /// <summary>
    /// Both images share one source material, so a single mapping must serve them. Only the copy
    /// gets the depth test Always, which draws it over whatever stands in front; were the source
    /// changed, anything else using that material would show through the scene too.
    /// </summary>
    [Fact]
    public void Handles_share_one_overlay_copy_per_material_and_leave_the_source_alone()
    {
        using var h = new Headless(r =>
        {
            var node = r.CreateNode("Handle");
            node.AddComponent<Canvas>().WorldSpace = true;
            var a = node.AddComponent<Image>();
            var b = new SceneNode("B");
            b.SetParent(node);
            var bImage = b.AddComponent<Image>();
            var material = new Material(Material.UiShader);
            a.Material = material;
            bImage.Material = material;
            node.AddComponent<UIWorldSpaceOverlay>();
        });
        h.Step();
        var overlay = h.Runtime.Find("Handle")!.GetComponent<UIWorldSpaceOverlay>()!;
        var images = h.Runtime.Find("Handle")!.GetComponentsInChildren<Image>();
        Assert.Single(overlay.materialMappings);
        var (source, copy) = overlay.materialMappings.Single();
        Assert.All(images, i => Assert.Same(copy, i.Material));
        Assert.Equal(CompareFunction.Always, copy.DepthTest);
        Assert.NotEqual(CompareFunction.Always, source.DepthTest);
    }

    [Fact]
    public void A_billboard_carries_the_cameras_rotation()
    {
        using var f = new DivingLevelFixture();
        f.H.Step(5);
        var camera = f.Runtime.MainCamera!.Node;
        // The part that turns is the Handle child, not the pose node that gets dragged.
        var face = f.World.Girl1.C0.Find("Handle")!;
        Assert.True(Quat.Angle(camera.Rotation, face.Rotation) < 0.1f);
    }
}
