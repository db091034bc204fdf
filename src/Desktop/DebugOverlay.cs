/*
 * Draws a translucent strip down the left edge holding two lines of figures, then the scene tree
 * depth first. Each line is composed in the shared _sb, which Write copies out and draws, so it
 * must be cleared and refilled before the next Write. The y passed by ref carries the next free
 * row through the recursion.
 */
using System.Numerics;
using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// F1: gizmos and debug lines in the scene, and a panel with frame figures (the last frame and where its time
/// went) and the scene tree.
/// </summary>
sealed class DebugOverlay
{
    const int Size = 14, Line = 17;

    readonly Utf8Text _text = new();
    readonly System.Text.StringBuilder _sb = new(128);
    char[] _chars = new char[128];

    public bool On { get; set; }

    public void Draw(Runtime runtime, Fonts fonts, FrameTimes times, int drawCalls)
    {
        if (!On) return;
        var font = fonts.Get(Size);
        int h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, 300, h, new Raylib_cs.Color(0, 0, 0, 150));
        int y = 8;
        var figures = new Raylib_cs.Color(255, 220, 120, 255);
        _sb.Clear().Append(runtime.SceneName).Append("  draws ")
            .Append(drawCalls).Append("  errors ").Append(runtime.ErrorCount).Append("  slow ").Append(runtime.Time.SlowFrameCount);
        Write(font, 8, ref y, figures);
        // GameWindow adds a frame's times after this draw, so these describe the previous frame.
        times.DescribeLast(_sb.Clear());
        Write(font, 8, ref y, figures);
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count && y < h - Line; i++) Tree(font, roots[i], 0, ref y, h);
    }

    void Tree(Font font, SceneNode node, int depth, ref int y, int h)
    {
        // Tested per node because earlier siblings' subtrees move y; with h at 720 the last row
        // starts at 688.
        if (y >= h - Line) return;
        _sb.Clear().Append(' ', depth * 2).Append(node.Name);
        var comps = node.Components;
        for (int i = 0; i < comps.Count && i < 3; i++) _sb.Append(i == 0 ? "  [" : ", ").Append(comps[i].GetType().Name);
        // Five components show three names and then the ellipsis; exactly three just close the
        // bracket.
        if (comps.Count > 0) _sb.Append(comps.Count > 3 ? ", …]" : "]");
        Write(font, 8, ref y, node.ActiveInHierarchy ? Raylib_cs.Color.White : Raylib_cs.Color.Gray);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Tree(font, children[i], depth + 1, ref y, h);
    }

    void Write(Font font, int x, ref int y, Raylib_cs.Color color)
    {
        // A 150-character line grows the buffer to 300, leaving room for longer ones.
        if (_chars.Length < _sb.Length) _chars = new char[_sb.Length * 2];
        _sb.CopyTo(0, _chars, 0, _sb.Length);
        _text.Draw(font, _chars.AsSpan(0, _sb.Length), new Vector2(x, y), Size, color);
        y += Line;
    }
}
