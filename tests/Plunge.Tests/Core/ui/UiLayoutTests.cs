/*
 * Checks where the UI layout puts things and how alpha and gradients blend. The layout tests build
 * a node tree inside a Headless run, then read the laid-out items or ask whether a point hits the
 * UI. The canvas measures 540×960 units, with y growing upwards from the bottom. The last tests
 * need no runtime and check clamped values and gradients directly.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class UiLayoutTests
{
    /// <summary>A screen canvas with a 200×80 button anchored at the top centre, 100 units down.</summary>
    static (Button button, Image image) BuildButton(Runtime r, SceneNode? parent = null)
    {
        var canvasNode = r.CreateNode("Canvas", parent);
        canvasNode.AddComponent<Canvas>();
        var node = r.CreateNode("Start", canvasNode);
        // The anchor also serves as the pivot, so -100 places the button's top edge and its centre
        // lies 40 lower, 140 units below the top.
        node.AddComponent<RectTransform>().Place(new Vec2(0.5f, 1f), new Vec2(200f, 80f), new Vec2(0f, -100f));
        var image = node.AddComponent<Image>();
        return (node.AddComponent<Button>(), image);
    }

    /// <summary>
    /// The expected scale is the geometric mean of the width and height ratios: 540×480 gives √(1 ×
    /// 0.5) ≈ 0.7071, which puts the centre about 99 pixels below the top, at y ≈ 381.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270f, 820f, 1f)]
    [InlineData(1080, 1920, 540f, 1640f, 2f)]
    [InlineData(540, 480, 270f, 480f - 140f * 0.70710677f, 0.70710677f)] // wide: the blend of both ratios
    public void The_canvas_scales_from_the_reference_size(int w, int h, float cx, float cy, float scale)
    {
        Button? button = null;
        using var hl = new Headless(r => button = BuildButton(r).button);
        hl.Runtime.ScreenWidth = w;
        hl.Runtime.ScreenHeight = h;
        hl.Step();
        Vec2 centre = hl.Runtime.Ui.ScreenCenter(button!.Node)!.Value;
        Assert.Equal(cx, centre.x, 2);
        Assert.Equal(cy, centre.y, 2);
        var item = Assert.Single(hl.Runtime.Ui.Items);
        // Rect keeps its unscaled size; ToCanvas.ScaleX turns the width into pixels, 400 at scale
        // 2.
        Assert.Equal(200f * scale, item.Rect.Size.x * item.ToCanvas.ScaleX, 2);
    }

    [Fact]
    public void Alpha_groups_multiply_and_stretched_children_fill_their_parent()
    {
        using var h = new Headless(r =>
        {
            var canvas = r.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<AlphaGroup>().Alpha = 0.5f;
            var panel = r.CreateNode("Panel", canvas);
            panel.AddComponent<AlphaGroup>().Alpha = 0.5f;
            panel.AddComponent<RectTransform>().Stretch(Vec2.zero, Vec2.one, margin: 20f);
            panel.AddComponent<Image>().Color = Color.white.WithAlpha(0.8f);
        });
        h.Runtime.Ui.Layout();
        var item = Assert.Single(h.Runtime.Ui.Items);
        // Both groups and the image's own alpha count: 0.5 × 0.5 × 0.8 = 0.2. The margin comes off
        // both sides: 540 − 2 × 20 = 500 and 960 − 2 × 20 = 920.
        Assert.Equal(0.2f, item.Color.a, 5);
        Assert.Equal(500f, item.Rect.Size.x, 3);
        Assert.Equal(920f, item.Rect.Size.y, 3);
    }

    [Fact]
    public void A_turned_and_scaled_node_turns_its_rectangle_about_the_pivot()
    {
        Image? image = null;
        using var h = new Headless(r =>
        {
            var canvas = r.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            var arrow = r.CreateNode("Arrow", canvas);
            arrow.AddComponent<RectTransform>().Place(new Vec2(0.5f, 0.5f), new Vec2(100f, 10f), Vec2.zero);
            arrow.LocalEulerAngles = new Vec3(0f, 0f, 90f);
            arrow.LocalScale = new Vec3(2f, 2f, 1f);
            image = arrow.AddComponent<Image>();
        });
        // The arrow's right end now points up: 100 units (2 × 50) above the centre.
        Assert.True(h.Runtime.Ui.IsOverUi(new Vec2(270f, 480f + 95f)));
        // Scaled and turned, the arrow covers x 260 to 280 and y 380 to 580. Unturned it would
        // reach x 370 and this point would hit.
        Assert.False(h.Runtime.Ui.IsOverUi(new Vec2(270f + 60f, 480f)));
    }

    [Fact]
    public void Inactive_nodes_and_disabled_graphics_are_not_laid_out()
    {
        Image? image = null;
        using var h = new Headless(r => image = BuildButton(r).image);
        image!.Enabled = false;
        h.Runtime.Ui.Layout();
        Assert.Empty(h.Runtime.Ui.Items);
        // Enabled again first, so that the inactive canvas node alone empties the list.
        image.Enabled = true;
        image.Node.Parent!.SetActive(false);
        h.Runtime.Ui.Layout();
        Assert.Empty(h.Runtime.Ui.Items);
        Assert.Null(h.Runtime.Ui.ScreenCenter(image.Node));
    }

    /// <summary>
    /// NaN has its own case because Math.Clamp would let it through; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_and_alpha_stay_within_0_and_1(float value, float expected)
    {
        Assert.Equal(expected, new Image { FillAmount = value }.FillAmount);
        Assert.Equal(expected, new AlphaGroup { Alpha = value }.Alpha);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 1f, 0.5f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f)]
    [InlineData(0.75f, 0.5f, 1f, 0f)]
    [InlineData(2f, 0f, 1f, 0f)]
    public void A_gradient_blends_between_its_keys(float t, float r, float g, float b)
    {
        var yellow = new Color(1f, 1f, 0f);
        // The keys are given out of order on purpose. t = 0.25 is halfway from red to yellow, (1,
        // 0.5, 0); outside 0 to 1 the end colours hold.
        var gradient = new Gradient((1f, Color.green), (0f, Color.red), (0.5f, yellow));
        Color c = gradient.Evaluate(t);
        Assert.Equal((r, g, b), (MathF.Round(c.r, 4), MathF.Round(c.g, 4), MathF.Round(c.b, 4)));
    }

    /// <summary>Two keys at 0.5, blue given before green: up to 0.5 it blends to blue, after it from green.</summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0f, 0.5f)]
    [InlineData(0.5f, 0f, 0f, 1f)]
    [InlineData(0.6f, 0.2f, 1f, 0.2f)]
    public void Keys_of_equal_time_keep_the_order_they_were_given_in(float t, float r, float g, float b)
    {
        var blue = new Color(0f, 0f, 1f);
        // Sorting must keep blue ahead of green. At exactly 0.5 the earlier key, blue, wins; 0.6
        // is a fifth of the way from green to white, (0.2, 1, 0.2).
        var gradient = new Gradient((0.5f, blue), (1f, Color.white), (0f, Color.red), (0.5f, Color.green));
        Color c = gradient.Evaluate(t);
        Assert.Equal((r, g, b), (MathF.Round(c.r, 4), MathF.Round(c.g, 4), MathF.Round(c.b, 4)));
    }
}
