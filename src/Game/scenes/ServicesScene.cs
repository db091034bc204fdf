using Plunge.Core;

namespace Plunge.Game;

/// <summary>The game services on their own: options loaded on creation.</summary>
public sealed class ServicesScene : ISceneBuilder
{
    public string Name => "services";

    public void Build(Runtime runtime) => runtime.CreateNode("Services").AddComponent<ServicesDemo>();
}
