namespace Plunge.Core;

/// <summary>Which fingers a gesture listens to: all of them, by default without those that went down over the user interface.</summary>
public sealed class FingerFilter
{
    public bool IgnoreStartedOverUi { get; set; } = true;

    /// <summary>When set, only the finger that holds this selectable.</summary>
    public Selectable? RequiredSelectable { get; set; }

    public bool Accepts(Finger finger) =>
        !(IgnoreStartedOverUi && finger.StartedOverUi) &&
        (RequiredSelectable == null || RequiredSelectable.SelectingFinger == finger);
}
