/*
 * Drives recording through TapeControl and RunControl on a headless runtime, with the static Frame
 * standing for one turn of the window's loop. A request to record is only noted and takes effect
 * at the start of the next Frame, while Stop acts at once. One test counts the recorded frames
 * through a pause and a single step and replays the tape; the other makes the tapes folder
 * impossible to create.
 */
using Plunge.Core;
using Plunge.Desktop;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The runtime panel's Record and Stop without a window, run the way the window runs its frames.</summary>
public class WorkbenchTapeTests
{
    /// <summary>
    /// The order matters: BeginFrame is where a requested recorder comes into being, so it must
    /// precede Attach and the game's frame. EndFrame is called only when the game really ran, which
    /// keeps paused frames off the tape.
    /// </summary>
    static bool Frame(Runtime runtime, RunControl control, TapeControl tape)
    {
        tape.BeginFrame();
        tape.Recorder?.Attach();
        bool ran = control.Frame(runtime, Headless.FrameTime, () => { });
        if (ran) tape.Recorder?.EndFrame(Headless.FrameTime);
        return ran;
    }

    [Theory]
    [InlineData("aquarium")]
    [InlineData("diving")]
    [InlineData("shape")]
    public void Record_mid_run_restarts_the_scene_and_Stop_leaves_a_tape_that_replays_with_pauses_and_steps_left_out(string scene)
    {
        using var h = new Headless(scene, seed: 7);
        h.Runtime.Input.Source = new RandomFingers(7, h.Runtime);
        var control = new RunControl();
        var tape = new TapeControl(h.Runtime, seed: 7);
        for (int i = 0; i < 200; i++) Frame(h.Runtime, control, tape);

        // Record alone creates no recorder; the next Frame does, and restarts the scene, so the
        // frame count is 1 rather than 201.
        tape.Record();
        Assert.Null(tape.Recorder);
        Frame(h.Runtime, control, tape);
        Assert.NotNull(tape.Recorder);
        Assert.Equal(1, h.Runtime.Time.FrameCount);
        Assert.Matches($@"^{scene}-\d{{8}}-\d{{6}}\.tape$", Path.GetFileName(tape.Path));
        Assert.Equal(Path.Combine(h.DataDir, "tapes"), Path.GetDirectoryName(tape.Path));
        for (int i = 0; i < 150; i++) Frame(h.Runtime, control, tape);
        // Of the 20 paused frames none is recorded, and of the next 5 only the stepped one. The
        // tape so holds 1 + 150 + 1 + 100 = 252 frames.
        control.Paused = true;
        for (int i = 0; i < 20; i++) Frame(h.Runtime, control, tape);
        control.StepOneFrame();
        for (int i = 0; i < 5; i++) Frame(h.Runtime, control, tape);
        control.Paused = false;
        for (int i = 0; i < 100; i++) Frame(h.Runtime, control, tape);
        string path = tape.Path!;
        tape.Stop();

        Assert.Null(tape.Recorder);
        Assert.False(h.Runtime.Input.Source is TapeRecorder);
        Assert.True(Log.Contains($"tape: {path} saved, 252 frames"), string.Join("\n", Log.Lines));
        string[] lines = File.ReadAllLines(path);
        // The expected start of the last line is 11 characters long, hence the slice.
        Assert.Equal("{\"end\":252,", lines[^1][..11]);
        Assert.Equal(0, HeadlessRunner.Replay(GameCatalog.Create(), path, h.DataDir));
    }

    [Fact]
    public void A_tapes_folder_that_cannot_be_made_is_one_log_line_and_the_game_plays_on()
    {
        using var h = new Headless("aquarium");
        // A plain file with the folder's name makes creating the directory fail.
        File.WriteAllText(Path.Combine(h.DataDir, "tapes"), "a file where the folder goes");
        var control = new RunControl();
        var tape = new TapeControl(h.Runtime, seed: 0);
        for (int i = 0; i < 30; i++) Frame(h.Runtime, control, tape);

        tape.Record();
        Frame(h.Runtime, control, tape);

        Assert.Null(tape.Recorder);
        // 30 frames and then 1 more: the failed recording did not restart the scene.
        Assert.Equal(31, h.Runtime.Time.FrameCount);
        Assert.Single(Log.Lines, l => l.Contains("tape:", StringComparison.Ordinal));
        Assert.Equal(0, h.Runtime.ErrorCount);
    }
}
