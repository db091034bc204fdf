using Plunge.Core;

namespace Plunge.Game;

/// <summary>A scene comes in from the dark: a screen-wide shade that fades out over its first moments and goes.</summary>
public sealed class SceneFade : Behaviour
{
    public AlphaGroup Group = null!;
    public float Seconds = 0.35f;

    float _age;

    protected override void Update()
    {
        base.Update();
        // Real time: a level's time scale does not slow it.
        _age += Time.UnscaledDeltaTime;
        Group.Alpha = 1f - Mathx.Clamp01(_age / Seconds);
        if (_age >= Seconds) Node.Destroy();
    }
}
