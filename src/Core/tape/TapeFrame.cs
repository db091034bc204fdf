namespace Plunge.Core;

/// <summary>One frame of a tape: what the game was given before it ran, and the digest it had after.</summary>
public sealed class TapeFrame
{
    public int Number;
    public float Delta;
    public readonly List<TapeTouch> Touches = new();
    public readonly List<string> Keys = new();
    /// <summary>Where the primary pointer was (fractions of the screen), when it moved.</summary>
    public Vec2? Pointer;
    /// <summary>A scene the window loaded just before this frame (F5, the picker).</summary>
    public string? Load;
    /// <summary>The screen size, when it changed before this frame.</summary>
    public (int Width, int Height)? Size;
    public ulong? Digest;

    /// <summary>Empties the frame for the next line, which runs for <paramref name="delta"/> unless it says.</summary>
    public void Clear(float delta)
    {
        Number = 0;
        Delta = delta;
        Touches.Clear();
        Keys.Clear();
        Pointer = null;
        Load = null;
        Size = null;
        Digest = null;
    }
}
