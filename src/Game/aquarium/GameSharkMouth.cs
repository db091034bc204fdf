using Plunge.Core;

namespace Plunge.Game;

/// <summary>Marks the node inside the shark's body where bitten fish are held.</summary>
public sealed class GameSharkMouth : Component
{
}
