namespace Plunge.Core;

/// <summary>
/// The values a numeric tunable may be given from outside the code (the inspector), each component of a
/// vector alike: a count that allocates, a size that must not go negative, a speed that must stay playable.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RangeAttribute : Attribute
{
    public RangeAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }
}
