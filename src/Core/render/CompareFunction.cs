namespace Plunge.Core;

/// <summary>Depth comparisons, numbered as interface shaders expect them (Never 1 … Always 8).</summary>
public enum CompareFunction
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}
