using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A pose handle's face: it breathes while it waits to be grabbed, and swells with a click when a finger takes
/// it. Only the face scales; the handle's own node, which the pose reads, stays as it is.
/// </summary>
public sealed class HandlePulse : Behaviour
{
    const float Pulse = 0.15f, PulsesPerSecond = 1.5f, Grabbed = 1.3f, Ease = 12f;

    public UIControl Control = null!;

    Vec3 _rest;
    float _scale = 1f;
    bool _held;

    protected override void Awake()
    {
        base.Awake();
        _rest = Node.LocalScale;
    }

    protected override void Update()
    {
        base.Update();
        bool held = Control.Selected;
        if (held && !_held)
        {
            // The grab answers at once; letting go eases back.
            _scale = Grabbed;
            Runtime.Audio.Play(Sound.Click);
        }
        _held = held;
        float want = held ? Grabbed : 1f + Pulse * MathF.Sin(Time.TimeSinceStart * PulsesPerSecond * MathF.Tau);
        _scale += (want - _scale) * Mathx.Clamp01(Time.DeltaTime * Ease);
        if (!Control.Shown) _scale = 1f;
        Node.LocalScale = _rest * _scale;
    }
}
