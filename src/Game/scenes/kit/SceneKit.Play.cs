using Plunge.Core;

namespace Plunge.Game;

/// <summary>The game's layer around a level: its record, the pause button and menu, result panels, hints and the fade-in.</summary>
static partial class SceneKit
{
    static readonly Color PlayInk = Hex("#0D3B66");
    static readonly Color PlayShade = new(0.02f, 0.08f, 0.18f, 0.6f);
    static readonly Color PlayGrey = Hex("#546E7A");

    /// <summary>A level's own layer, built after the level so it lies on top.</summary>
    public sealed record PlayLayer(LevelRecord Record, PauseMenu Pause, SceneNode Canvas);

    /// <summary>
    /// The level's record and a canvas over its interface with the pause button (top left, Esc). Build the
    /// level's result panels into <see cref="PlayLayer.Canvas"/>, then the menu with <see cref="PauseCard"/>.
    /// </summary>
    public static PlayLayer Play(Runtime r, string level, bool bestIsTime = false)
    {
        var record = r.CreateNode("Level Record").AddComponent<LevelRecord>();
        record.Level = level;
        record.BestIsTime = bestIsTime;
        var canvas = r.CreateNode("Game UI");
        canvas.AddComponent<Canvas>();
        var pause = canvas.AddComponent<PauseMenu>();
        var button = Button(canvas, "PauseButton", "II", new Vec2(0f, 1f), new Vec2(72f, 72f), new Vec2(12f, -12f),
            PlayInk.WithAlpha(0.85f), pause.Pause, "Escape");
        pause.Button = button.Node;
        return new PlayLayer(record, pause, canvas);
    }

    /// <summary>The pause menu over everything: Resume (Esc), Retry, Home and the sound switch.</summary>
    public static void PauseCard(PlayLayer play)
    {
        var pause = play.Pause;
        var menu = Stretch(play.Canvas, "PauseMenu");
        Image(menu, PlayShade).RaycastTarget = true;
        var card = Ui(menu, "Card", new Vec2(0.5f, 0.5f), new Vec2(420f, 540f), Vec2.zero);
        Image(card, new Color(1f, 1f, 1f, 0.96f), cornerRadius: 36f);
        Label(Ui(card, "Heading", new Vec2(0.5f, 1f), new Vec2(420f, 80f), new Vec2(0f, -20f)), "PAUSED", 50f, PlayInk);
        var size = new Vec2(300f, 84f);
        Button(card, "Resume", "Resume", new Vec2(0.5f, 1f), size, new Vec2(0f, -120f), Hex("#43A047"), pause.Resume, "Escape");
        Button(card, "Retry", "Retry", new Vec2(0.5f, 1f), size, new Vec2(0f, -220f), Hex("#FB8C00"), pause.Retry);
        Button(card, "Home", "Home", new Vec2(0.5f, 1f), size, new Vec2(0f, -320f), Hex("#1E88E5"), pause.Home);
        var sound = Button(card, "Sound", "", new Vec2(0.5f, 1f), size, new Vec2(0f, -420f), PlayGrey, pause.ToggleSound);
        pause.SoundLabel = sound.Node.Find("Caption")!.GetComponent<Label>()!;
        pause.SoundLabel.FontSize = 32f;
        pause.Menu = menu;
    }

    /// <summary>A button of a result card: its caption, what it does and a key (or none).</summary>
    public readonly record struct ResultAction(string Caption, Action OnClick, string? Key = null);

    /// <summary>
    /// A result panel, hidden until shown: a shade, a card with the title, the score, the best and the coins,
    /// the main action as a big button and the others under the numbers (two a row).
    /// </summary>
    public static ResultPanel ResultCard(SceneNode canvas, string name, PlayLayer play, string title, Color color,
        ResultAction main, params ResultAction[] more)
    {
        var panel = Stretch(canvas, name);
        Image(panel, PlayShade.WithAlpha(0.3f)).RaycastTarget = true;
        int rows = (more.Length + 1) / 2;
        float height = 420f + rows * 84f;
        var card = Ui(panel, "Card", new Vec2(0.5f, 0.45f), new Vec2(460f, height), Vec2.zero);
        Image(card, new Color(1f, 1f, 1f, 0.95f), cornerRadius: 36f);
        Label(Ui(card, "Title", new Vec2(0.5f, 1f), new Vec2(440f, 90f), new Vec2(0f, -24f)), title, 54f, color);
        var score = Label(Ui(card, "Score", new Vec2(0.5f, 1f), new Vec2(420f, 60f), new Vec2(0f, -115f)), "", 44f, Hex("#37474F"));
        var best = Label(Ui(card, "Best", new Vec2(0.5f, 1f), new Vec2(420f, 50f), new Vec2(0f, -178f)), "", 34f, PlayGrey);
        var coins = Ui(card, "Coins", new Vec2(0.5f, 1f), new Vec2(300f, 50f), new Vec2(0f, -236f));
        Image(Ui(coins, "Coin", new Vec2(0f, 0.5f), new Vec2(34f, 34f), new Vec2(10f, 0f)), Hex("#FFC107"), ImageShape.Ellipse);
        var coinLabel = Label(Ui(coins, "Count", new Vec2(1f, 0.5f), new Vec2(250f, 50f), Vec2.zero), "", 32f, Hex("#F57F17"), TextAlignment.MiddleLeft);
        Button(card, main.Caption, main.Caption, new Vec2(0.5f, 0f), new Vec2(300f, 90f), new Vec2(0f, 30f), color, main.OnClick, main.Key);
        for (int i = 0; i < more.Length; i++)
        {
            int row = i / 2;
            bool alone = i == more.Length - 1 && i % 2 == 0;
            float x = alone ? 0f : (i % 2 == 0 ? -108f : 108f);
            var size = alone ? new Vec2(300f, 68f) : new Vec2(206f, 68f);
            var b = Button(card, more[i].Caption, more[i].Caption, new Vec2(0.5f, 0f), size, new Vec2(x, 140f + (rows - 1 - row) * 84f),
                PlayGrey, more[i].OnClick, more[i].Key);
            b.Node.Find("Caption")!.GetComponent<Label>()!.FontSize = 26f;
        }
        var result = panel.AddComponent<ResultPanel>();
        result.Record = play.Record;
        result.Pause = play.Pause;
        result.Card = card;
        result.ScoreLabel = score;
        result.BestLabel = best;
        result.CoinLabel = coinLabel;
        panel.SetActive(false);
        return result;
    }

    /// <summary>A level's first-time hint: a bubble at <paramref name="anchor"/>, shown once ever.</summary>
    public static FirstTimeHint Hint(SceneNode canvas, string level, string text, Vec2 anchor, Vec2 offset)
    {
        var node = Ui(canvas, "FirstTimeHint", anchor, new Vec2(460f, 70f), offset);
        var group = node.AddComponent<AlphaGroup>();
        Image(node, PlayInk.WithAlpha(0.8f), cornerRadius: 35f);
        Label(node, text, 32f, Hex("#FFD54F"));
        var hint = node.AddComponent<FirstTimeHint>();
        hint.Level = level;
        hint.Group = group;
        hint.HideIfSeen();
        return hint;
    }

    /// <summary>The shade a scene fades in from, over everything the scene built.</summary>
    public static void FadeIn(Runtime r)
    {
        var canvas = r.CreateNode("Fade");
        canvas.AddComponent<Canvas>();
        var shade = Stretch(canvas, "Shade");
        var group = canvas.AddComponent<AlphaGroup>();
        Image(shade, Hex("#050A14"));
        canvas.AddComponent<SceneFade>().Group = group;
    }
}
