using Plunge.Core;

namespace Plunge.Game;

/// <summary>What every swimming creature shares: the count of water volumes it is in, and what lies ahead.</summary>
public abstract class GameCreature : Behaviour
{
    /// <summary>Water volumes whose trigger the creature is inside; an unmatched exit may drive it below 0.</summary>
    protected int _inWater;

    public bool InWater => _inWater > 0;

    /// <summary>Creatures swim towards −x: a point is ahead when its x is smaller than the creature's.</summary>
    public bool NotBehind(Vec3 point) => point.x < Node.Position.x;

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Node.Tag == "Water") _inWater--;
    }
}
