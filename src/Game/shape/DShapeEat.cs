using Plunge.Core;

namespace Plunge.Game;

/// <summary>Removes stars that touch this part of the body, without counting them.</summary>
public sealed class DShapeEat : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag == "Star") other.Node.Destroy();
    }
}
