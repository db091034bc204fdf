namespace Plunge.Core;

/// <summary>A pointer held down now: its stable index (the desktop mouse is 0) and screen position in pixels.</summary>
public readonly record struct TouchPoint(int Index, Vec2 Position);
