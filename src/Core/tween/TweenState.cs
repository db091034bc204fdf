namespace Plunge.Core;

/// <summary>
/// The data of one running tween. Instances are pooled by <see cref="TweenManager"/>; <see cref="Version"/>
/// changes on every reuse so that a stale <see cref="Tween"/> handle no longer reaches it.
/// </summary>
internal sealed class TweenState
{
    internal enum Kind { Float, Position, LocalPosition, PositionY, Rotation, LocalRotation, EulerAngles, LocalEulerAngles, Scale, LookAt, Alpha }

    internal int Version;
    internal Kind What;
    internal SceneNode? Node;
    internal AlphaGroup? Group;
    internal object? Target;
    internal Func<float>? Getter;
    internal Action<float>? Setter;
    internal Action? OnComplete;

    internal float FromF, ToF;
    internal Vec3 FromV, ToV, Up;
    internal Quat FromQ, ToQ;

    internal float Duration, Delay, TimeScale;
    internal Ease Ease;
    internal bool Yoyo, Unscaled;

    /// <summary>Both clocks at creation: a tween made during a frame does not take that frame's time.</summary>
    internal float CreatedAt, CreatedAtUnscaled;
    internal double Elapsed;
    internal bool Begun, Finished;

    internal void Reset()
    {
        Version++;
        Node = null;
        Group = null;
        Target = null;
        Getter = null;
        Setter = null;
        OnComplete = null;
        Delay = 0f;
        TimeScale = 1f;
        Ease = Easing.Default;
        Yoyo = Unscaled = Begun = Finished = false;
        Elapsed = 0;
    }
}
