/*
 * Exercises buttons at two levels. ButtonTests puts one button with its caption and a spare cover
 * image into a Fixture, then calls the pointer methods of Ui directly, with positions in pixels on
 * a 540 × 960 screen. ButtonTouchTests goes through the input service: a ScriptedInput takes
 * fingers or keys, and Step delivers them. What the tests read from Ui.Items comes from a layout,
 * so one that presses, moves or fades something calls Layout or steps a frame before it looks.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class ButtonTests
{
    /// <summary>
    /// Gives each test a scene of its own. The button and cover are set while Headless is being
    /// constructed, and the click counter is hooked up only afterwards.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly Headless H;
        public Button Button = null!;
        public Image Cover = null!;
        public int Clicks;

        public Fixture()
        {
            H = new Headless(r =>
            {
                var canvas = r.CreateNode("Canvas");
                canvas.AddComponent<Canvas>();
                var node = r.CreateNode("Retry", canvas);
                node.AddComponent<RectTransform>().Place(new Vec2(0.5f, 0.5f), new Vec2(200f, 80f), Vec2.zero);
                node.AddComponent<Image>();
                var label = r.CreateNode("Text", node);
                label.AddComponent<Label>().Text = "Retry";
                Button = node.AddComponent<Button>();
                // Created after the button, so it lies above it and meets presses first where they
                // overlap. Here it sits in the lower-left corner, clear of the button; two tests
                // move it onto the centre.
                var cover = r.CreateNode("Cover", canvas);
                cover.AddComponent<RectTransform>().Place(new Vec2(0f, 0f), new Vec2(100f, 100f), Vec2.zero);
                Cover = cover.AddComponent<Image>();
            });
            Button.OnClick.AddListener(() => Clicks++);
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Middle of the screen and of the button, which spans x 170 to 370 and y 440 to 520.
    /// </summary>
    static readonly Vec2 Centre = new(270f, 480f);

    /// <summary>Where an item's rectangle lands on screen: its lower-left and upper-right corners.</summary>
    static (Vec2 Min, Vec2 Max) OnScreen(Runtime r, Graphic g)
    {
        // Single doubles as a check: a graphic with no item in the layout, or with more than one,
        // makes it throw.
        var item = r.Ui.Items.Single(i => i.Graphic == g);
        return (item.ToCanvas.Apply(item.Rect.Min), item.ToCanvas.Apply(item.Rect.Max));
    }

    [Fact]
    public void A_held_button_and_its_caption_shrink_to_92_percent_about_its_centre_but_it_still_takes_the_whole_press()
    {
        using var f = new Fixture();
        var r = f.H.Runtime;
        var face = f.Button.Node.GetComponent<Image>()!;
        var caption = f.Button.Node.Find("Text")!.GetComponent<Label>()!;
        Assert.Equal((new Vec2(170f, 440f), new Vec2(370f, 520f)), OnScreen(r, face));

        // x = 367 lies between the squashed edge at 362 and the full one at 370, so the release at
        // the same point below counts only if hits are tested against the unsquashed rectangle.
        r.Ui.PointerDown(0, Centre + new Vec2(97f, 0f));
        r.Ui.Layout();
        // 200 × 80 → 184 × 73.6, centred where it was.
        var (min, max) = OnScreen(r, face);
        Assert.Equal(178f, min.x, 3);
        Assert.Equal(443.2f, min.y, 3);
        Assert.Equal(362f, max.x, 3);
        Assert.Equal(516.8f, max.y, 3);
        // The caption was given no rectangle of its own and fills the button's, so equal corners
        // mean that it shrinks along.
        Assert.Equal(OnScreen(r, face), OnScreen(r, caption));

        r.Ui.PointerUp(0, Centre + new Vec2(97f, 0f));   // on the button as laid out, outside its squashed face
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void A_released_button_springs_back_past_its_size_and_settles_at_it_within_0_3_s()
    {
        using var f = new Fixture();
        var r = f.H.Runtime;
        var face = f.Button.Node.GetComponent<Image>()!;
        float Width() => OnScreen(r, face).Max.x - OnScreen(r, face).Min.x;
        r.Ui.PointerDown(0, Centre);
        f.H.Step(3);
        Assert.Equal(184f, Width(), 3);          // held: 92% however long
        r.Ui.PointerUp(0, Centre);
        r.Ui.Layout();
        Assert.Equal(184f, Width(), 3);          // let go, it starts from the squash
        var widths = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            // widths[i] is the width (i + 1) / 60 s after the release: index 5 is 0.1 s, where the
            // cosine is -1 and the width about 204.6.
            f.H.Step();
            widths.Add(Width());
        }
        // 1 − 0.08·e^(−t/0.08)·cos(2πt/0.2): through full size at 0.05 s, 2.3% over it at 0.1 s, settled by 0.3 s.
        Assert.Equal(200f * (1f + 0.08f * MathF.Exp(-1.25f)), widths[5], 1);
        Assert.True(widths.Max() > 204f, $"it springs back without overshoot: {widths.Max()}");
        // The first two samples, at 1/60 and 2/60 s, lie before the crossing at 0.05 s, so they
        // must still be under 200.
        Assert.True(widths.Take(2).All(w => w < 200f), "it jumps back to full size");
        // From index 18, at 19/60 s, the width is compared without tolerance: the spring has to
        // end at full size, not just decay towards it.
        Assert.All(widths.Skip(18), w => Assert.Equal(200f, w));
    }

    [Fact]
    public void A_button_clicked_from_code_springs_like_one_let_go_and_a_cloned_one_stands_still()
    {
        using var f = new Fixture();
        var r = f.H.Runtime;
        var face = f.Button.Node.GetComponent<Image>()!;
        f.H.Step();
        // Click needs no finger, yet starts the same spring, at 92% and so at 184.
        f.Button.Click();
        r.Ui.Layout();
        Assert.Equal(184f, OnScreen(r, face).Max.x - OnScreen(r, face).Min.x, 3);
        // Cloned in mid-spring: the copy must not inherit the running animation, so its scale is 1
        // at the same moment.
        Assert.Equal(1f, f.Button.Node.Clone().GetComponent<Button>()!.PressScale(r.Time.UnscaledTimeSinceStart));
        f.H.Step(20);
        Assert.Equal(200f, OnScreen(r, face).Max.x - OnScreen(r, face).Min.x);
    }

    [Fact]
    public void A_press_and_release_on_the_button_clicks_it_once()
    {
        using var f = new Fixture();
        var ui = f.H.Runtime.Ui;
        Assert.True(ui.PointerDown(0, Centre + new Vec2(90f, 0f)));
        Assert.True(f.Button.IsPressed);
        ui.PointerUp(0, Centre);
        Assert.Equal(1, f.Clicks);
        Assert.False(f.Button.IsPressed);
        ui.PointerUp(0, Centre);
        Assert.Equal(1, f.Clicks);
    }

    [Theory]
    [InlineData(false, true, false)] // released beside the button
    [InlineData(true, false, false)] // not interactable
    [InlineData(true, true, true)]   // the label on the button passes presses through
    public void Clicks_need_the_finger_to_stay_on_an_interactable_button(bool releaseOn, bool interactable, bool clicked)
    {
        using var f = new Fixture();
        f.Button.Interactable = interactable;
        f.H.Runtime.Ui.PointerDown(1, Centre);
        f.H.Runtime.Ui.PointerUp(1, releaseOn ? Centre : new Vec2(10f, 900f));
        Assert.Equal(clicked ? 1 : 0, f.Clicks);
    }

    [Fact]
    public void A_graphic_on_top_takes_the_press()
    {
        using var f = new Fixture();
        f.Cover.Node.GetComponent<RectTransform>()!.Place(new Vec2(0.5f, 0.5f), new Vec2(50f, 50f), Vec2.zero);
        var ui = f.H.Runtime.Ui;
        ui.Layout();
        // The cover is no button but still counts as interface: ButtonAt finds nothing, IsOverUi
        // says yes, and the press stops there.
        Assert.Null(ui.ButtonAt(Centre));
        Assert.True(ui.IsOverUi(Centre));
        ui.PointerDown(0, Centre);
        ui.PointerUp(0, Centre);
        Assert.Equal(0, f.Clicks);
        Assert.False(ui.IsOverUi(new Vec2(500f, 900f)));
    }

    /// <summary>
    /// Fading has to reach 0 to matter, and a group on the parent counts as well as the button's
    /// own: 0.5 inside 0.5 still takes presses.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false)]      // faded out on its own node
    [InlineData(1f, 0f, false)]      // faded out with the whole canvas
    [InlineData(0.01f, 1f, true)]    // faint, but there to be seen
    [InlineData(0.5f, 0.5f, true)]
    public void A_button_that_an_alpha_group_has_faded_out_takes_no_press(float own, float canvas, bool pressable)
    {
        using var f = new Fixture();
        f.Button.Node.AddComponent<AlphaGroup>().Alpha = own;
        f.Button.Node.Parent!.AddComponent<AlphaGroup>().Alpha = canvas;
        var ui = f.H.Runtime.Ui;
        ui.Layout();
        Assert.Equal(pressable, ui.IsOverUi(Centre));
        Assert.Equal(pressable, ui.ButtonAt(Centre) == f.Button);
        ui.PointerDown(0, Centre);
        ui.PointerUp(0, Centre);
        Assert.Equal(pressable ? 1 : 0, f.Clicks);
    }

    [Fact]
    public void A_faded_out_graphic_on_top_lets_the_press_through_to_the_button()
    {
        using var f = new Fixture();
        f.Cover.Node.GetComponent<RectTransform>()!.Place(new Vec2(0.5f, 0.5f), new Vec2(50f, 50f), Vec2.zero);
        f.Cover.Node.AddComponent<AlphaGroup>().Alpha = 0f;
        var ui = f.H.Runtime.Ui;
        ui.Layout();
        Assert.Same(f.Button, ui.ButtonAt(Centre));
        ui.PointerDown(0, Centre);
        ui.PointerUp(0, Centre);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var f = new Fixture();
        f.Button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        f.Button.OnClick.AddListener(() => f.Clicks += 10);
        // The fixture's listener adds 1 and the one added after the throwing one adds 10, so 11
        // shows that the throw stopped neither. Click still returns true; on an inactive node it
        // returns false.
        Assert.True(f.Button.Click());
        Assert.Equal(11, f.Clicks);
        Assert.True(Log.Contains("boom"));
        f.Button.Node.SetActive(false);
        Assert.False(f.Button.Click());
    }

    [Theory]
    [InlineData(false)] // the first graphic on the button's node
    [InlineData(true)]  // a target graphic on a child node
    public void Only_the_target_graphic_is_drawn_pressed_while_a_finger_holds_the_button(bool childTarget)
    {
        using var f = new Fixture();
        var label = f.Button.Node.Find("Text")!.GetComponent<Label>()!;
        var face = f.Button.Node.GetComponent<Image>()!;
        // An explicit target replaces the face and does not join it: just one of the two may look
        // pressed.
        if (childTarget) f.Button.TargetGraphic = label;
        var ui = f.H.Runtime.Ui;
        bool Pressed(Graphic g) => ui.Items.Single(i => i.Graphic == g).Pressed;

        ui.PointerDown(0, Centre);
        ui.Layout();
        Assert.Equal(childTarget, Pressed(label));
        Assert.Equal(!childTarget, Pressed(face));
        ui.PointerUp(0, Centre);
        ui.Layout();
        Assert.False(Pressed(label) || Pressed(face));
    }

    [Fact]
    public void A_cloned_button_has_its_own_listeners()
    {
        using var f = new Fixture();
        var copy = f.Button.Node.Clone().GetComponent<Button>()!;
        copy.OnClick.AddListener(() => f.Clicks += 100);
        f.Button.Click();
        Assert.Equal(1, f.Clicks);
        copy.Click();
        // The clone keeps the fixture's listener beside its own: 1 from the first click, then 1 +
        // 100 from the copy. The earlier count of 1 shows that the copy's listener did not reach
        // the source.
        Assert.Equal(102, f.Clicks);
    }
}

public class ButtonTouchTests
{
    [Fact]
    public void A_scripted_tap_on_a_button_clicks_it_and_starts_over_the_interface()
    {
        int clicks = 0;
        Button? button = null;
        using var h = new Headless(r =>
        {
            var canvas = r.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            var node = r.CreateNode("Next", canvas);
            node.AddComponent<RectTransform>().Place(new Vec2(0.5f, 0f), new Vec2(200f, 80f), new Vec2(0f, 50f));
            node.AddComponent<Image>();
            button = node.AddComponent<Button>();
        });
        button!.OnClick.AddListener(() => clicks++);
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        bool startedOverUi = false;
        h.Runtime.Input.FingerDown += f => startedOverUi = f.StartedOverUi;

        input.Down(0, new Vec2(270f, 90f));
        h.Step();
        // A press alone reports StartedOverUi but clicks nothing; the click waits for the release
        // in the next frame.
        Assert.True(startedOverUi);
        Assert.Equal(0, clicks);
        input.Up(0);
        h.Step();
        Assert.Equal(1, clicks);

        // After a reload the interface still hears the fingers.
        h.Runtime.ReloadScene();
        h.Step();
        // The reload runs the builder again, which makes a new Button without the listener added
        // from outside; it is looked up and given one anew, and the count goes from 1 to 2.
        button = h.Runtime.Find("Next")!.GetComponent<Button>()!;
        h.Runtime.Input.FingerDown += f => startedOverUi = f.StartedOverUi;
        button.OnClick.AddListener(() => clicks++);
        input.Tap(0, new Vec2(270f, 90f));
        h.Step(2);
        Assert.Equal(2, clicks);

        input.Tap(0, new Vec2(270f, 500f));
        h.Step(2);
        Assert.Equal(2, clicks);
        Assert.False(startedOverUi);
    }

    [Fact]
    public void A_key_reported_by_the_input_source_clicks_the_buttons_that_name_it_once()
    {
        int next = 0, hidden = 0;
        using var h = new Headless(r =>
        {
            var canvas = r.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            var node = r.CreateNode("Next", canvas);
            node.AddComponent<RectTransform>().Place(new Vec2(0.5f, 0f), new Vec2(200f, 80f), new Vec2(0f, 50f));
            node.AddComponent<Image>();
            var b = node.AddComponent<Button>();
            b.Shortcut = "Enter";
            b.OnClick.AddListener(() => next++);
            var panel = r.CreateNode("Hidden", canvas);
            panel.SetActive(false);
            var hb = panel.AddComponent<Button>();
            hb.Shortcut = "Enter";
            hb.OnClick.AddListener(() => hidden++);
        });
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step();
        // Matches Enter although the case differs. PressKey by itself clicks nothing; the click
        // comes in the next frame, and once, not again in the frames after it.
        input.PressKey("enter");
        Assert.Equal(0, next);
        h.Step();
        Assert.Equal((1, 0), (next, hidden));
        h.Step(3);
        Assert.Equal(1, next);
        input.PressKey("Space");
        h.Step();
        Assert.Equal(1, next);
    }

    /// <summary>Shows the panel in its per-frame phase, destroys the other one.</summary>
    sealed class Switcher : Behaviour
    {
        public SceneNode Show = null!, Gone = null!;
        /// <summary>
        /// Acts in the first frame only, so Show and Gone have to be set before it.
        /// </summary>
        protected internal override void Update()
        {
            if (Time.FrameCount != 0) return;
            Show.SetActive(true);
            Gone.Destroy();
        }
    }

    [Fact]
    public void What_the_frame_changes_is_laid_out_before_it_is_drawn_and_the_next_press_sees_it()
    {
        Image? shown = null;
        using var h = new Headless(r =>
        {
            var canvas = r.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            var show = r.CreateNode("Panel", canvas);
            show.AddComponent<RectTransform>().Place(new Vec2(0.5f, 0.5f), new Vec2(100f, 100f), new Vec2(-100f, 0f));
            shown = show.AddComponent<Image>();
            // Hidden from the start, so it can be in Items after one Step only if the frame that
            // shows it also lays it out.
            show.SetActive(false);
            var gone = r.CreateNode("Gone", canvas);
            gone.AddComponent<RectTransform>().Place(new Vec2(0.5f, 0.5f), new Vec2(100f, 100f), new Vec2(100f, 0f));
            gone.AddComponent<Image>();
            var s = r.CreateNode("Switcher").AddComponent<Switcher>();
            s.Show = show;
            s.Gone = gone;
        });
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        var overUi = new List<bool>();
        h.Runtime.Input.FingerDown += f => overUi.Add(f.StartedOverUi);
        h.Step();
        Assert.Contains(h.Runtime.Ui.Items, i => i.Graphic == shown);

        // The panel is centred at (270 - 100, 480) and the destroyed one was at (270 + 100, 480);
        // the taps hit those centres in this order, hence true, then false.
        input.Tap(0, new Vec2(170f, 480f));
        input.Tap(1, new Vec2(370f, 480f));
        h.Step();
        Assert.Equal(new[] { true, false }, overUi);
    }
}
