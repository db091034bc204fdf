namespace Plunge.Core;

/// <summary>Anything a material can sample.</summary>
public abstract class Texture
{
    public abstract int Width { get; }
    public abstract int Height { get; }
}
