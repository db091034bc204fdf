namespace Plunge.Core;

/// <summary>Text in the game's font; lines break at '\n'. The size is the line height in canvas units.</summary>
public sealed class Label : Graphic
{
    public Label() { RaycastTarget = false; }

    public string Text = "";
    public float FontSize = 36f;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
}
