namespace Plunge.Core;

/// <summary>
/// Selected when a finger presses on a collider of its node or below it (picked by a ray from the main
/// camera). Disabling it, or deactivating its node, deselects it: what cannot be seen cannot be held.
/// </summary>
public sealed class Selectable : Component
{
    public bool DeselectOnUp { get; set; }

    public bool IsSelected { get; private set; }

    /// <summary>The finger holding it, until that finger is lifted.</summary>
    public Finger? SelectingFinger { get; private set; }

    public event Action<Finger>? Selected;
    public event Action? Deselected;

    public void Select(Finger finger)
    {
        if (IsSelected || !IsActiveAndEnabled) return;
        IsSelected = true;
        SelectingFinger = finger;
        try { Selected?.Invoke(finger); }
        catch (Exception ex) { Node.Runtime?.ReportError($"select listener of {this}", ex); }
    }

    public void Deselect()
    {
        if (!IsSelected) return;
        IsSelected = false;
        SelectingFinger = null;
        try { Deselected?.Invoke(); }
        catch (Exception ex) { Node.Runtime?.ReportError($"deselect listener of {this}", ex); }
    }

    internal void FingerLifted(Finger finger)
    {
        if (SelectingFinger != finger) return;
        if (DeselectOnUp) Deselect();
        else SelectingFinger = null;
    }

    protected internal override void OnRegister(Runtime runtime) => runtime.Input.AddSelectable(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.Input.RemoveSelectable(this);

    protected internal override void OnEnabledChanged()
    {
        if (!IsActiveAndEnabled) Deselect();
    }

    protected internal override Component CloneShallow()
    {
        var copy = (Selectable)base.CloneShallow();
        copy.IsSelected = false;
        copy.SelectingFinger = null;
        copy.Selected = null;
        copy.Deselected = null;
        return copy;
    }
}
