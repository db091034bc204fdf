using Plunge.Core;

namespace Plunge.Game;

/// <summary>The diving level as a replay: the whole dive on a timeline from 0 to 4, scrubbed under a video-tape look.</summary>
public sealed class DivingReplayScene : ISceneBuilder
{
    public string Name => "diving-replay";

    public void Build(Runtime runtime) => DivingLevel.Build(runtime, replay: true);
}
