/*
 * Plays a scripted mouse against the inspector's tape buttons in a real window, then replays both
 * resulting tapes headless. WindowRunner asks TapeScript for input, and BeginFrame advances the
 * script by one frame, aiming at buttons through the rectangles WorkbenchUi.ItemRects gathered
 * while the last frame was drawn. The frame numbers in the script fix the lengths of the tapes the
 * test expects, so changing one means changing the other.
 */
using System.Numerics;
using Plunge.Core;
using Plunge.Desktop;
using Plunge.Game;
using Raylib_cs;

namespace Plunge.Tests;

/// <summary>The runtime panel's tape buttons in a real window: stop the tape a --record run began, record another, stop it.</summary>
public partial class WorkbenchWindowTests
{
    /// <summary>Clicks Stop, Record, taps the game, clicks Stop, and notes which button each step found.</summary>
    sealed class TapeScript : IWindowInput
    {
        int _frame;
        Vector2 _mouse = new(400f, 645f);
        bool _left;
        /// <summary>
        /// What the panels drew in the frame before, by label; Aim and the button checks read it.
        /// </summary>
        Dictionary<string, (Vector2 Min, Vector2 Max)> _drawn = new();
        public bool StopAtStart, RecordAfterStop, StopWhileRecording;

        /// <summary>
        /// Moves the mouse to the middle of a drawn item and fails the test if the last frame did
        /// not draw it. It presses nothing: the press and the release follow in later frames.
        /// </summary>
        void Aim(string label)
        {
            Assert.True(_drawn.TryGetValue(label, out var r), $"no item '{label}' drawn at frame {_frame}");
            _mouse = (r.Min + r.Max) * 0.5f;
        }

        public void BeginFrame()
        {
            _frame++;
            // The rectangles are copied and then cleared, so an item that is no longer drawn drops
            // out instead of being found at its old place. ItemRects must already be set when the
            // window's first frame begins.
            _drawn = new(WorkbenchUi.ItemRects!);
            WorkbenchUi.ItemRects!.Clear();
            switch (_frame)
            {
                case 5: StopAtStart = _drawn.ContainsKey("Stop") && !_drawn.ContainsKey("Record"); Aim("Stop"); break;
                case 6: _left = true; break;
                case 7: _left = false; break;
                case 10: RecordAfterStop = _drawn.ContainsKey("Record"); Aim("Record"); break;
                case 11: _left = true; break;
                case 12: _left = false; break;
                // A tap on the open game while the second tape runs: down from frame 31, up in
                // frame 34. It gives that tape a finger to record.
                case 30: _mouse = new Vector2(400f, 645f); break;
                case 31: _left = true; break;
                case 34: _left = false; break;
                case 70: StopWhileRecording = _drawn.ContainsKey("Stop"); Aim("Stop"); break;
                case 71: _left = true; break;
                case 72: _left = false; break;
            }
        }

        public Vector2 MousePosition => _mouse;
        public bool IsMouseDown(MouseButton button) => button == MouseButton.Left && _left;
        public Vector2 Wheel => Vector2.Zero;
        public bool IsKeyDown(KeyboardKey key) => false;
        public bool IsKeyPressed(KeyboardKey key) => false;
        public bool IsMousePressed(MouseButton button) => false;
        public int NextChar() => 0;
    }

    [SkippableFact]
    public void Record_and_Stop_in_the_runtime_panel_leave_tapes_that_replay_headless()
    {
        using var x = PrivateDisplay.Start();
        Skip.If(x == null, XServer.MissingReason);
        string dir = TempDir.Create();
        try
        {
            var script = new TapeScript();
            string first = Path.Combine(dir, "first.tape");
            // 80 frames leave room for the last release, in frame 72.
            var options = Options.Parse(new[] { "--scene", "aquarium", "--frames", "80", "--inspector", "--record", first, "--data-dir", dir }, out string? error);
            Assert.Null(error);

            int code = WindowRunner.Run(GameCatalog.Create(), "aquarium", options, script);

            // The script's findings are asserted only after the window has closed, when all its
            // steps have been played.
            Assert.Equal(0, code);
            Assert.True(script.StopAtStart, "a --record run shows Stop from the start");
            Assert.True(script.RecordAfterStop);
            Assert.True(script.StopWhileRecording);
            // Stop takes effect as its button is let go, after that frame ran; Record begins with the frame after.
            Assert.True(Log.Contains($"tape: {first} saved, 7 frames"), string.Join("\n", Log.Lines));
            // The first tape was given its own path outside the tapes folder, so the one file
            // there is the recording begun by the button.
            string second = Assert.Single(Directory.GetFiles(Path.Combine(dir, "tapes")));
            // Record is let go in frame 12 and Stop in frame 72, so frames 13 to 72 are on the
            // tape: 60 of them.
            Assert.True(Log.Contains($"tape: {second} saved, 60 frames"), string.Join("\n", Log.Lines));
            Assert.Contains("\"phase\":\"down\"", File.ReadAllText(second));
            Assert.Equal(0, HeadlessRunner.Replay(GameCatalog.Create(), first, dir));
            Assert.Equal(0, HeadlessRunner.Replay(GameCatalog.Create(), second, dir));
        }
        finally
        {
            TempDir.Delete(dir);
        }
    }
}
