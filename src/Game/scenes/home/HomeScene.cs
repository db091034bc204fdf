/*
 * Builds the title screen as one canvas whose HomeMenu component holds the behaviour. Build
 * creates the camera, canvas and menu, then lays out the waves, title, coin pill, level buttons
 * and two cards, storing in the menu the nodes and labels it will drive. The labels that show
 * stored values start empty, and HomeMenu writes them from its own Awake and setting methods.
 * Presses go the other way: the buttons call the menu's methods, which load a scene, open or close
 * a card, or change a setting.
 */
using Plunge.Core;
using static Plunge.Game.SceneKit;

namespace Plunge.Game;

/// <summary>
/// The title screen the game opens on: the name, a big button per level with the stored level and coins,
/// a settings card and a small button to the toolkit demos.
/// </summary>
public sealed class HomeScene : ISceneBuilder
{
    public string Name => "home";

    /// <summary>The scenes the big buttons open; every other scene but this one is a toolkit demo.</summary>
    static readonly (string Scene, string Caption, string Color)[] Levels =
    {
        ("diving", "DIVE", "#FF6D00"),
        ("aquarium", "AQUARIUM", "#00ACC1"),
        ("shape", "SHAPE", "#8E24AA"),
    };

    static readonly Color Ink = Hex("#0D3B66");
    /// <summary>
    /// Partly transparent, so the title screen stays visible behind an open card.
    /// </summary>
    static readonly Color Dim = new(0.02f, 0.08f, 0.18f, 0.6f);

