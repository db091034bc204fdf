/*
 * Drives the models behind the workbench's panels directly, with no window. RunControl.Frame
 * stands in for the window's loop: it plays a frame or holds it, calls the drawing callback, and
 * carries out a pending step or reload, so those requests show only after the next call. The
 * remaining tests cover picking a node from a screen point, marking search matches in the tree,
 * and keeping and filtering log lines.
 */
using Plunge.Core;
using Plunge.Desktop;

namespace Plunge.Tests;

/// <summary>The runtime panel's pause and step, the view's pick, the tree's search and the log panel's lines, headless.</summary>
[Collection(SerialCollection.Name)] // reads what the process-wide sinks are given
public class WorkbenchModelTests
{
    [Fact]
    public void Paused_the_scene_is_drawn_but_not_played_and_a_step_plays_exactly_one_frame()
    {
        using var h = new Headless("aquarium");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        var control = new RunControl();
        int drawn = 0;
        void Frame() => control.Frame(h.Runtime, Headless.FrameTime, () => drawn++);
        for (int i = 0; i < 30; i++) Frame();
        // Gets the fish swimming, so that an unchanged position during the pause means something.
        input.Tap(0, new Vec2(270f, 300f));
        for (int i = 0; i < 30; i++) Frame();
        var leader = h.Runtime.Find("Leader")!;

        control.Paused = true;
        int frames = h.Runtime.Time.FrameCount;
        Vec3 at = leader.Position;
        float time = h.Runtime.Time.TimeSinceStart;
        for (int i = 0; i < 19; i++) Frame();
        // Nothing ran, so a tape records nothing for it.
        Assert.False(control.Frame(h.Runtime, Headless.FrameTime, () => drawn++));
        // Drawing went on through the pause: 60 frames before it and 20 during it (19 in the loop,
        // one in the check) make 80.
        Assert.Equal((frames, at, time, 80), (h.Runtime.Time.FrameCount, leader.Position, h.Runtime.Time.TimeSinceStart, drawn));

        // One request and two frames: the first uses the request up and the second must hold
        // again, so the count rises by 1 and not 2.
        control.StepOneFrame();
        Frame();
        Frame();
        Assert.Equal(frames + 1, h.Runtime.Time.FrameCount);
        Assert.Equal(time + Headless.FrameTime, h.Runtime.Time.TimeSinceStart, 5);
    }

    [Fact]
    public void A_node_switched_off_while_paused_is_gone_from_the_next_picture()
    {
        using var h = new Headless("diving");
        var control = new RunControl { Paused = true };
        // The label is listed in a paused frame first, so its absence later can only come from
        // switching it off.
        control.Frame(h.Runtime, Headless.FrameTime, () => { });
        var label = Plunge.Game.GameWorld._instance!.Level;
        Assert.Contains(h.Runtime.Ui.Items, i => i.Graphic == label);

        label.Node.SetActive(false);
        // Starts as true, so a callback that is never called fails the test. The items are read
        // inside the callback, at the moment the picture is drawn.
        bool drawn = true;
        control.Frame(h.Runtime, Headless.FrameTime, () => drawn = h.Runtime.Ui.Items.Any(i => i.Graphic == label));

        Assert.False(drawn);
    }

    [Fact]
    public void Closing_the_inspector_lets_a_paused_game_play_on()
    {
        using var h = new Headless("aquarium");
        using var inspector = new Plunge.Desktop.Workbench(h.Runtime, RaylibWindowInput.Instance, seed: 0);
        inspector.Control.Paused = true;
        int frames = h.Runtime.Time.FrameCount;

        // Close has to lift the pause: were it still set, the next Frame would draw without
        // raising the frame count.
        inspector.Close();
        inspector.Control.Frame(h.Runtime, Headless.FrameTime, () => { });

        Assert.Equal(frames + 1, h.Runtime.Time.FrameCount);
    }

    [Fact]
    public void A_reload_waits_for_the_next_frame_builds_the_scene_anew_and_is_told()
    {
        using var h = new Headless("aquarium");
        var control = new RunControl();
        var leader = h.Runtime.Find("Leader")!;
        // Only asks for the reload; the old scene stays alive until Frame is called.
        control.Reload();
        Assert.False(leader.IsDestroyed);
        string? heard = null;
        control.Frame(h.Runtime, Headless.FrameTime, () => { }, scene => heard = scene);
        Assert.True(leader.IsDestroyed);
        Assert.Equal("aquarium", heard);
        Assert.NotNull(h.Runtime.Find("Leader"));
    }

