/*
 * Checks what a pause stops and what it leaves running. The first test runs one scene through
 * three stages: a few normal frames and a snapshot, a paused stretch with a modal menu, then the
 * resumed game, with counters, the clock and a tween compared against the snapshot. The second
 * checks that loading a scene clears both the pause and the modal menu.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>A paused frame: input and the interface go on, game time and the scene's phases do not.</summary>
public class PauseTests
{
    sealed class Counter : Behaviour
    {
        public int Updates, FixedUpdates, LateUpdates;
        protected internal override void Update() => Updates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
        protected internal override void LateUpdate() => LateUpdates++;
    }

    [Fact]
    public void Paused_the_scene_hears_no_finger_nothing_moves_and_only_the_menus_buttons_answer_keys()
    {
        Counter counter = null!;
        SceneNode handle = null!, menu = null!, spinner = null!;
        var clicks = new List<string>();
        var scene = new TouchScene(r =>
        {
            handle = r.CreateNode("Handle");
            handle.Position = new Vec3(1f, 2f, 5f);
            handle.AddComponent<SphereCollider>();
            handle.AddComponent<Selectable>();
            counter = r.CreateNode("Counter").AddComponent<Counter>();
            spinner = r.CreateNode("Spinner");
            // The turn takes 10 s, far longer than the test plays, so the tween is still under way
            // whenever the rotation is compared.
            r.Tweens.Rotate(spinner, new Vec3(0f, 0f, 90f), 10f);
            var canvas = r.CreateNode("UI");
            canvas.AddComponent<Canvas>();
            SceneKit.Button(canvas, "Outside", "Outside", new Vec2(0.5f, 0.9f), new Vec2(200f, 80f), Vec2.zero, Color.white,
                () => clicks.Add("outside"), "Space");
            menu = SceneKit.Ui(canvas, "Menu", new Vec2(0.5f, 0.2f), new Vec2(300f, 200f), Vec2.zero);
            // Shares the Space key with the button outside the menu, so the order and number of
            // entries in clicks tell which of them answered.
            SceneKit.Button(menu, "Inside", "Inside", new Vec2(0.5f, 0.5f), new Vec2(200f, 80f), Vec2.zero, Color.white,
                () => clicks.Add("inside"), "Space");
        });
        using var s = scene;
        var r = s.Runtime;
        int downs = 0;
        r.Input.FingerDown += _ => downs++;
        s.Step(10);
        // Taken as one tuple so that a single comparison after the pause covers the phases, the
        // clock and the tween.
        var before = (counter.Updates, counter.FixedUpdates, counter.LateUpdates, r.Time.TimeSinceStart, spinner.LocalRotation);

        r.Paused = true;
        // Pausing alone does not choose who gets the keys; the modal node limits the interface to
        // the buttons beneath it.
        r.Ui.Modal = menu;
        s.Fingers.Tap(0, s.ScreenOf(handle));
        s.Step(3);
        Assert.Equal(0, downs);
        Assert.False(handle.GetComponent<Selectable>()!.IsSelected);
        s.Fingers.PressKey("Space");
        s.Step(2);
        Assert.Equal(new[] { "inside" }, clicks);
        // The same button by finger: taps must still reach the menu although the scene hears none.
        s.Fingers.Tap(0, r.Ui.ScreenCenter(menu.Find("Inside")!)!.Value);
        s.Step(3);
        Assert.Equal(new[] { "inside", "inside" }, clicks);
        s.Step(120);
        Assert.Equal(before, (counter.Updates, counter.FixedUpdates, counter.LateUpdates, r.Time.TimeSinceStart, spinner.LocalRotation));

        r.Paused = false;
        r.Ui.Modal = null;
        s.Step(10);
        // Update and LateUpdate run once a frame, so ten frames add exactly ten. Physics steps
        // depend on the time accumulated, so they are just checked for having grown.
        Assert.Equal(before.Updates + 10, counter.Updates);
        Assert.Equal(before.LateUpdates + 10, counter.LateUpdates);
        Assert.True(counter.FixedUpdates > before.FixedUpdates);
        Assert.NotEqual(before.LocalRotation, spinner.LocalRotation);
        s.Fingers.Tap(0, s.ScreenOf(handle));
        s.Step(1);
        // One in total: the new tap is heard, and the one made during the pause was not saved up
        // and delivered late.
        Assert.Equal(1, downs);
    }

    [Fact]
    public void A_scene_load_ends_a_pause_and_its_menu()
    {
        using var h = new Headless(_ => { });
        h.Runtime.Paused = true;
        h.Runtime.Ui.Modal = new SceneNode("Menu");
        // Called between frames, so the reload happens at once and no step is needed before the
        // checks.
        h.Runtime.ReloadScene();
        Assert.False(h.Runtime.Paused);
        Assert.Null(h.Runtime.Ui.Modal);
    }
}