    public void Build(Runtime runtime)
    {
        var camera = runtime.CreateNode("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().BackgroundColor = Hex("#29B6F6");
        runtime.Audio.PlayMusic(Music.Home);

        var canvas = runtime.CreateNode("UI");
        canvas.AddComponent<Canvas>();
        // The menu is added before its label and panel fields are filled. HomeMenu.Awake uses them
        // without null checks, so Build must have set every one of them by the time Awake runs.
        var menu = canvas.AddComponent<HomeMenu>();

        Waves(canvas);
        var title = Ui(canvas, "Title", new Vec2(0.5f, 1f), new Vec2(520f, 160f), new Vec2(0f, -110f));
        // HomeMenu.Start floats this node up and down; the shadow and the text are both its
        // children, so they move together.
        menu.Title = title;
        Label(Ui(title, "Shadow", new Vec2(0.5f, 0.5f), new Vec2(520f, 160f), new Vec2(4f, -6f)), "Plunge", 130f, Ink.WithAlpha(0.35f));
        Label(Stretch(title, "Text"), "Plunge", 130f, Color.white);
        Label(Ui(canvas, "Tagline", new Vec2(0.5f, 1f), new Vec2(520f, 40f), new Vec2(0f, -270f)), "dive  ·  swim  ·  grow", 30f, Ink);

        var coins = Ui(canvas, "Coins", new Vec2(0f, 1f), new Vec2(190f, 54f), new Vec2(16f, -16f));
        // A radius of 27 is half the 54 height, which makes the ends of the pill fully round.
        Image(coins, new Color(1f, 1f, 1f, 0.85f), cornerRadius: 27f);
        Image(Ui(coins, "Coin", new Vec2(0f, 0.5f), new Vec2(34f, 34f), new Vec2(12f, 0f)), Hex("#FFC107"), ImageShape.Ellipse);
        // Left empty here; HomeMenu.ShowCoins writes the number and counts it up when the balance
        // has grown.
        menu.CoinLabel = Label(Ui(coins, "Count", new Vec2(1f, 0.5f), new Vec2(136f, 54f), new Vec2(-10f, 0f)), "", 26f, Ink, TextAlignment.MiddleRight);

        for (int i = 0; i < Levels.Length; i++)
        {
            // These locals are new on each pass, so each button's callback keeps its own scene
            // name.
            var (scene, caption, color) = Levels[i];
            // The buttons sit at y 80, -80 and -240; with a height of 130 and a pitch of 160, a
            // gap of 30 stays between them.
            var button = Button(canvas, caption, caption, new Vec2(0.5f, 0.5f), new Vec2(420f, 130f), new Vec2(0f, 80f - i * 160f),
                Hex(color), () => menu.Open(scene));
            // The caption sits high on the dive button to leave room for the level under it.
            if (i == 0)
            {
                // This branch goes by position, not by scene name: reordering Levels would put the
                // stored level under a different button.
                var text = button.Node.Find("Caption")!;
                text.GetComponent<RectTransform>()!.Place(new Vec2(0.5f, 1f), new Vec2(420f, 80f), new Vec2(0f, -10f));
                text.GetComponent<Label>()!.FontSize = 60f;
                menu.LevelLabel = Label(Ui(button.Node, "Level", new Vec2(0.5f, 0f), new Vec2(420f, 44f), new Vec2(0f, 12f)), "", 28f, Color.white.WithAlpha(0.9f));
            }
            else button.Node.Find("Caption")!.GetComponent<Label>()!.FontSize = 56f;
        }

        Button(canvas, "Settings", "Settings", new Vec2(0f, 0f), new Vec2(210f, 72f), new Vec2(24f, 40f), Ink, menu.OpenSettings);
        Button(canvas, "Toolkit", "Toolkit", new Vec2(1f, 0f), new Vec2(150f, 52f), new Vec2(-24f, 50f), Hex("#546E7A"), menu.OpenToolkit)
            .Node.Find("Caption")!.GetComponent<Label>()!.FontSize = 24f;

        // Both cards are built active; HomeMenu.Awake hides them until their buttons are pressed.
        BuildSettings(canvas, menu);
        BuildToolkit(runtime, canvas, menu);
    }

    /// <summary>Two soft bands of water along the foot of the screen.</summary>
    static void Waves(SceneNode canvas)
    {
        // The negative offset sinks the lower part of the band below the screen's edge.
        var back = Ui(canvas, "Sea", new Vec2(0.5f, 0f), new Vec2(700f, 260f), new Vec2(0f, -70f));
        Image(back, Hex("#0288D1").WithAlpha(0.55f), cornerRadius: 120f);
        var front = Ui(canvas, "Surf", new Vec2(0.5f, 0f), new Vec2(760f, 170f), new Vec2(0f, -80f));
        Image(front, Hex("#01579B").WithAlpha(0.6f), cornerRadius: 80f);
    }

    /// <summary>A screen-wide shade that takes every press, with a white card on it.</summary>
    static SceneNode Card(SceneNode canvas, string name, Vec2 size, string heading)
    {
        var panel = Stretch(canvas, name);
        Image(panel, Dim).RaycastTarget = true;
        // HomeMenu.Pop looks this node up by the name "Card" to scale it open, so renaming it here
        // breaks the opening. The shade is its parent and is not scaled.
        var card = Ui(panel, "Card", new Vec2(0.5f, 0.5f), size, Vec2.zero);
        Image(card, new Color(1f, 1f, 1f, 0.96f), cornerRadius: 36f);
        Label(Ui(card, "Heading", new Vec2(0.5f, 1f), new Vec2(size.x, 80f), new Vec2(0f, -16f)), heading, 44f, Ink);
        // Callers add their rows to the card and take its Parent as the panel to show or hide, so
        // that the shade goes with it.
        return card;
    }

    static void BuildSettings(SceneNode canvas, HomeMenu menu)
    {
        // The height is fixed rather than worked out from the rows, so another row needs about 90
        // more.
        var card = Card(canvas, "SettingsPanel", new Vec2(460f, 790f), "Settings");
        menu.SettingsPanel = card.Parent!;
        menu.SoundLabel = Toggle(card, "Sound", 0, menu.ToggleSound);
        menu.VolumeLabel = Stepper(card, "Volume", 1, menu.ChangeVolume);
        menu.MusicLabel = Stepper(card, "Music", 2, menu.ChangeMusicVolume);
        menu.VibrationLabel = Toggle(card, "Vibration", 3, menu.ToggleVibration);
        menu.ShadowsLabel = Toggle(card, "Shadows", 4, menu.ToggleShadows);
        // Graphics cycles through several choices but reuses the switch row. HomeMenu writes its
        // caption directly and never recolours it, so its face stays blue.
        menu.QualityLabel = Toggle(card, "Graphics", 5, menu.CycleQuality);
        Button(card, "Done", "Done", new Vec2(0.5f, 0f), new Vec2(220f, 76f), new Vec2(0f, 30f), Hex("#43A047"), menu.CloseCards);
    }

    /// <summary>The i-th row of the settings card, its name on the left.</summary>
    static SceneNode Row(SceneNode card, string name, int i)
    {
        // Rows are 80 high at a pitch of 90: row 0 is at y -120 and row 5 at -570.
        var row = Ui(card, name, new Vec2(0.5f, 1f), new Vec2(420f, 80f), new Vec2(0f, -120f - i * 90f));
        Label(Ui(row, "Name", new Vec2(0f, 0.5f), new Vec2(180f, 60f), new Vec2(10f, 0f)), name, 32f, Ink, TextAlignment.MiddleLeft);
        return row;
    }

    /// <summary>A percentage with a button either side that steps it down or up.</summary>
    static Label Stepper(SceneNode card, string name, int i, Action<int> change)
    {
        var row = Row(card, name, i);
        var value = Label(Ui(row, "Value", new Vec2(0.78f, 0.5f), new Vec2(90f, 60f), Vec2.zero), "", 30f, Ink);
        // The callback gets a signed change, -10 here and +10 below; the menu adds it to the
        // setting and rewrites the returned label.
        Button(row, "Quieter", "-", new Vec2(0.78f, 0.5f), new Vec2(56f, 56f), new Vec2(-80f, 0f), Hex("#90A4AE"), () => change(-HomeMenu.VolumeStep));
        Button(row, "Louder", "+", new Vec2(0.78f, 0.5f), new Vec2(56f, 56f), new Vec2(80f, 0f), Hex("#90A4AE"), () => change(HomeMenu.VolumeStep));
        return value;
    }

    /// <summary>
    /// Returns the button's own caption. HomeMenu.Show climbs from it to its parent's Button to
    /// colour the face, so the caption must stay a direct child of the button node.
    /// </summary>
    static Label Toggle(SceneNode card, string name, int i, Action onClick)
    {
        var row = Row(card, name, i);
        var button = Button(row, "Switch", "", new Vec2(0.78f, 0.5f), new Vec2(150f, 60f), Vec2.zero, Hex("#1E88E5"), onClick);
        var caption = button.Node.Find("Caption")!.GetComponent<Label>()!;
        caption.FontSize = 28f;
        return caption;
    }

    /// <summary>What each toolkit demo shows, in a line; a scene without one is not listed.</summary>
    static readonly Dictionary<string, string> Demos = new()
    {
        ["ccdik"] = "an arm solved joint by joint",
        ["config-space"] = "where a three-joint arm can reach",
        ["constraints"] = "points projected onto shapes",
        ["fabrik"] = "a chain reaching forward and back",
        ["hand"] = "finger and hand rigs with joint limits",
        ["learner-curve"] = "a learner process fits a curve",
        ["learner-ik"] = "a learner process learns to reach",
        ["particles"] = "Verlet particles and their modifiers",
        ["particles-large"] = "a hundred thousand particles through a field",
        ["plane-ray"] = "drag a cube across a wall",
        ["random-movement"] = "a ball drifting on a smooth path",
        ["vector-field"] = "particles riding a baked vector field",
        ["empty"] = "nothing at all: the frame's bare cost",
        ["render-stress"] = "many meshes to time the renderer",
        ["services"] = "the game services and their effects",
    };

    /// <summary>The demos with a line each; the test scenes only with the developer switch.</summary>
    static void BuildToolkit(Runtime runtime, SceneNode canvas, HomeMenu menu)
    {
        // The list follows the order of the runtime's scene names, not that of Demos. It is read
        // once per build, so a change to the developer switch shows only when this scene is built
        // again.
        var demos = new List<string>();
        foreach (var name in runtime.Scenes.Names)
            if (Demos.ContainsKey(name) && (GameSettings.Developer || Array.IndexOf(GameCatalog.TestScenes, name) < 0)) demos.Add(name);
        const float row = 54f;
        // The card grows with the list: 12 demos give 200 + 12 * 54 = 848, and none leaves 200 for
        // the heading and the Back button.
        var card = Card(canvas, "ToolkitPanel", new Vec2(520f, 200f + demos.Count * row), "Toolkit demos");
        menu.ToolkitPanel = card.Parent!;
        for (int i = 0; i < demos.Count; i++)
        {
            // Copied out of the loop because a callback that read demos[i] would see the final i,
            // past the end of the list.
            string scene = demos[i];
            float y = -100f - i * row;
            var b = Button(card, scene, scene, new Vec2(0f, 1f), new Vec2(190f, 46f), new Vec2(16f, y), Hex("#546E7A"), () => menu.Open(scene));
            b.Node.Find("Caption")!.GetComponent<Label>()!.FontSize = 20f;
            Label(Ui(card, scene + " line", new Vec2(0f, 1f), new Vec2(300f, 46f), new Vec2(214f, y)), Demos[scene], 17f, Ink, TextAlignment.MiddleLeft);
        }
        Button(card, "Back", "Back", new Vec2(0.5f, 0f), new Vec2(200f, 66f), new Vec2(0f, 24f), Hex("#43A047"), menu.CloseCards);
    }
}
