using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Moves a drawn part out as the body swells, so an arm's skin rests on the ball instead of sinking into
/// it; the part's parent, with its collider, stays where the level put it.
/// </summary>
public sealed class GrowthOffset : Behaviour
{
    public DShapeIncrease Shape = null!;
    /// <summary>The local position at full growth; none at the start.</summary>
    public Vec3 Full;

    protected override void LateUpdate()
    {
        if (Shape != null) Node.LocalPosition = Full * Shape.Progress;
    }
}
