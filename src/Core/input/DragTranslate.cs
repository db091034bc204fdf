namespace Plunge.Core;

/// <summary>
/// Moves its node by the screen movement of its fingers, at the node's depth from the camera, in the input
/// phase (so the frame's updates already see the moved node). With a required selectable it moves only
/// while that is selected, following the finger that holds it.
/// </summary>
public sealed class DragTranslate : Component
{
    readonly FingerFilter _use = new();

    /// <summary>When set, the node moves only while this is selected, with the finger that holds it.</summary>
    public Selectable? RequiredSelectable { get; set; }

    public bool IgnoreStartedOverUi { get; set; } = true;

    /// <summary>The camera whose screen the fingers move on; the main camera when unset.</summary>
    public Camera? Camera { get; set; }

    internal void Apply(TouchInput input)
    {
        if (!IsActiveAndEnabled || RequiredSelectable is { IsSelected: false }) return;
        _use.RequiredSelectable = RequiredSelectable;
        _use.IgnoreStartedOverUi = IgnoreStartedOverUi;
        Vec2 delta = input.GetScreenDelta(_use);
        if (delta.LengthSquared == 0f) return;
        var camera = Camera ?? Runtime.MainCamera;
        if (camera == null) return;
        Vec3 screen = camera.WorldToScreenPoint(Node.Position);
        if (screen.z <= 0f) return; // behind the camera there is no screen point to follow
        screen.x += delta.x;
        screen.y += delta.y;
        Node.Position = camera.ScreenToWorldPoint(screen);
    }

    protected internal override void OnRegister(Runtime runtime) => runtime.Input.AddDrag(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.Input.RemoveDrag(this);
}
