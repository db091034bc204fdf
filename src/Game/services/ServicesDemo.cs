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

    [Range(0.01f, 3600)]
    public float Interval = 1f;

    float _timer;
    int _next;
    // After its first turn each effect is moved and replayed rather than spawned again, so the demo's
    // frames allocate nothing once every effect has been shown.
    readonly SceneNode?[] _shown = new SceneNode?[Effects.Length];
    readonly List<ParticleEffect> _effects = new(8);

    protected override void Awake()
    {
        base.Awake();
        GameOptions.Init();
        GameEvents.Init();
        foreach (var path in Effects) CResources.Reserve(path, 1);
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
        var at = new Vec3(-3f + 2f * i, 0f, 0f);
        var node = _shown[i];
        bool again = node is { IsDestroyed: false };
        if (again) node!.Position = at;
        else node = _shown[i] = CResources.Instantiate(Effects[i], at, Quat.identity, null);
        if (node == null) return;
        _effects.Clear();
        node.GetComponentsInChildren(_effects);
        foreach (var fx in _effects)
        {
            fx.DestroyWhenDone = false;
            if (again) fx.Play();
        }
    }
}
