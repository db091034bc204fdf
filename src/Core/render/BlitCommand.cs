namespace Plunge.Core;

/// <summary>A full-screen pass an image effect asked for: source drawn into destination through a material.</summary>
public readonly struct BlitCommand
{
    public readonly RenderImage Source;
    public readonly RenderImage Destination;
    public readonly Material? Material;

    public BlitCommand(RenderImage source, RenderImage destination, Material? material)
    {
        Source = source;
        Destination = destination;
        Material = material;
    }
}
