namespace Plunge.Core;

/// <summary>Where fingers come from: the window's mouse and touch points, or a script.</summary>
public interface IInputSource
{
    /// <summary>Adds every pointer held down now; screen pixels, origin bottom-left, y up. Called once at the start of each frame's input.</summary>
    void ReadTouches(List<TouchPoint> touches);

    /// <summary>The named key ("Space", "Enter", "R", "Left", "1" …) went down this frame; asked after <see cref="ReadTouches"/>.</summary>
    bool KeyPressed(string key);

    /// <summary>Where the primary pointer (the mouse, finger 0) is, held or not.</summary>
    Vec2 PointerPosition { get; }
}
