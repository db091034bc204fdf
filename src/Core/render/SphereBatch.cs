namespace Plunge.Core;

/// <summary>
/// Spheres of one diameter drawn at <see cref="Count"/> positions: the frame's coordinates from <see cref="Start"/>,
/// every x, then every y, then every z. Three floats a sphere where a transform takes sixteen.
/// </summary>
public readonly struct SphereBatch
{
    public readonly Material Material;
    public readonly float Diameter;
    public readonly int Start;
    public readonly int Count;

    public SphereBatch(Material material, float diameter, int start, int count)
    {
        Material = material;
        Diameter = diameter;
        Start = start;
        Count = count;
    }
}
