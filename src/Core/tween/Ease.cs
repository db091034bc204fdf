namespace Plunge.Core;

/// <summary>Penner's easing curves for tweens.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InQuint,
    OutQuint,
    InOutQuint,
    InBounce,
    OutBounce,
    InOutBounce,
    /// <summary>Past the end and back: a pop with a small overshoot.</summary>
    OutBack,
}
