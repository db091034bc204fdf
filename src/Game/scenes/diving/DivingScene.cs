using Plunge.Core;

namespace Plunge.Game;

/// <summary>The diving level: aim, jump, strike poses in slow motion, splash, score.</summary>
public sealed class DivingScene : ISceneBuilder
{
    public string Name => "diving";

    public void Build(Runtime runtime) => DivingLevel.Build(runtime, replay: false);
}
