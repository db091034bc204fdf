using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Loads the persistent options on creation, as the diving level's controller does, so a run of the
/// "services" scene counts one load.
/// </summary>
public sealed class ServicesDemo : Behaviour
{
    protected override void Awake()
    {
        base.Awake();
        GameOptions.Init();
    }
}
