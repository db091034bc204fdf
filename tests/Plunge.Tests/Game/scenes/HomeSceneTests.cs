/*
 * Drives the title screen in a headless game with one scripted finger and checks what it shows,
 * where its buttons lead, how its settings and toolkit cards behave and how its title and cards
 * move. Most tests start from Opened, which loads the home scene and lets it settle, and then tap
 * nodes by path and read labels, the runtime's audio and graphics state and the store. Stored
 * values are tested by writing them in one Headless, disposing it and opening another on the same
 * temporary folder. The developer option is static and shared by the process, so the test that
 * sets it also resets it.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The title screen as a player meets it: shown, left alone, then tapped.</summary>
[Collection(SerialCollection.Name)] // sets the developer option, which every home menu reads
public class HomeSceneTests
{
    /// <summary>
    /// Loads the home scene with a finger that does nothing until told to and runs it for half a
    /// second. The caller must dispose the returned game, before opening another on the same
    /// folder.
    /// </summary>
    static (Headless H, ScriptedInput Input) Opened(string? dataDir = null)
    {
        var h = new Headless("home", dataDir: dataDir);
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(30);
        return (h, input);
    }

    /// <summary>A node by its path from a root, e.g. "UI/DIVE/Level".</summary>
    static SceneNode Node(Headless h, string path)
    {
        // The part before the first slash names the root and the rest is searched below it:
        // "UI/DIVE/Level" looks for "DIVE/Level" under "UI". A path without a slash throws, and so
        // does a root name that is missing or used twice.
        int slash = path.IndexOf('/');
        var root = h.Runtime.Roots.Single(r => r.Name == path[..slash]);
        return root.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException($"no '{path}'");
    }

    /// <summary>Taps the laid-out button at <paramref name="path"/> where it shows on screen.</summary>
    static void TapOn(Headless h, ScriptedInput input, string path)
    {
        // Taps the middle of the node without asking which button lies on top there, so a covered
        // button can be aimed at too; the test of the open settings card relies on this. The three
        // steps let the press and release be handled before the caller looks at the result.
        var node = Node(h, path);
        var at = h.Runtime.Ui.ScreenCenter(node) ?? throw new InvalidOperationException($"'{path}' is not on screen");
        input.Tap(0, at);
        h.Step(3);
    }

    static string Text(Headless h, string path) => Node(h, path).GetComponent<Label>()!.Text;

    [Fact]
    public void The_settings_card_pops_up_without_allocating()
    {
        var (h, input) = Opened();
        // A variable taken out of a tuple cannot itself be declared with using, so a second one on
        // the same object disposes it.
        using var _h = h;
        // Another half second, so that work done once after a load is over before the measurement.
        h.Step(30);
        // The position is found and the tap queued before the counter is read, because building
        // paths and the tap itself may allocate.
        var at = h.Runtime.Ui.ScreenCenter(Node(h, "UI/Settings"))!.Value;
        input.Tap(0, at);
        // The counter covers this thread alone, the one that calls Step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(3);
        // Read before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Node(h, "UI/SettingsPanel").ActiveSelf);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void The_game_opens_on_the_title_screen()
    {
        Assert.Equal("home", GameCatalog.DefaultScene);
        var (h, _) = Opened();
        using var _h = h;
        Assert.Equal("Plunge", Text(h, "UI/Title/Text"));
        // Opening the screen plays no sound; the first one has to come from a tap.
        Assert.Equal(0, h.Runtime.Audio.Total);
        Assert.False(Node(h, "UI/SettingsPanel")!.ActiveSelf);
        Assert.False(Node(h, "UI/ToolkitPanel")!.ActiveSelf);
    }

    [Fact]
    public void The_dive_button_shows_the_stored_level_and_the_corner_counts_up_to_the_coins_without_counting_a_load()
    {
        string dir = TempDir.Create();
        try
        {
            using (var first = new Headless("home", dataDir: dir))
            {
                // The stored level counts from zero and the button from one, so 4 shows as "Level
                // 5".
                first.Runtime.Store.SetInt("Level", 4);
                first.Runtime.Store.SetInt("Coin", 120);
            }
            var (h, _) = Opened(dir);
            using var _h = h;
            Assert.Equal("Level 5", Text(h, "UI/DIVE/Level"));
            // It showed none before: the 120 count up from there.
            int counting = int.Parse(Text(h, "UI/Coins/Count").Split(' ')[0]);
            // The label reads like "57 coins" and its first word is the number; both ends are left
            // out, so the count must have begun and not yet ended.
            Assert.InRange(counting, 1, 119);
            h.Step(100);
            Assert.Equal("120 coins", Text(h, "UI/Coins/Count"));
            Assert.False(h.Runtime.Store.HasKey("Session"));
        }
        finally { TempDir.Delete(dir); }
    }

    [Theory]
    [InlineData("UI/DIVE", "diving")]
    [InlineData("UI/AQUARIUM", "aquarium")]
    [InlineData("UI/SHAPE", "shape")]
    public void A_tap_on_a_big_button_opens_its_level_with_a_click(string button, string scene)
    {
        var (h, input) = Opened();
        using var _h = h;
        TapOn(h, input, button);
        Assert.Equal(scene, h.Runtime.SceneName);
        // Read after the new scene has loaded: the click is counted once and the count outlives
        // the change of scene.
        Assert.Equal(1, h.Runtime.Audio.Count("click"));
    }

    [Fact]
    public void Settings_are_stored_under_their_own_keys_applied_at_once_and_shown_again_next_time()
    {
        string dir = TempDir.Create();
        try
        {
            var (h, input) = Opened(dir);
            using (h)
            {
                // A value that is no setting, there to show that storing the settings leaves other
                // keys alone.
                h.Runtime.Store.SetInt("Coin", 7);
                TapOn(h, input, "UI/Settings");
                Assert.True(Node(h, "UI/SettingsPanel")!.ActiveSelf);
                // With nothing stored these are the defaults.
                Assert.Equal(("ON", "80%", "60%", "ON", "ON"), (Text(h, "UI/SettingsPanel/Card/Sound/Switch/Caption"),
                    Text(h, "UI/SettingsPanel/Card/Volume/Value"), Text(h, "UI/SettingsPanel/Card/Music/Value"),
                    Text(h, "UI/SettingsPanel/Card/Vibration/Switch/Caption"), Text(h, "UI/SettingsPanel/Card/Shadows/Switch/Caption")));
                // With sound on the music's gain is the music volume alone; the 80 % of the other
                // volume does not scale it, which would give 0.48.
                Assert.Equal(0.6f, h.Runtime.Audio.MusicGain, 4);

                TapOn(h, input, "UI/SettingsPanel/Card/Sound/Switch");
                // Each press moves a volume by 10 points: two take 80 down to 60, and one takes
                // the music from 60 up to 70.
                TapOn(h, input, "UI/SettingsPanel/Card/Volume/Quieter");
                TapOn(h, input, "UI/SettingsPanel/Card/Volume/Quieter");
                TapOn(h, input, "UI/SettingsPanel/Card/Music/Louder");
                TapOn(h, input, "UI/SettingsPanel/Card/Vibration/Switch");
                TapOn(h, input, "UI/SettingsPanel/Card/Shadows/Switch");
                Assert.Equal(("OFF", "60%", "70%", "OFF", "OFF"), (Text(h, "UI/SettingsPanel/Card/Sound/Switch/Caption"),
                    Text(h, "UI/SettingsPanel/Card/Volume/Value"), Text(h, "UI/SettingsPanel/Card/Music/Value"),
                    Text(h, "UI/SettingsPanel/Card/Vibration/Switch/Caption"), Text(h, "UI/SettingsPanel/Card/Shadows/Switch/Caption")));
                // An OFF switch turns grey.
                Assert.Equal(Color.FromHex("#90A4AE"), Node(h, "UI/SettingsPanel/Card/Sound/Switch/Face").GetComponent<Image>()!.Color);
                Assert.True(h.Runtime.Audio.Muted);
                Assert.Equal(0.6f, h.Runtime.Audio.Volume, 4);
                Assert.Equal(0.7f, h.Runtime.Audio.MusicVolume, 4);
                Assert.Equal(0f, h.Runtime.Audio.MusicGain);   // the sound switch silences the music too
                Assert.False(h.Runtime.Haptics.Enabled);
                Assert.False(h.Runtime.Graphics.ShadowsOn);
                var store = h.Runtime.Store;
                // Switches are stored as 0 when off and volumes as whole percentages, while the
                // audio gets fractions such as 0.6.
                Assert.Equal((0, 60, 70, 0, 0, 7), (store.GetInt("Sound"), store.GetInt("Volume"), store.GetInt("MusicVolume"),
                    store.GetInt("Vibration"), store.GetInt("Shadows"), store.GetInt("Coin")));

                TapOn(h, input, "UI/SettingsPanel/Card/Done");
                Assert.False(Node(h, "UI/SettingsPanel")!.ActiveSelf);
            }
            var (again, _) = Opened(dir);
            using (again)
            {
                // The card has not been opened in this run, yet its labels can be read and already
                // show the stored values.
                Assert.Equal(("OFF", "60%", "70%"), (Text(again, "UI/SettingsPanel/Card/Sound/Switch/Caption"),
                    Text(again, "UI/SettingsPanel/Card/Volume/Value"), Text(again, "UI/SettingsPanel/Card/Music/Value")));
                Assert.Equal(0.7f, again.Runtime.Audio.MusicVolume, 4);
                // Nothing has been tapped, so the audio, haptics and graphics took these settings
                // from the store during the load.
                Assert.True(again.Runtime.Audio.Muted);
                Assert.False(again.Runtime.Haptics.Enabled);
                Assert.False(GameSettings.Shadows);
                Assert.False(again.Runtime.Graphics.ShadowsOn);
            }
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void The_graphics_row_goes_round_its_levels_each_stored_applied_at_once_and_shown_again_next_time()
    {
        string dir = TempDir.Create();
        try
        {
            var (h, input) = Opened(dir);
            using (h)
            {
                TapOn(h, input, "UI/Settings");
                const string caption = "UI/SettingsPanel/Card/Graphics/Switch/Caption";
                Assert.Equal("AUTO", Text(h, caption));
                Assert.True(h.Runtime.Graphics.AutoQuality);
                var seen = new List<(string, bool, GraphicsQuality, string)>();
                // Four taps go once round: Auto, Low, Medium, High and back to Auto.
                for (int i = 0; i < 4; i++)
                {
                    TapOn(h, input, "UI/SettingsPanel/Card/Graphics/Switch");
                    seen.Add((Text(h, caption), h.Runtime.Graphics.AutoQuality, h.Runtime.Graphics.Quality, h.Runtime.Store.GetString("Quality")));
                }
                // Auto keeps the level last drawn at until the window measures again.
                Assert.Equal(new[]
                {
                    ("LOW", false, GraphicsQuality.Low, "Low"),
                    ("MEDIUM", false, GraphicsQuality.Medium, "Medium"),
                    ("HIGH", false, GraphicsQuality.High, "High"),
                    ("AUTO", true, GraphicsQuality.High, "Auto"),
                }, seen);
                // Two more taps pass Low and stop at Medium, which is neither the default nor the
                // last level drawn, so the next run can only have it from the store.
                TapOn(h, input, "UI/SettingsPanel/Card/Graphics/Switch");
                TapOn(h, input, "UI/SettingsPanel/Card/Graphics/Switch");
            }
            var (again, againInput) = Opened(dir);
            using (again)
            {
                // Checked before the card is opened: the stored level is applied by the load, not
                // by showing the row.
                Assert.Equal((false, GraphicsQuality.Medium), (again.Runtime.Graphics.AutoQuality, again.Runtime.Graphics.Quality));
                TapOn(again, againInput, "UI/Settings");
                Assert.Equal("MEDIUM", Text(again, "UI/SettingsPanel/Card/Graphics/Switch/Caption"));
            }
        }
        finally { TempDir.Delete(dir); }
    }

    [Theory]
    [InlineData("Ultra")]
    [InlineData("")]
    [InlineData("high ")]
    [InlineData("2")]
    public void A_damaged_graphics_setting_reads_as_auto_with_one_log_line_however_often_it_is_read(string damaged)
    {
        string dir = TempDir.Create();
        try
        {
            // The cases include a name with the wrong case and a trailing space, and a number,
            // which Enum.TryParse alone would accept as a value.
            using (var first = new Headless("home", dataDir: dir))
                first.Runtime.Store.SetString("Quality", damaged);
            // The fixture starts the log afresh: both loads in one.
            using var h = new Headless("home", dataDir: dir);
            // From here the setting is met again by a second load and by a direct Apply; neither
            // may log a second line, and auto quality must still be on at the end.
            h.Runtime.Graphics.Quality = GraphicsQuality.Low;
            h.Runtime.LoadScene("home");
            h.Step(3);
            GameSettings.Apply(h.Runtime);
            Assert.Equal(QualityChoice.Auto, GameSettings.Quality);
            Assert.True(h.Runtime.Graphics.AutoQuality);
            // Nothing is written back: the damage stays for the player to see.
            Assert.Equal(damaged, h.Runtime.Store.GetString("Quality"));
            Assert.Equal(1, Log.Count($"stored Quality '{damaged}' is not Auto, Low, Medium or High; Auto used"));
        }
        finally { TempDir.Delete(dir); }
    }

    [Theory]
    [InlineData("Volume", "Volume", 250, 100, "Louder")]
    [InlineData("Volume", "Volume", -40, 0, "Quieter")]
    [InlineData("Music", "MusicVolume", 250, 100, "Louder")]
    [InlineData("Music", "MusicVolume", -40, 0, "Quieter")]
    public void The_volumes_stay_between_0_and_100_percent(string row, string key, int stored, int shown, string button)
    {
        string dir = TempDir.Create();
        try
        {
            // The value is written past the limit directly in the store. With 250 the load gives
            // 100 %, Louder leaves it at 100, and the store then holds 100. The row and its key
            // can differ: the Music row is stored under "MusicVolume".
            using (var first = new Headless("home", dataDir: dir)) first.Runtime.Store.SetInt(key, stored);
            var (h, input) = Opened(dir);
            using var _h = h;
            // Exact comparison is sound here because the expected values are just 0 and 1.
            Assert.Equal(shown / 100f, row == "Music" ? h.Runtime.Audio.MusicVolume : h.Runtime.Audio.Volume);
            TapOn(h, input, "UI/Settings");
            // Presses further in the direction already at its limit, which must neither pass the
            // limit nor wrap round.
            TapOn(h, input, $"UI/SettingsPanel/Card/{row}/{button}");
            Assert.Equal(shown + "%", Text(h, $"UI/SettingsPanel/Card/{row}/Value"));
            Assert.Equal(shown, h.Runtime.Store.GetInt(key));
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void A_volume_stored_as_text_is_logged_read_as_80_percent_and_left_in_the_store()
    {
        string dir = TempDir.Create();
        try
        {
            // Text under a key that is read as a number, unlike the range test, where the type is
            // right and the value is not.
            using (var first = new Headless("home", dataDir: dir)) first.Runtime.Store.SetString("Volume", "loud");
            var (h, _) = Opened(dir);
            using var _h = h;
            // The fallback is the default of 80 %, not silence.
            Assert.Equal(0.8f, h.Runtime.Audio.Volume);
            Assert.Equal("80%", Text(h, "UI/SettingsPanel/Card/Volume/Value"));
            Assert.True(Log.Contains("store: 'Volume' holds"), string.Join("\n", Log.Lines));
            // Reading does not repair the store: the text stays until something writes the key.
            Assert.Equal("loud", h.Runtime.Store.GetString("Volume"));
        }
        finally { TempDir.Delete(dir); }
    }

    [Theory]
    [InlineData("UI/Settings", "UI/SettingsPanel/Card")]
    [InlineData("UI/Toolkit", "UI/ToolkitPanel/Card")]
    public void An_open_card_holds_all_its_buttons_side_by_side_without_overlap(string opener, string cardPath)
    {
        var (h, input) = Opened();
        using var _h = h;
        TapOn(h, input, opener);
        h.Step(20);   // popped open
        var ui = h.Runtime.Ui;
        // The headless screen is the 540 × 960 reference: one unit is one pixel.
        (Vec2 Min, Vec2 Max) Box(SceneNode n)
        {
            // SizeDelta is the full size without any scale, so the card must have finished popping
            // open for the box to match the screen. A 100 × 40 button centred on (270, 480) covers
            // 220 to 320 across and 460 to 500 up.
            Vec2 c = ui.ScreenCenter(n)!.Value, half = n.GetComponent<RectTransform>()!.SizeDelta * 0.5f;
            return (c - half, c + half);
        }
        // Climbs the parents until it meets top or runs out of them; a node does not count as
        // under itself.
        static bool Under(SceneNode n, SceneNode top) => n.Parent is { } p && (p == top || Under(p, top));
        var cardNode = Node(h, cardPath);
        var card = Box(cardNode);
        var buttons = ui.Buttons.Where(b => Under(b.Node, cardNode)).Select(b => Box(b.Node)).ToList();
        // Without this an empty list would pass both loops unnoticed.
        Assert.True(buttons.Count >= 4);
        for (int i = 0; i < buttons.Count; i++)
        {
            var box = buttons[i];
            Assert.True(box.Min.x >= card.Min.x && box.Min.y >= card.Min.y && box.Max.x <= card.Max.x && box.Max.y <= card.Max.y,
                $"button {i} at {box} sticks out of the card {card}");
            // Starting at i + 1 compares each pair once and no button with itself.
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var o = buttons[j];
                // Two boxes overlap only if their ranges cross on both axes. The comparisons are
                // strict, so buttons that merely touch, say 100 to 200 beside 200 to 300, are
                // allowed.
                Assert.False(box.Min.x < o.Max.x && o.Min.x < box.Max.x && box.Min.y < o.Max.y && o.Min.y < box.Max.y,
                    $"button {i} {box} overlaps button {j} {o}");
            }
        }
    }

    [Fact]
    public void The_title_floats_10_units_up_and_back_every_2_8_s_and_a_card_pops_open_in_a_quarter_second()
    {
        // Opened is not used because its 30 steps would already have moved the title; the resting
        // height is needed before the first step.
        using var h = new Headless("home");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        var title = Node(h, "UI/Title");
        float y0 = title.LocalPosition.y;
        h.Step(84);   // 1.4 s
        // 84 steps are half the 2.8 s period, the top of the float, compared to one decimal place.
        Assert.Equal(y0 + 10f, title.LocalPosition.y, 1);
        h.Step(42);   // half way back
        // The middle of the way down is 5 units up; the range leaves room for the shape of the
        // curve.
        Assert.InRange(title.LocalPosition.y, y0 + 3f, y0 + 7f);
        h.Step(42);
        Assert.Equal(y0, title.LocalPosition.y, 1);

        TapOn(h, input, "UI/Settings");
        var card = Node(h, "UI/SettingsPanel/Card");
        // TapOn has run three steps, so the card is visible but still short of full size.
        Assert.InRange(card.LocalScale.x, 0.85f, 0.999f);
        h.Step(15);   // 0.25 s after the tap
        Assert.Equal(1f, card.LocalScale.x, 4);
    }

    [Fact]
    public void The_open_settings_card_keeps_taps_off_the_buttons_under_it()
    {
        var (h, input) = Opened();
        using var _h = h;
        TapOn(h, input, "UI/Settings");
        // The button under the card still has a place on screen, so the tap lands there; had it
        // gone through, the scene would be "aquarium".
        TapOn(h, input, "UI/AQUARIUM");
        Assert.Equal("home", h.Runtime.SceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_toolkit_button_lists_the_demos_with_a_line_each_the_test_scenes_only_for_a_developer_and_opens_one(bool developer)
    {
        // Set before the scene loads, so that the menu is built with it, and put back in the
        // finally block because other home tests read the same static value.
        GameSettings.Developer = developer;
        try
        {
            var (h, input) = Opened();
            using var _h = h;
            TapOn(h, input, "UI/Toolkit");
            var card = Node(h, "UI/ToolkitPanel/Card")!;
            // Back has a button too but is no scene, so it is left out of the list.
            var listed = card.Children.Where(c => c.GetComponent<Button>() != null && c.Name != "Back").Select(c => c.Name).ToList();
            string[] tests = ["empty", "render-stress", "services"];
            // The levels and the dive's replay (reached from its result) are no toolkit demos.
            var expected = h.Runtime.Scenes.Names.Except(["home", "diving", "aquarium", "shape", "diving-replay"])
                .Where(n => developer || !tests.Contains(n)).ToList();
            Assert.Equal(expected, listed);
            // Each button has a companion label named after its scene, such as "fabrik line",
            // which must hold visible text.
            foreach (var scene in listed)
                Assert.False(string.IsNullOrWhiteSpace(card.Find(scene + " line")!.GetComponent<Label>()!.Text), scene);
            Assert.Equal("a chain reaching forward and back", Text(h, "UI/ToolkitPanel/Card/fabrik line"));
            TapOn(h, input, "UI/ToolkitPanel/Card/fabrik");
            Assert.Equal("fabrik", h.Runtime.SceneName);
        }
        finally { GameSettings.Developer = false; }
    }
}
