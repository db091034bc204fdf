using System.Numerics;
using Plunge.Core;
using Plunge.Desktop;
using Plunge.Game;
using Raylib_cs;

namespace Plunge.Tests;

/// <summary>
/// The inspector in a real window on a private X server, driven by scripted mouse and keys the way a
/// person would: open it from the scene picker, search the tree, pick a node, type a new Speed into its field, tap the game, then
/// right-click an object in the view and close it with F2.
/// </summary>
[Collection(SerialCollection.Name)] // opens a window in this process and sets DISPLAY
public partial class WorkbenchWindowTests
{
    /// <summary>Mouse and keys by frame; what the game showed is noted as the frames go.</summary>
    sealed class Script : IWindowInput
    {
        readonly Queue<char> _chars = new();
        int _frame;
        Vector2 _mouse = new(400f, 645f);
        bool _left, _right, _ctrl, _enter, _a, _c;
        string? _picked;

        public bool SwimmingBeforeTheTap = true;
        public float SpeedAfterTyping, Travel;
        public bool PickedShownBefore = true, PickedShownAfter;
        public string? Copied;
        float _x;

        // What the panels drew in the last frame.
        Dictionary<string, (Vector2 Min, Vector2 Max)> _drawn = new();

        Vector2 Centre(string label)
        {
            Assert.True(_drawn.TryGetValue(label, out var r), $"no item '{label}' drawn");
            return (r.Min + r.Max) * 0.5f;
        }

        const int O = 10;

        /// <summary>Where the picker's rows start: centred, 44 pixels each, at least 60 from the top.</summary>
        static float PickerTop => Math.Max(60, (Raylib.GetScreenHeight() - (GameCatalog.Create().Names.Count() + 1) * 44) / 2);

        public int PanelsAfterF2 = -1;
        bool _leftBefore;

        public void BeginFrame()
        {
            _frame++;
            _leftBefore = _left;
            _drawn = new(WorkbenchUi.ItemRects!);
            WorkbenchUi.ItemRects!.Clear();
            var leader = Runtime.Current?.Find("Leader")?.GetComponent<GameFish>();
            switch (_frame)
            {
                // The scene picker's button, then its inspector row under the scene names.
                case 3: _mouse = new Vector2(Raylib.GetScreenWidth() - 28f, 28f); break;
                case 4: _left = true; break;
                case 5: _left = false; break;
                case 7: _mouse = new Vector2(100f, PickerTop + GameCatalog.Create().Names.Count() * 44 + 22); break;
                case 8: _left = true; break;
                case 9: _left = false; break;
                case O + 10: _mouse = Centre("search"); break;
                case O + 11: _left = true; break;
                case O + 12: _left = false; foreach (char c in "Leader") _chars.Enqueue(c); break;
                // Ctrl+A, Ctrl+C copies the search to the window's clipboard.
                case O + 14: _ctrl = true; break;
                case O + 15: _a = true; break;
                case O + 16: _a = false; break;
                case O + 17: _c = true; break;
                case O + 18: _c = false; _ctrl = false; break;
                case O + 19: Copied = Raylib.GetClipboardText_(); break;
                case O + 20: _mouse = Centre("Leader"); break;
                case O + 21: _left = true; break;
                case O + 22: _left = false; break;
                case O + 30: _mouse = Centre("Speed"); _ctrl = true; break;
                case O + 31: _left = true; break;
                case O + 32: _left = false; _ctrl = false; foreach (char c in "0.012") _chars.Enqueue(c); break;
                case O + 40: _enter = true; break;
                case O + 41: _enter = false; break;
                case O + 50:
                    SwimmingBeforeTheTap = leader!.IsSwimming;
                    SpeedAfterTyping = leader.Speed;
                    _mouse = new Vector2(400f, 645f);
                    break;
                case O + 51: _left = true; break;
                case O + 53: _left = false; break;
                case O + 70: _x = leader!.Node.Position.x; break;
                case O + 130: Travel = _x - leader!.Node.Position.x; break;
                case O + 131:
                    // Up in the open corner, something the search for the leader hides from the tree.
                    _mouse = new Vector2(400f, 30f);
                    _picked = NodePicker.Pick(Runtime.Current!, new Vec2(400f, Runtime.Current!.ScreenHeight - 30f))?.Name;
                    PickedShownBefore = _picked == null || _drawn.ContainsKey(_picked);
                    break;
                case O + 132: _right = true; break;
                case O + 133: _right = false; break;
                case O + 137: PickedShownAfter = _picked != null && _drawn.ContainsKey(_picked); break;
                case O + 140: PanelsAfterF2 = _drawn.Count; break;
            }
        }

        public Vector2 MousePosition => _mouse;
        public bool IsMouseDown(MouseButton button) => button switch
        {
            MouseButton.Left => _left,
            MouseButton.Right => _right,
            _ => false,
        };
        public Vector2 Wheel => Vector2.Zero;
        public bool IsKeyDown(KeyboardKey key) =>
            (key == KeyboardKey.LeftControl && _ctrl) || (key == KeyboardKey.Enter && _enter) ||
            (key == KeyboardKey.A && _a) || (key == KeyboardKey.C && _c);
        // F2 closes the inspector near the end.
        public bool IsKeyPressed(KeyboardKey key) => key == KeyboardKey.F2 && _frame == O + 139;
        public bool IsMousePressed(MouseButton button) => button == MouseButton.Left && _left && !_leftBefore;
        public int NextChar() => _chars.Count > 0 && _frame % 2 == 0 ? _chars.Dequeue() : 0;
    }

    [SkippableFact]
    public void Panels_take_a_search_a_selection_and_a_typed_Speed_and_none_of_it_reaches_the_game_and_a_right_click_picks()
    {
        using var x = PrivateDisplay.Start();
        Skip.If(x == null, XServer.MissingReason);
        string dir = TempDir.Create();
        try
        {
            var script = new Script();
            string png = Path.Combine(dir, "workbench.png");
            // The picker's corner button is the developer's.
            var options = Options.Parse(new[] { "--scene", "aquarium", "--frames", "152", "--screenshot", png, "--data-dir", dir, "--dev" }, out string? error);
            Assert.Null(error);

            int code = WindowRunner.Run(GameCatalog.Create(), "aquarium", options, script);

            Assert.Equal(0, code);
            Assert.Equal("Leader", script.Copied);
            // Every press above landed on a panel: the game saw no finger, so the leader still waited.
            Assert.False(script.SwimmingBeforeTheTap);
            Assert.Equal(0.012f, script.SpeedAfterTyping);
            // Then a tap in the open view set it swimming at the typed speed: 60 frames are 50 steps of 0.012.
            Assert.Equal(50 * 0.012f, script.Travel, 3);
            // The right-click selected what lies under it: the tree dropped its search and opened down to it.
            Assert.False(script.PickedShownBefore);
            Assert.True(script.PickedShownAfter);
            Assert.Equal(0, script.PanelsAfterF2);
            Assert.True(new FileInfo(png).Length > 10_000, "the screenshot is missing or empty");
        }
        finally
        {
            TempDir.Delete(dir);
        }
    }
}
