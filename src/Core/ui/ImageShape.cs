namespace Plunge.Core;

public enum ImageShape
{
    Rectangle,
    /// <summary>A rectangle with corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    Rounded,
    /// <summary>An ellipse filling the rectangle (a disc when square).</summary>
    Ellipse,
}
