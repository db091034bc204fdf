namespace Plunge.Core;

/// <summary>An image the renderer draws into: the camera's picture or an intermediate of the image effects.</summary>
public sealed class RenderImage : Texture
{
    public RenderImage(int width, int height)
    {
        Resize(width, height);
    }

    public override int Width => _width;
    public override int Height => _height;
    int _width, _height;

    /// <summary>The window changed size; the renderer follows with its own buffer.</summary>
    public void Resize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
    }
}
