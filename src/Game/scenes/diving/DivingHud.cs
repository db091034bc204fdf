using Plunge.Core;
using static Plunge.Game.SceneKit;

namespace Plunge.Game;

/// <summary>The level's screen interface: level label, progress bar, praise text, the aiming dial, result panels and the replay deck.</summary>
static class DivingHud
{
    static readonly Color Panel = new(0.05f, 0.12f, 0.25f, 0.55f);
    static readonly Color Gold = Hex("#FFD54F");

    /// <summary>Builds it and gives back the start control (none in the replay).</summary>
    public static Button? Build(Runtime r, GameWorld world, bool replay)
    {
        var canvasNode = r.CreateNode("UI");
        canvasNode.AddComponent<Canvas>();
        var top = new Vec2(0.5f, 1f);

        // Right of the pause button in the corner: a small pill in the progress bar's navy with its blue for a dot,
        // so it reads as the game's own watch.
        var clock = Ui(canvasNode, "Clock", new Vec2(0f, 1f), new Vec2(150f, 50f), new Vec2(96f, -20f));
        Image(clock, Panel.WithAlpha(0.8f), cornerRadius: 25f);
        Image(Ui(clock, "Dot", new Vec2(0f, 0.5f), new Vec2(12f, 12f), new Vec2(18f, 0f)), Hex("#4FC3F7"), ImageShape.Ellipse);
        var clockLabel = Label(Ui(clock, "Time", new Vec2(0.5f, 0.5f), new Vec2(120f, 50f), new Vec2(10f, 0f)), "", 17f, Color.white);
        clock.AddComponent<Text2>().Qtext = clockLabel;

        // Panel and text on one node, so hiding the label hides both.
        var level = Ui(canvasNode, "LevelLabel", top, new Vec2(300f, 76f), new Vec2(0f, -92f));
        // The replay never starts a dive, which is what hides the pill; there it is not shown at all.
        if (replay) level.AddComponent<AlphaGroup>().Alpha = 0f;
        Image(level, Panel, cornerRadius: 38f);
        world.Level = Label(level, "LEVEL 1", 44f, Color.white);

        world.UIProgress = BuildProgress(canvasNode);

        var praise = Ui(canvasNode, "Praise", new Vec2(0.5f, 0.7f), new Vec2(520f, 120f), Vec2.zero);
        world.TextCanvas = praise.AddComponent<AlphaGroup>();
        world.TextAmazing = Label(Stretch(praise, "Text"), "Amazing!", 72f, Gold);
        // Dark edges keep the yellow legible over sand and sky alike.
        world.TextAmazing.Outline = 4f;
        world.TextAmazing.OutlineColor = Hex("#5D2E00");

        var start = BuildAimingDial(canvasNode, world, replay);
        BuildReplayDeck(canvasNode, world, replay);
        return start;
    }

    /// <summary>
    /// The game's layer over the level: the pose prompt and the first-time hint, the result panels (their
    /// numbers, Next, Retry, Home and "Watch replay"), and the pause menu; the replay gets a way back to the dive.
    /// </summary>
    public static void BuildPlay(Runtime r, GameWorld world, bool replay)
    {
        var play = Play(r, "diving");
        var canvas = play.Canvas;
        if (replay)
        {
            Button(canvas, "BackToDive", "Back to the dive", new Vec2(0.5f, 1f), new Vec2(300f, 64f), new Vec2(0f, -200f), Hex("#43A047"),
                () => r.LoadScene("diving")).Node.Find("Caption")!.GetComponent<Label>()!.FontSize = 28f;
        }
        else
        {
            var prompt = BuildPosePrompt(r, canvas);
            var clear = canvas.AddComponent<BarsClearOfHandles>();
            clear.Canvas = canvas.GetComponent<Canvas>()!;
            clear.Prompt = prompt.GetComponent<RectTransform>()!;
            clear.Progress = world.UIProgress.Node.GetComponent<RectTransform>()!;
        }
        var home = new ResultAction("Home", () => r.LoadScene(PauseMenu.HomeScene));
        var watch = new ResultAction("Watch replay", () => r.LoadScene("diving-replay"));
        world.Finish = DiveResultCard(canvas, "Finish", play, "PERFECT DIVE!", Hex("#43A047"),
            new ResultAction("Next", world.OnNext, "Enter"), new ResultAction("Retry", world.OnRetry), home, watch);
        world.Fail = DiveResultCard(canvas, "Fail", play, "SO CLOSE!", Hex("#FB8C00"),
            new ResultAction("Retry", world.OnRetry, "Enter"), home, watch);
        PauseCard(play);
    }

