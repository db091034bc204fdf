using Plunge.Core;

namespace Plunge.Game;

/// <summary>A scene with nothing in it: the smallest thing the runtime can load.</summary>
public sealed class EmptyScene : ISceneBuilder
{
    public string Name => "empty";

    public void Build(Runtime runtime) => runtime.CreateNode("Empty");
}
