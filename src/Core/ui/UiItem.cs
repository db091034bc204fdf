namespace Plunge.Core;

/// <summary>
/// A graphic as laid out this frame: its rectangle in its own space and the map from there to screen pixels
/// (screen canvases, origin bottom-left) or to the canvas node's plane (world canvases).
/// </summary>
public readonly struct UiItem
{
    public readonly Graphic Graphic;
    public readonly Canvas Canvas;
    public readonly UiRect Rect;
    public readonly Affine2 ToCanvas;
    public readonly float Alpha;
    /// <summary>A finger holds down the button this graphic shows.</summary>
    public readonly bool Pressed;

    public UiItem(Graphic graphic, Canvas canvas, UiRect rect, Affine2 toCanvas, float alpha, bool pressed)
    {
        Graphic = graphic;
        Canvas = canvas;
        Rect = rect;
        ToCanvas = toCanvas;
        Alpha = alpha;
        Pressed = pressed;
    }

    /// <summary>The graphic's colour with the alpha groups above it applied.</summary>
    public Color Color => Graphic.Color.WithAlpha(Graphic.Color.a * Alpha);
}