    static AlphaGroup DiveResultCard(SceneNode canvas, string name, PlayLayer play, string title, Color color, ResultAction main,
        params ResultAction[] more)
    {
        var panel = ResultCard(canvas, name, play, title, color, main, more);
        panel.Card.AddComponent<ScoreCountUp>().Text = panel.ScoreLabel!;
        panel.Node.AddComponent<DiveResult>().Panel = panel;
        return panel.Node.AddComponent<AlphaGroup>();
    }

    /// <summary>"Drag to pose!" with a bar of the area's time left, and the level's first-time hint under it.</summary>
    static SceneNode BuildPosePrompt(Runtime r, SceneNode canvas)
    {
        var prompt = r.CreateNode("Pose Prompt").AddComponent<PosePrompt>();
        var panel = Ui(canvas, "PosePrompt", new Vec2(0.5f, 1f), new Vec2(380f, 110f), new Vec2(0f, -160f));
        Image(panel, Panel, cornerRadius: 24f);
        Label(Ui(panel, "Text", new Vec2(0.5f, 1f), new Vec2(380f, 60f), new Vec2(0f, -6f)), "Drag to pose!", 40f, Gold);
        var bar = Ui(panel, "TimeLeft", new Vec2(0.5f, 0f), new Vec2(320f, 22f), new Vec2(0f, 14f));
        Image(bar, Color.white.WithAlpha(0.25f), cornerRadius: 11f);
        var fill = Image(Stretch(bar, "Fill", 3f), Hex("#FFD54F"), cornerRadius: 8f);
        fill.Fill = ImageFill.Horizontal;
        prompt.Panel = panel;
        prompt.Bar = fill;
        // Low on the screen, clear of the handles.
        Hint(panel, "diving", "Drag the hands to the pose!", new Vec2(0.5f, 0f), new Vec2(0f, -470f));
        return panel;
    }

    static UIProgress BuildProgress(SceneNode canvas)
    {
        var node = Ui(canvas, "Progress", new Vec2(0.5f, 1f), new Vec2(420f, 60f), new Vec2(0f, -96f));
        var bar = Ui(node, "Bar", new Vec2(0.5f, 0.5f), new Vec2(330f, 26f), Vec2.zero);
        Image(bar, Panel, cornerRadius: 13f);
        var fillNode = Stretch(bar, "Fill", 4f);
        var fill = Image(fillNode, Hex("#4FC3F7"), cornerRadius: 9f);
        fill.Fill = ImageFill.Horizontal;
        var progress = node.AddComponent<UIProgress>();
        progress.Progress = fill;
        progress.Level0 = LevelBadge(node, "Level0", new Vec2(0f, 0.5f), Hex("#4FC3F7"));
        progress.Level1 = LevelBadge(node, "Level1", new Vec2(1f, 0.5f), Hex("#90A4AE"));
        progress.NextBadge = progress.Level1.Node.Parent!.Find("Inner")!.GetComponent<Image>();
        progress.NextReached = Hex("#4FC3F7");
        return progress;
    }

    static Label LevelBadge(SceneNode parent, string name, Vec2 anchor, Color color)
    {
        // A white disc of 60 under a coloured one of 50 leaves a white ring 5 wide. The "1" is
        // only a first text; UIProgress receives the label itself.
        var badge = Ui(parent, name, anchor, new Vec2(60f, 60f), Vec2.zero);
        Image(badge, Color.white, ImageShape.Ellipse);
        var inner = Ui(badge, "Inner", new Vec2(0.5f, 0.5f), new Vec2(50f, 50f), Vec2.zero);
        Image(inner, color, ImageShape.Ellipse);
        return Label(Stretch(badge, "Number"), "1", 30f, Color.white);
    }

