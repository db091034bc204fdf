namespace Plunge.Core;

/// <summary>A pointer held on the screen, from its down to its up. Positions are screen pixels, origin bottom-left, y up.</summary>
public sealed class Finger
{
    public int Index { get; internal set; }
    public Vec2 ScreenPosition { get; internal set; }

    /// <summary>Where it was in the previous frame (equal to <see cref="ScreenPosition"/> in its first).</summary>
    public Vec2 LastScreenPosition { get; internal set; }

    /// <summary>It went down over the user interface, which takes such presses itself.</summary>
    public bool StartedOverUi { get; internal set; }

    /// <summary>It went down in this frame.</summary>
    public bool Down { get; internal set; }

    public Vec2 ScreenDelta => ScreenPosition - LastScreenPosition;

    internal void Begin(int index, Vec2 position, bool overUi)
    {
        Index = index;
        ScreenPosition = LastScreenPosition = position;
        StartedOverUi = overUi;
        Down = true;
    }

    public override string ToString() => $"Finger {Index} at {ScreenPosition}";
}
