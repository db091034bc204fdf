namespace Plunge.Core;

/// <summary>How a rotation tween travels to its end.</summary>
public enum RotateMode
{
    /// <summary>Along the shortest arc between the start and end rotations.</summary>
    Shortest,

    /// <summary>
    /// The Euler angles themselves are tweened as numbers, so an end 360° past the start makes a whole turn.
    /// </summary>
    Full,
}