    /// <summary>The arrow swings over a dial from 0° (right) to 100°; the green wedge around 40° is worth two points.</summary>
    static Button? BuildAimingDial(SceneNode canvas, GameWorld world, bool replay)
    {
        var panel = Ui(canvas, "ArrowCanvas", new Vec2(0.5f, 0f), new Vec2(540f, 500f), Vec2.zero);
        world.ArrowCanvas = panel.AddComponent<AlphaGroup>();
        if (replay) world.ArrowCanvas.Alpha = 0f;
        // Above the DIVE! button and inside the screen's edges; the face backs only the arrow's sweep, up and right of the hub.
        var hub = Ui(panel, "Dial", new Vec2(0.5f, 0f), new Vec2(1f, 1f), new Vec2(-70f, 175f));
        var face = Ui(hub, "Face", new Vec2(0.5f, 0.5f), new Vec2(240f, 220f), new Vec2(75f, 75f));
        Image(face, Panel, cornerRadius: 60f);
        for (int deg = 0; deg <= 100; deg += 10)
        {
            var tick = Ray(hub, "Tick" + deg, deg, 150f, deg % 50 == 0 ? 16f : 10f, 4f);
            Image(tick, Color.white.WithAlpha(0.7f));
        }
        var good = Ray(hub, "Sweet", 40f, 0f, 160f, 2f * 160f * MathF.Tan(5f * Mathx.Deg2Rad));
        Image(good, Hex("#00E676").WithAlpha(0.75f), cornerRadius: 4f);
        var arrow = Ray(hub, "Arrow", 0f, 0f, 140f, 16f);
        Image(arrow, Color.white, cornerRadius: 8f);
        var head = Ui(arrow, "Head", new Vec2(1f, 0.5f), new Vec2(30f, 30f), Vec2.zero);
        head.LocalEulerAngles = new Vec3(0f, 0f, 45f);
        Image(head, Color.white, cornerRadius: 4f);
        world.Arrow = arrow;
        var pin = Ui(hub, "Pin", new Vec2(0.5f, 0.5f), new Vec2(40f, 40f), Vec2.zero);
        Image(pin, Gold, ImageShape.Ellipse);
        // On a panel over the water, above the dial and below the divers' feet on the tower.
        var hint = Ui(panel, "Hint", new Vec2(0.5f, 0f), new Vec2(420f, 44f), new Vec2(0f, 385f));
        Image(hint, Panel, cornerRadius: 22f);
        Label(hint, "Stop the arrow in the green!", 26f, Color.white);
        return replay ? null
            : Button(panel, "Start", "DIVE!", new Vec2(0.5f, 0f), new Vec2(280f, 96f), new Vec2(0f, 40f), Hex("#FF6D00"), world.OnStart, "Space");
    }

    /// <summary>A bar from the hub along <paramref name="degrees"/>, starting <paramref name="from"/> out, pivoting on the hub.</summary>
    static SceneNode Ray(SceneNode hub, string name, float degrees, float from, float length, float width)
    {
        var node = Node(hub, name, Vec3.zero);
        var rt = node.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vec2(0.5f, 0.5f);
        // The pivot is measured in bar lengths from the bar's near end, so a negative value puts
        // it outside the bar. For a long tick, -150 / 16 = -9.375, and 9.375 × 16 is 150 back to
        // the hub; with from at 0 the bar starts on the hub. The length must not be zero.
        rt.Pivot = new Vec2(-from / length, 0.5f);
        rt.SizeDelta = new Vec2(length, width);
        node.LocalEulerAngles = new Vec3(0f, 0f, degrees);
        return node;
    }

    /// <summary>Back, play, pause and forward; only the replay shows them, and its controller binds them.</summary>
    static void BuildReplayDeck(SceneNode canvas, GameWorld world, bool replay)
    {
        var deck = Ui(canvas, "ReplayDeck", new Vec2(0.5f, 0f), new Vec2(520f, 130f), new Vec2(0f, 40f));
        deck.SetActive(replay);
        Image(deck, Panel, cornerRadius: 30f);
        var size = new Vec2(110f, 90f);
        var grey = Hex("#37474F");
        // Play and pause share a key: only one of them shows at a time.
        world.Back = Button(deck, "Back", "<<", new Vec2(0.12f, 0.5f), size, new Vec2(0f, 0f), grey, shortcut: "Left");
        world.Play = Button(deck, "Play", "PLAY", new Vec2(0.5f, 0.5f), new Vec2(170f, 90f), Vec2.zero, Hex("#E53935"), shortcut: "Space");
        world.Pause = Button(deck, "Pause", "PAUSE", new Vec2(0.5f, 0.5f), new Vec2(170f, 90f), Vec2.zero, Hex("#1E88E5"), shortcut: "Space");
        // Captions with room around them, not edge to edge.
        foreach (var b in new[] { world.Play, world.Pause }) b.Node.Find("Caption")!.GetComponent<Label>()!.FontSize = 32f;
        world.Forward = Button(deck, "Forward", ">>", new Vec2(0.88f, 0.5f), size, new Vec2(0f, 0f), grey, shortcut: "Right");
        if (!replay) return;
        // Left of the window's scene-menu button in the corner.
        var rec = Ui(canvas, "TapeMark", new Vec2(1f, 1f), new Vec2(200f, 50f), new Vec2(-64f, -14f));
        var mark = Label(rec, "PLAY >", 30f, Color.white, TextAlignment.UpperRight);
        rec.AddComponent<text>().Qtext = mark;
    }
}
