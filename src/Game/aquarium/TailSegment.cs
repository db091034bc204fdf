using Plunge.Core;

namespace Plunge.Game;

/// <summary>Marks a node of the shark's tail, which grows at every bite.</summary>
public sealed class TailSegment : Component
{
}
