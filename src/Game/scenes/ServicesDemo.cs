using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Starts the game services the way the diving level's controller does: the persistent options and the
/// analytics on creation (so a run counts one load), the design event "game_start" on the first frame.
/// </summary>
public sealed class ServicesDemo : Behaviour
{
    protected override void Awake()
    {
        base.Awake();
        GameOptions.Init();
        GameEvents.Init();
    }

    protected override void Start()
    {
        base.Start();
        GameEvents.TrackDesignEvent("game_start");
    }
}
