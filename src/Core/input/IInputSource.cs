namespace Plunge.Core;

/// <summary>Where fingers come from: the window's mouse and touch points, or a script.</summary>
public interface IInputSource
{
    /// <summary>Adds every pointer held down now; screen pixels, origin bottom-left, y up.</summary>
    void ReadTouches(List<TouchPoint> touches);

    /// <summary>Where the primary pointer (the mouse, finger 0) is, held or not.</summary>
    Vec2 PointerPosition { get; }
}
