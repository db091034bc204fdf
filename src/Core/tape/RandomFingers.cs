namespace Plunge.Core;

/// <summary>
/// A seeded stream of one to five fingers for any scene: taps, holds, drags and several at once, pressed
/// anywhere, on the interface's buttons and now and then far off the screen. Points are fractions of the
/// screen to five places, as a tape keeps them, so a recorded run plays the same as one that is not.
/// </summary>
public sealed class RandomFingers : IInputSource
{
    public const int MaxFingers = 5;

    enum Kind { Tap, Hold, Drag }

    struct Slot
    {
        public bool Down;
        public int FramesLeft;
        public Kind Kind;
        public Vec2 At, Velocity;
    }

    readonly GameRandom _random;
    readonly Runtime _runtime;
    readonly Slot[] _slots = new Slot[MaxFingers];
    Vec2 _pointer;

    public RandomFingers(int seed, Runtime runtime)
    {
        // Its own stream, so the fingers leave the game's random draws as they are.
        _random = new GameRandom(unchecked(seed * 7919 + 104_729));
        _runtime = runtime;
    }

    public Vec2 PointerPosition => _pointer;

    public bool KeyPressed(string key) => false;

    public void ReadTouches(List<TouchPoint> touches)
    {
        float w = _runtime.ScreenWidth, h = _runtime.ScreenHeight;
        int held = 0;
        for (int i = 0; i < MaxFingers; i++)
            if (_slots[i].Down) held++;
        for (int i = 0; i < MaxFingers; i++)
        {
            ref var s = ref _slots[i];
            if (s.Down)
            {
                if (--s.FramesLeft <= 0)
                {
                    s.Down = false;
                    held--;
                    continue;
                }
                if (s.Kind == Kind.Drag)
                {
                    s.At += s.Velocity;
                    // A drag turns now and then, the way a hand wanders.
                    if (_random.Value < 0.05f) s.Velocity = Heading();
                }
            }
            // Mostly one finger, now and then a second, rarely the whole hand.
            else if (_random.Value < (held == 0 ? 0.04f : 0.01f / held))
            {
                s = Press();
                held++;
            }
            if (!s.Down) continue;
            var at = new Vec2(Snap(s.At.x) * w, Snap(s.At.y) * h);
            touches.Add(new TouchPoint(i, at));
            if (i == 0) _pointer = at;
        }
    }

    Slot Press()
    {
        var slot = new Slot { Down = true, At = Where() };
        float pick = _random.Value;
        if (pick < 0.45f)
        {
            slot.Kind = Kind.Tap;
            slot.FramesLeft = _random.Range(1, 4);
        }
        else if (pick < 0.7f)
        {
            slot.Kind = Kind.Hold;
            slot.FramesLeft = _random.Range(20, 150);
        }
        else
        {
            slot.Kind = Kind.Drag;
            slot.FramesLeft = _random.Range(10, 240);
            slot.Velocity = Heading();
        }
        return slot;
    }

    /// <summary>A point as a fraction of the screen: on a button a fifth of the time, far off it one time in thirty.</summary>
    Vec2 Where()
    {
        float pick = _random.Value;
        if (pick < 0.2f && ButtonPoint() is { } button) return button;
        if (pick > 0.967f) return new Vec2(_random.Range(-3f, 4f), _random.Range(-3f, 4f));
        return new Vec2(_random.Value, _random.Value);
    }

    Vec2? ButtonPoint()
    {
        var buttons = _runtime.Ui.Buttons;
        if (buttons.Count == 0) return null;
        var button = buttons[_random.Range(0, buttons.Count)];
        if (_runtime.Ui.ScreenCenter(button.Node) is not { } c) return null;
        return new Vec2(c.x / _runtime.ScreenWidth, c.y / _runtime.ScreenHeight);
    }

    /// <summary>Up to 1.5 % of the screen a frame in any direction.</summary>
    Vec2 Heading() => new(_random.Range(-0.015f, 0.015f), _random.Range(-0.015f, 0.015f));

    static float Snap(float f) => MathF.Round(Math.Clamp(f, -1000f, 1000f), 5);
}
