using Plunge.Core;

namespace Plunge.Game;

/// <summary>A scripted player for the aquarium: a tap to set the creatures swimming, then a tap now and then to leap.</summary>
public sealed class AquariumAutoplay : Behaviour
{
    const float FirstTap = 0.5f;
    const float TapEvery = 3f;

    readonly ScriptedInput _input = new();
    float _next = FirstTap;

    protected override void Awake() => Runtime.Input.Source = _input;

    protected override void Update()
    {
        if (Time.TimeSinceStart < _next) return;
        _next += TapEvery;
        _input.Tap(0, new Vec2(Runtime.ScreenWidth * 0.5f, Runtime.ScreenHeight * 0.3f));
    }
}
