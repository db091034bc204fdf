using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>The window's pointers as fingers: the mouse is finger 0, touch points are fingers 1 and up.</summary>
sealed class RaylibInput : IInputSource
{
    readonly IWindowInput _window;

    public RaylibInput(IWindowInput window) { _window = window; }

    /// <summary>While true (the scene picker is open, the inspector has the mouse) the game sees no fingers.</summary>
    public Func<bool>? Blocked;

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
}
