namespace Plunge.Game;

/// <summary>What the arrow's angle at the start press is worth: points and the divers' extra jump delays.</summary>
public readonly struct ArrowScore
{
    public readonly int Points;
    public readonly float ControlledDelay;
    public readonly float OtherDelay;

    ArrowScore(int points, float controlledDelay, float otherDelay)
    {
        Points = points;
        ControlledDelay = controlledDelay;
        OtherDelay = otherDelay;
    }

    /// <summary>The arrow's Euler angle about z, in degrees as read back (0 ≤ z &lt; 360).</summary>
    public static ArrowScore Of(float z)
    {
        if (z > 35f && z < 45f) return new ArrowScore(2, 0.1f, 0.1f);
        // Overshooting makes the controlled diver go first; undershooting (or exactly 45) makes it wait.
        return z > 45f ? new ArrowScore(1, 0.1f, 0.25f) : new ArrowScore(1, 0.25f, 0.1f);
    }

    public float DelayFor(bool underControl) => underControl ? ControlledDelay : OtherDelay;
}
