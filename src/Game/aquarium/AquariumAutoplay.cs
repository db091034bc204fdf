using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A scripted player for the aquarium: a tap to set the creatures swimming, then a leap now and then, held
/// back while a leap would lift a swimmer onto a drifting hook. Once the goal is decided it taps no more, so it
/// never presses the result's buttons.
/// </summary>
public sealed class AquariumAutoplay : Behaviour
{
    const float FirstTap = 0.5f;
    const float TapEvery = 3f;
    const float HookReach = 2f;

    readonly ScriptedInput _input = new();
    readonly List<GameCreature> _creatures = new();
    readonly List<GameHook> _hooks = new();
    float _next = FirstTap;
    bool _started;
    AquariumGoal? _goal;

    protected override void Awake() => Runtime.Input.Source = _input;

    protected override void Start()
    {
        var roots = Runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_creatures);
            roots[i].GetComponentsInChildren(_hooks);
            _goal ??= roots[i].GetComponentInChildren<AquariumGoal>();
        }
    }

    protected override void Update()
    {
        if (Time.TimeSinceStart < _next || _goal is { Decided: true }) return;
        _next += TapEvery;
        if (_started && NearAHook()) return;
        _started = true;
        _input.Tap(0, new Vec2(Runtime.ScreenWidth * 0.5f, Runtime.ScreenHeight * 0.3f));
    }

    bool NearAHook()
    {
        foreach (var c in _creatures)
        {
            if (!c.IsSwimming) continue;
            foreach (var h in _hooks)
                if (!h.Caught && Vec3.Distance(c.Node.Position, h.Node.Position) < HookReach) return true;
        }
        return false;
    }
}
