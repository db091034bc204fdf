using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// The window's pointers as fingers (the mouse is finger 0, touch points are fingers 1 and up) and its
/// keyboard, which the game asks for the keys its buttons name.
/// </summary>
sealed class RaylibInput : IInputSource
{
    readonly IWindowInput _window;
    readonly Dictionary<string, KeyboardKey> _keys = new(StringComparer.OrdinalIgnoreCase);

    public RaylibInput(IWindowInput window) { _window = window; }

    /// <summary>While true (the scene picker is open or holds the press, the inspector has the mouse) the game sees no fingers.</summary>
    public Func<bool>? Blocked;

    /// <summary>While true (the window used this frame's keys itself) the game sees no key presses.</summary>
    public Func<bool>? KeysBlocked;

    public Vec2 PointerPosition
    {
        get
        {
            var m = _window.MousePosition;
            return new Vec2(m.X, Raylib.GetScreenHeight() - m.Y);
        }
    }

    public void ReadTouches(List<TouchPoint> touches)
    {
        if (Blocked?.Invoke() == true) return;
        int height = Raylib.GetScreenHeight();
        if (_window.IsMouseDown(MouseButton.Left)) touches.Add(new TouchPoint(0, PointerPosition));
        // On the desktop raylib reports the held mouse as touch point 0 too; only extra points are fingers.
        int count = Raylib.GetTouchPointCount();
        for (int i = 1; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            touches.Add(new TouchPoint(i, new Vec2(p.X, height - p.Y)));
        }
    }

    public bool KeyPressed(string key) => KeysBlocked?.Invoke() != true && Key(key) is { } k && _window.IsKeyPressed(k);

    KeyboardKey? Key(string name)
    {
        if (_keys.TryGetValue(name, out var key)) return key == KeyboardKey.Null ? null : key;
        string n = name.Length == 1 && char.IsDigit(name[0]) ? "Key" + DigitName(name[0]) : name;
        if (!Enum.TryParse(n, ignoreCase: true, out key))
        {
            Log.Warning($"[window] no key named '{name}' for a button shortcut");
            key = KeyboardKey.Null;
        }
        _keys[name] = key;
        return key == KeyboardKey.Null ? null : key;
    }

    static string DigitName(char d) => d switch
    {
        '0' => "Zero",
        '1' => "One",
        '2' => "Two",
        '3' => "Three",
        '4' => "Four",
        '5' => "Five",
        '6' => "Six",
        '7' => "Seven",
        '8' => "Eight",
        _ => "Nine",
    };
}
