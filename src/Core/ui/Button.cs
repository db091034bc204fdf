namespace Plunge.Core;

/// <summary>
/// Clicked when a finger that pressed on its rectangle (or a graphic below it) lifts there again. Pressing
/// darkens the target graphic and squashes the button; let go (or clicked from code) it springs back.
/// <see cref="Click"/> clicks it from code (keyboard shortcuts, the scripted player).
/// </summary>
public sealed class Button : Component
{
    /// <summary>How far a held button and what is on it shrink: a squash the finger feels.</summary>
    public const float PressedScale = 0.92f;

    /// <summary>Let go, it overshoots its size a little and has settled after this long (unscaled time).</summary>
    public const float SpringSeconds = 0.3f;
    const float SpringDecay = 0.08f, SpringPeriod = 0.2f;

    float _releasedAt = float.NegativeInfinity;

    public UiEvent OnClick { get; private set; } = new();

    public bool Interactable = true;

    /// <summary>A key that clicks it while it is laid out, as the input source reports keys: "Space", "Enter", "R", "Left" …</summary>
    public string? Shortcut;

    /// <summary>The graphic tinted while pressed; the first graphic on the node when unset.</summary>
    public Graphic? TargetGraphic;

    /// <summary>A finger is down on it now.</summary>
    public bool IsPressed { get; private set; }

    internal void Press() => IsPressed = true;

    internal void Release(float now)
    {
        if (!IsPressed) return;
        IsPressed = false;
        _releasedAt = now;
    }

    /// <summary>The scale it is drawn at, at unscaled time <paramref name="now"/>: squashed while held, then a damped spring back to 1.</summary>
    public float PressScale(float now)
    {
        if (IsPressed) return PressedScale;
        float age = now - _releasedAt;
        if (age < 0f || age >= SpringSeconds) return 1f;
        return 1f - (1f - PressedScale) * MathF.Exp(-age / SpringDecay) * MathF.Cos(age * 2f * MathF.PI / SpringPeriod);
    }

    /// <summary>Fires the click listeners when the button can be clicked (enabled, interactable, node active).</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        _releasedAt = Runtime.Time.UnscaledTimeSinceStart;
        Runtime.Audio.Play(Audio.ButtonClick);
        OnClick.Invoke();
        return true;
    }

    protected internal override Component CloneShallow()
    {
        var copy = (Button)base.CloneShallow();
        copy.OnClick = OnClick.CopyListeners();
        copy.IsPressed = false;
        copy._releasedAt = float.NegativeInfinity;
        return copy;
    }
}
