namespace Plunge.Game;

public enum EnvActionKind { Down, Move, Up, Tap, Key, Start, Drag, Release }

/// <summary>
/// One thing a player does in a step: a finger down, moved or lifted at a point given as a fraction of the
/// screen (x right, y up), a tap, a key, or one of the dive's short forms (start, drag a handle, let it go).
/// </summary>
public readonly record struct EnvAction(EnvActionKind Kind, int Finger, float X, float Y, string? Key = null);
