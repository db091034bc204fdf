/*
 * Checks how scripted fingers become down and up events and per-frame finger state, and how the
 * event lists treat their listeners. Input queued on the scripted source takes effect at the next
 * Step, which updates the fingers and raises the events. The Listener component writes what it
 * hears as text, so order and number of events can be compared in one assertion. Other tests
 * subscribe lambdas directly, to try listeners that throw, remove themselves or belong to no node.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class TouchInputTests
{
    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();

        protected internal override void Awake()
        {
            // Subscribes without ever unsubscribing; the test with the destroyed listener depends
            // on this.
            Runtime.Input.FingerDown += OnFingerDown;
            Runtime.Input.FingerUp += OnFingerUp;
        }

        void OnFingerDown(Finger f) => Heard.Add($"down {f.Index} {f.ScreenPosition}{(f.StartedOverUi ? " ui" : "")}");
        void OnFingerUp(Finger f) => Heard.Add($"up {f.Index}");
    }

    [Fact]
    public void Fingers_raise_down_and_up_once_each_and_track_their_movement()
    {
        Listener l = null!;
        using var s = new TouchScene(r => l = r.CreateNode("L").AddComponent<Listener>());
        s.Fingers.Down(0, 100f, 200f);
        s.Step();
        var finger = Assert.Single(s.Input.Fingers);
        Assert.True(finger.Down);
        Assert.Equal(Vec2.zero, finger.ScreenDelta);

        s.Fingers.Move(0, 130f, 160f);
        s.Fingers.Down(1, 10f, 10f);
        s.Step();
        Assert.False(finger.Down);
        // The delta covers this frame only: (130, 160) minus (100, 200).
        Assert.Equal(new Vec2(30f, -40f), finger.ScreenDelta);
        // A finger keeps the same object while it is down, so a reference taken at the press stays
        // current.
        Assert.Same(finger, s.Input.GetFinger(0));

        s.Fingers.Up(0);
        // Three frames, to show that the release is raised once and not repeated.
        s.Step(3);
        Assert.Equal(new[] { "down 0 (100, 200)", "down 1 (10, 10)", "up 0" }, l.Heard);
        Assert.Equal(1, Assert.Single(s.Input.Fingers).Index);
    }

    [Fact]
    public void A_tap_is_seen_down_for_one_frame_then_up()
    {
        Listener l = null!;
        using var s = new TouchScene(r => l = r.CreateNode("L").AddComponent<Listener>());
        s.Fingers.Tap(0, new Vec2(5f, 5f));
        s.Step();
        Assert.Equal(new[] { "down 0 (5, 5)" }, l.Heard);
        s.Step();
        Assert.Equal(new[] { "down 0 (5, 5)", "up 0" }, l.Heard);
        Assert.Empty(s.Input.Fingers);
    }

    [Fact]
    public void The_user_interface_test_marks_fingers_and_the_default_filter_ignores_them()
    {
        using var s = new TouchScene();
        // The test is applied where a finger goes down. Finger 0 starts at y = 50 and is marked;
        // finger 1 starts at y = 500 and is not.
        s.Input.IsOverUi = p => p.y < 100f; // a button bar along the bottom
        s.Fingers.Down(0, 50f, 50f);
        s.Fingers.Down(1, 50f, 500f);
        s.Step();
        s.Fingers.Move(0, 150f, 50f);
        s.Fingers.Move(1, 50f, 540f);
        s.Step();
        Assert.True(s.Input.GetFinger(0)!.StartedOverUi);
        Assert.False(s.Input.GetFinger(1)!.StartedOverUi);

        Assert.Equal(new Vec2(0f, 40f), s.Input.GetScreenDelta(new FingerFilter()));
        // Fingers that pass the filter are averaged: (100, 0) and (0, 40) give (50, 20). The
        // default filter leaves out finger 0, so finger 1's (0, 40) stands alone.
        Assert.Equal(new Vec2(50f, 20f), s.Input.GetScreenDelta(new FingerFilter { IgnoreStartedOverUi = false }));
    }

    [Fact]
    public void A_destroyed_listener_is_never_called_and_a_scene_load_drops_all_listeners()
    {
        Listener l = null!;
        using var s = new TouchScene(r => l = r.CreateNode("L").AddComponent<Listener>());
        l.Node.Destroy();
        s.Step();
        s.Fingers.Tap(0, Vec2.zero);
        s.Step(2);
        Assert.Empty(l.Heard);
        Assert.Equal(0, s.Runtime.ErrorCount);

        int heard = 0;
        // This lambda belongs to no node, so only the scene load can remove it.
        s.Input.FingerDown += _ => heard++;
        s.Runtime.ReloadScene();
        s.Fingers.Tap(0, Vec2.zero);
        s.Step(2);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_throwing_listener_does_not_keep_the_others_from_the_event()
    {
        using var s = new TouchScene();
        int heard = 0;
        // Subscribed first, so the exception comes before the counting listener's turn. It is
        // logged and counted as one runtime error.
        s.Input.FingerDown += _ => throw new InvalidOperationException("bad listener");
        s.Input.FingerDown += _ => heard++;
        s.Fingers.Tap(0, Vec2.zero);
        s.Step();
        Assert.Equal(1, heard);
        Assert.Equal(1, s.Runtime.ErrorCount);
        Assert.True(Log.Contains("bad listener"));
    }

    [Fact]
    public void A_listener_may_unsubscribe_itself_while_the_event_is_raised()
    {
        using var s = new TouchScene();
        int once = 0, always = 0;
        void self(Finger _) { once++; s.Input.FingerDown -= self; }

        s.Input.FingerDown += self;
        s.Input.FingerDown += _ => always++;
        s.Fingers.Tap(0, Vec2.zero);
        s.Step(2);
        s.Fingers.Tap(0, Vec2.zero);
        s.Step(2);
        // The self-removing listener hears the first tap only. The other hears both, so the
        // removal during the first event did not make it miss its turn.
        Assert.Equal((1, 2), (once, always));
    }

    [Fact]
    public void Bad_scripted_fingers_are_refused_with_a_log_line()
    {
        using var s = new TouchScene();
        // Move and Up on a finger that is not down give the same warning text, so the second is
        // held back as a repeat.
        s.Fingers.Move(3, Vec2.zero);
        s.Fingers.Up(3);
        s.Fingers.Down(0, Vec2.zero);
        s.Fingers.Down(0, Vec2.one);
        s.Step();
        Assert.Equal(Vec2.zero, Assert.Single(s.Input.Fingers).ScreenPosition);
        Assert.Equal(1, Log.Count("is already down"));
        // The same warning twice: one line, then its count.
        Assert.Equal(1, Log.Count("is not down"));
        // Must come after the count above, because the line it writes also contains "is not down".
        Log.FlushRepeats();
        Assert.Equal(1, Log.Count("repeated 1 more times: [input] scripted finger 3 is not down"));
    }
}
