namespace Plunge.Core;

/// <summary>A finger in one frame of a tape: its id, where it is as a fraction of the screen (y up) and whether it went down, is held or went up.</summary>
public readonly record struct TapeTouch(int Id, float X, float Y, TapePhase Phase);

public enum TapePhase { Down, Held, Up }
