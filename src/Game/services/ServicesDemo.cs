using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Starts the game services the way the diving level's controller does: the persistent options and the
/// analytics on creation (so a run counts one load), the design event "game_start" on the first frame.
/// Then it spawns the four effects in turn, one a second, so they can be looked at.
/// </summary>
public sealed class ServicesDemo : Behaviour
{
    static readonly string[] Effects = { "Fx/Splash", "Fx/SplashBig", "Fx/Poof", "Fx/Poof2" };

    public float Interval = 1f;

    float _timer;
    int _next;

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

    protected override void Update()
    {
        base.Update();
        _timer += Time.DeltaTime;
        if (_timer < Interval) return;
        _timer -= Interval;
        int i = _next++ % Effects.Length;
        CResources.Instantiate(Effects[i], new Vec3(-3f + 2f * i, 0f, 0f), Quat.identity, null);
    }
}
