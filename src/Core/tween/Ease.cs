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
}
