namespace Plunge.Core;

/// <summary>Fades every graphic on its node and below; groups inside groups multiply.</summary>
public sealed class AlphaGroup : Component
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }
}