    [Theory]
    [InlineData("Leader", "Leader")]        // its collider, inside the water's, and its model's meshes under it
    [InlineData("Weed 2", "Weed 2")]        // a drawn capsule without a collider, inside the water
    [InlineData("Hook/Line", "Hook/Line")]  // a thin drawn line above the tank
    public void A_click_picks_the_smallest_thing_under_it_or_the_collider_it_belongs_to(string under, string picked)
    {
        using var h = new Headless("aquarium");
        h.Step();
        var cam = h.Runtime.MainCamera!;
        var target = Find(h.Runtime, under);
        // The click is worked out from the node's own position through the camera, so the test
        // keeps working when the scene or the view moves.
        Vec3 s = cam.WorldToScreenPoint(target.Position);
        Assert.Same(Find(h.Runtime, picked), NodePicker.Pick(h.Runtime, new Vec2(s.x, s.y)));
    }

    [Fact]
    public void A_click_on_empty_sky_picks_nothing()
    {
        using var h = new Headless("aquarium");
        h.Step();
        Assert.Null(NodePicker.Pick(h.Runtime, new Vec2(5f, 955f)));
    }

    static SceneNode Find(Runtime runtime, string path)
    {
        // The first name is looked up in the runtime and the rest, joined again, below that node:
        // "Hook/Line" finds Hook and then "Line" under it.
        var parts = path.Split('/');
        var node = runtime.Find(parts[0])!;
        return parts.Length == 1 ? node : node.Find(string.Join('/', parts[1..]))!;
    }

    [Fact]
    public void The_search_shows_matching_nodes_with_their_ancestors_only()
    {
        using var h = new Headless("aquarium");
        var shown = new HashSet<SceneNode>();
        // "lead" matches Leader whatever the case, and Fish is shown only as its ancestor. The
        // names are sorted because a set has no order to rely on.
        SceneSearch.Mark(h.Runtime.Roots, "lead", shown);
        Assert.Equal(new[] { "Fish", "Leader" }, shown.Select(n => n.Name).Order());
        // An empty search hides nothing: Water, left out before, is marked now.
        SceneSearch.Mark(h.Runtime.Roots, "", shown);
        Assert.Contains(h.Runtime.Find("Water")!, shown);
    }

    [Fact]
    public void The_log_panel_keeps_levels_filters_by_level_and_text_and_holds_the_last_2000_lines()
    {
        var buffer = new LogBuffer();
        // Log sinks are shared by the whole process, so the buffer is taken out again in the
        // finally block even if a call throws.
        Log.AddSink(buffer);
        try
        {
            Log.StartCapture();
            Log.Info("[test] hello");
            Log.Warning("[test] careful");
            Log.Error("[test] broken");
        }
        finally { Log.RemoveSink(buffer); }
        var lines = new List<(LogLevel Level, string Text)>();
        buffer.CopyTo(lines);
        Assert.Equal(new[] { (LogLevel.Info, "[test] hello"), (LogLevel.Warning, "[test] careful"), (LogLevel.Error, "[test] broken") }, lines);
        // The level is a minimum, so Warning lets errors through too. The text filter ignores
        // case, as "BROK" shows.
        Assert.Equal(new[] { "[test] careful", "[test] broken" }, lines.Where(l => LogBuffer.Shows(l, LogLevel.Warning, "")).Select(l => l.Text));
        Assert.Equal(new[] { "[test] broken" }, lines.Where(l => LogBuffer.Shows(l, LogLevel.Info, "BROK")).Select(l => l.Text));

        for (int i = 0; i < 2500; i++) buffer.WriteLine($"line {i}");
        // CopyTo replaces what the list held; if it appended, the count would be 2003.
        buffer.CopyTo(lines);
        Assert.Equal(2000, lines.Count);
        Assert.Equal(("line 500", "line 2499"), (lines[0].Text, lines[^1].Text));
    }
}
