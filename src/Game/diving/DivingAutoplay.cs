using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The scripted player of --autoplay: presses start when the arrow is worth two points, then in every pose area
/// drags each shown handle onto its target with a scripted finger and lets go. In the replay it plays the tape
/// to its end and steps back through it a whole number at a time.
/// </summary>
public sealed class DivingAutoplay : Behaviour
{
    const int FingerIndex = 0;
    const float StepPixels = 40f;
    const float CloseEnough = 0.08f;
    // A handle reports again only after leaving 0.5 of its target; one that starts near it goes out first.
    const float RearmRadius = 0.6f;
    const int HoldFrames = 3;

    /// <summary>The live level's start control; none in the replay.</summary>
    public Button? StartButton;

    readonly ScriptedInput _input = new();
    GameWorld _world = null!;
    GameAreaControl? _area;
    int _next;
    UIControl? _held;
    UIControl? _retry;
    bool _retried;
    Vec3? _detour;
    int _holdLeft;
    int _standFrames;
    int _heldFrames;

    protected override void Awake()
    {
        base.Awake();
        _world = Node.GetComponent<GameWorld>()!;
        Runtime.Input.Source = _input;
    }

    protected override void Update()
    {
        base.Update();
        if (_world.VHS != null)
        {
            PlayTape();
            return;
        }
        if (!_world.Started)
        {
            if (ArrowScore.Of(_world.Arrow.EulerAngles.z).Points == 2) StartButton?.Click();
            return;
        }
        var area = _world.ActiveArea;
        if (area != _area)
        {
            _area = area;
            _next = 0;
            _retry = null;
            _retried = false;
            Release();
        }
        if (area == null || Runtime.MainCamera is not { } camera) return;
        if (_held == null) PickUpNext(camera);
        else Drag(camera, area);
    }

    void PlayTape()
    {
        bool standing = !_world._playing && !_world._fast;
        if (_world._playing && _world.Progress >= 4f) _world.Back.Click();
        else if (standing && _world.Progress <= 0f) _world.Play.Click();
        else if (standing && ++_standFrames > 45)
        {
            _standFrames = 0;
            _world.Back.Click();
        }
    }

    void PickUpNext(Camera camera)
    {
        var controls = _world.Controls;
        while (_next < controls.Count && !controls[_next].Shown) _next++;
        if (_next < controls.Count) _held = controls[_next++];
        else if (_retry != null)
        {
            // Once the others have moved, a handle that lay under one of them is in the open.
            _held = _retry;
            _retry = null;
        }
        else return;
        _holdLeft = HoldFrames;
        _heldFrames = 0;
        _detour = null;
        if (_world.ActiveArea is { } area)
        {
            var goal = GoalOf(_held, area);
            var away = _held.Node.LocalPosition - goal;
            if (away.Length < RearmRadius)
                _detour = goal + (away.LengthSquared > 1e-6f ? away.Normalized : Vec3.up) * RearmRadius;
        }
        _input.Down(FingerIndex, Screen(camera, _held.Node.Position));
    }

    void Drag(Camera camera, GameAreaControl area)
    {
        var control = _held!;
        // A press that picked nothing (the handle hidden behind another) is let go; it gets one more turn after the rest.
        if (!control.Selected && ++_heldFrames > 2)
        {
            if (!_retried) { _retry = control; _retried = true; }
            Release();
            return;
        }
        var goal = _detour ?? GoalOf(control, area);
        var target = control.Node.Parent!.TransformPoint(goal);
        if (Vec3.Distance(control.Node.LocalPosition, goal) < CloseEnough)
        {
            if (_detour != null) _detour = null;
            else if (--_holdLeft <= 0) Release();
            return;
        }
        var from = Screen(camera, control.Node.Position);
        var to = Screen(camera, target);
        var step = to - from;
        float length = step.Length;
        if (length > StepPixels) step *= (StepPixels / length);
        var finger = Runtime.Input.GetFinger(FingerIndex);
        var at = finger?.ScreenPosition ?? from;
        _input.Move(FingerIndex, at + step);
    }

    static Vec3 GoalOf(UIControl control, GameAreaControl area)
    {
        var girl = control.Node.GetComponentInParent<GameGirl>()!;
        return control.Node == girl.C0 ? area.C0 : area.C1;
    }

    void Release()
    {
        if (_held != null) _input.Up(FingerIndex);
        _held = null;
    }

    static Vec2 Screen(Camera camera, Vec3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vec2(p.x, p.y);
    }
}
