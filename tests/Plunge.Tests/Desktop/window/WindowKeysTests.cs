/*
 * Runs 22 frames of a small scene through WindowRunner.Run in a real window and checks what the M,
 * F1, F5 and Esc keys did to the game. Keys is both the player and the observer: BeginFrame moves
 * the frame number on and samples the game, and IsKeyPressed answers from the same number. Samples
 * are taken at other frames than the presses, so that a key has had time to work. The test reads
 * the samples once the run has returned.
 */
using System.Numerics;
using Plunge.Core;
using Plunge.Desktop;
using Plunge.Game;
using Raylib_cs;

namespace Plunge.Tests;

/// <summary>The window's own keys, pressed by a script in a real window the way a player presses them.</summary>
[Collection(SerialCollection.Name)] // opens a window in this process and sets DISPLAY
public class WindowKeysTests
{
    sealed class CountedGizmo : Behaviour
    {
        /// <summary>
        /// Static, so the count carries on when F5 replaces the component, and the script can read
        /// it without holding an instance.
        /// </summary>
        public static int Calls;
        protected internal override void OnDrawGizmos(DebugDraw draw) => Calls++;
    }

    /// <summary>One key a frame, at the frames given; what the game showed is noted as the frames go.</summary>
    sealed class Keys : IWindowInput
    {
        int _frame;
        SceneNode? _beforeReload;
        public bool SoundBefore, SoundAfterM;
        /// <summary>
        /// -1 is no possible count: a run that never reached frame 4 fails the check for 0 gizmos
        /// before F1.
        /// </summary>
        public int GizmosBeforeF1 = -1, GizmosWhileOn, GizmosAfterSecondF1 = -1, GizmosLater = -1;
        public bool OldNodeDestroyed, NewNodeLive;
        public string? SceneAfterEsc;

        public void BeginFrame()
        {
            _frame++;
            var runtime = Runtime.Current!;
            switch (_frame)
            {
                case 2: SoundBefore = GameSettings.Sound; break;
                case 4: SoundAfterM = GameSettings.Sound; GizmosBeforeF1 = CountedGizmo.Calls; break;
                // F1 goes down at frame 5, so the calls since the sample at frame 4 are the
                // overlay's own.
                case 8: GizmosWhileOn = CountedGizmo.Calls - GizmosBeforeF1; break;
                case 10: GizmosAfterSecondF1 = CountedGizmo.Calls; break;
                // The old node is kept just before F5 at frame 14, since afterwards a search by
                // name can only give its successor.
                case 13: GizmosLater = CountedGizmo.Calls; _beforeReload = runtime.Find("Gizmo"); break;
                case 16:
                    OldNodeDestroyed = _beforeReload!.IsDestroyed;
                    NewNodeLive = runtime.Find("Gizmo") is { IsDestroyed: false } n && n != _beforeReload;
                    break;
                case 20: SceneAfterEsc = runtime.SceneName; break;
            }
        }

        /// <summary>
        /// Depends on BeginFrame having run first in the frame; asked twice within one frame, a key
        /// gives the same answer.
        /// </summary>
        public bool IsKeyPressed(KeyboardKey key) => (key, _frame) switch
        {
            (KeyboardKey.M, 3) => true,
            (KeyboardKey.F1, 5) or (KeyboardKey.F1, 9) => true,
            (KeyboardKey.F5, 14) => true,
            (KeyboardKey.Escape, 17) => true,
            _ => false,
        };

        public Vector2 MousePosition => new(10f, 10f);
        public bool IsMouseDown(MouseButton button) => false;
        public bool IsMousePressed(MouseButton button) => false;
        public Vector2 Wheel => Vector2.Zero;
        public bool IsKeyDown(KeyboardKey key) => false;
        public int NextChar() => 0;
    }

    [SkippableFact]
    public void M_mutes_F1_shows_gizmos_F5_reloads_and_Esc_goes_back_to_the_title()
    {
        using var x = PrivateDisplay.Start();
        Skip.If(x == null, XServer.MissingReason);
        string dir = TempDir.Create();
        try
        {
            var catalog = GameCatalog.Create();
            catalog.Register("keys", r => r.CreateNode("Gizmo").AddComponent<CountedGizmo>());
            // 22 frames reach past the last sample, at frame 20.
            var options = Options.Parse(new[] { "--scene", "keys", "--frames", "22", "--data-dir", dir }, out string? error);
            Assert.Null(error);
            var keys = new Keys();

            Assert.Equal(0, WindowRunner.Run(catalog, "keys", options, keys));

            Assert.NotEqual(keys.SoundBefore, keys.SoundAfterM);
            Assert.Equal(0, keys.GizmosBeforeF1);
            Assert.True(keys.GizmosWhileOn >= 2, $"the overlay should draw gizmos every frame, drew {keys.GizmosWhileOn}");
            // Equal counts at frames 10 and 13 show that the second F1, at frame 9, switched the
            // overlay off.
            Assert.Equal(keys.GizmosAfterSecondF1, keys.GizmosLater);
            Assert.True(keys.OldNodeDestroyed && keys.NewNodeLive, "F5 should build the scene again");
            Assert.Equal(GameCatalog.DefaultScene, keys.SceneAfterEsc);
        }
        finally
        {
            TempDir.Delete(dir);
        }
    }
}
