namespace Plunge.Core;

/// <summary>
/// Clicked when a finger that pressed on its rectangle (or a graphic below it) lifts there again. Pressing
/// darkens the target graphic. <see cref="Click"/> clicks it from code (keyboard shortcuts, the scripted player).
/// </summary>
public sealed class Button : Component
{
    public UiEvent OnClick { get; private set; } = new();

    public bool Interactable = true;

    /// <summary>A key that clicks it while it is laid out, as the input source reports keys: "Space", "Enter", "R", "Left" …</summary>
    public string? Shortcut;

    /// <summary>The graphic tinted while pressed; the first graphic on the node when unset.</summary>
    public Graphic? TargetGraphic;

    /// <summary>A finger is down on it now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Fires the click listeners when the button can be clicked (enabled, interactable, node active).</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        Runtime.Audio.Play(Audio.ButtonClick);
        OnClick.Invoke();
        return true;
    }

    protected internal override Component CloneShallow()
    {
        var copy = (Button)base.CloneShallow();
        copy.OnClick = OnClick.CopyListeners();
        copy.IsPressed = false;
        return copy;
    }
}
