/*
 * Turns a list of interface items into filled shapes and text through rlgl. DrawScreen takes the
 * items of screen canvases and DrawWorld those of world canvases, so one list can go to both.
 * Either one builds a matrix per item and hands it to Draw, which tints the item and passes it on
 * to DrawImage or DrawLabel. The pixel scale travels along: positive on screen, zero in the world,
 * where edge fringes and pixel snapping are off. Labels also add to a glyph count that runs until
 * TakeGlyphCount collects it.
 */
using System.Numerics;
using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Draws laid-out interface items. Each item is drawn in its own space with y pointing down (raylib's
/// 2D convention) under a matrix that maps it to the screen or, for world canvases, into the scene.
/// </summary>
sealed class UiRenderer
{
    /// <summary>
    /// Distance from one line's top to the next, as a multiple of the font size.
    /// </summary>
    const float LineSpacing = 1.15f;

    readonly Fonts _fonts;
    readonly Utf8Text _text = new();

    public UiRenderer(Fonts fonts) { _fonts = fonts; }

    /// <summary>Glyphs drawn since the last call to <see cref="TakeGlyphCount"/>.</summary>
    int _glyphs;

    /// <summary>
    /// Reading resets the count, so a second call with no drawing in between returns 0.
    /// </summary>
    public int TakeGlyphCount()
    {
        int n = _glyphs;
        _glyphs = 0;
        return n;
    }

    /// <summary>Screen canvases, in 2D mode, on a target <paramref name="height"/> pixels high.</summary>
    public void DrawScreen(IReadOnlyList<UiItem> items, int height)
    {
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Canvas.WorldSpace) continue;
            // Canvas y points up while the item's local y and the screen's point down, so the y
            // terms flip twice. With d = 1, ty = 100 and height = 720, local y -20 lands on 720 -
            // 100 - 20 = 600, which is 120 above the bottom.
            Affine2 m = item.ToCanvas;
            var local = new Mat4
            {
                m00 = m.a, m01 = -m.c, m03 = m.tx,
                m10 = -m.b, m11 = m.d, m13 = height - m.ty,
                m22 = 1f, m33 = 1f,
            };
            Draw(item, local, m.ScaleX);
        }
        // rlgl only queues vertices; flushing here draws them while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>World canvases, inside the 3D pass.</summary>
    public void DrawWorld(IReadOnlyList<UiItem> items)
    {
        Canvas? canvas = null;
        Mat4 world = Mat4.identity;
        // Geometry queued earlier has to go out before the culling and depth state changes under
        // it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Items test depth but don't write it, so coplanar items layer by list order instead of
        // fighting over depth.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Canvas.WorldSpace) continue;
            // The canvas matrix is recomputed only when the canvas changes from one world item to
            // the next.
            if (item.Canvas != canvas)
            {
                canvas = item.Canvas;
                world = canvas.Node.LocalToWorld;
            }
            Affine2 m = item.ToCanvas;
            var local = world * new Mat4
            {
                // Only the local y is flipped here, since the canvas's own space keeps y up.
                m00 = m.a, m01 = -m.c, m03 = m.tx,
                m10 = m.b, m11 = -m.d, m13 = m.ty,
                m22 = 1f, m33 = 1f,
            };
            var test = item.Graphic.Material?.DepthTest ?? CompareFunction.LessEqual;
            Gl.DepthTest(test);
            Draw(item, local, 0f);
            // Flushed per item, because the depth test set above applies when the batch is drawn,
            // not when it is queued.
            Rlgl.DrawRenderBatchActive();
        }
        Gl.DepthTest(CompareFunction.LessEqual);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A pixelScale of 0 marks a world item. Graphics other than images and labels draw nothing.
    /// </summary>
    void Draw(in UiItem item, in Mat4 local, float pixelScale)
    {
        Core.Color c = item.Color;
        // An alpha this low rounds to at most 1 of 255, so the item is skipped before any matrix
        // is pushed.
        if (c.a <= 0.002f) return;
        if (item.Pressed) c = new Core.Color(c.r * 0.78f, c.g * 0.78f, c.b * 0.78f, c.a);
        var color = Convert.ToColor(c);
        UiRect r = item.Rect;
        // Negating y turns the top edge into the smaller value: y from 10 to 30 becomes Y = -30
        // with height 20.
        var rect = new Rectangle(r.Min.x, -r.Max.y, r.Size.x, r.Size.y);
        Gl.PushMatrix(local);
        switch (item.Graphic)
        {
            case Core.Image image: DrawImage(image, rect, color, pixelScale > 0f ? 1f / pixelScale : 0f); break;
            case Label label: DrawLabel(label, rect, color, pixelScale); break;
        }
        Rlgl.PopMatrix();
    }

    /// <summary>A fringe of one screen pixel (in the item's units) smooths the edges; none in the world, which is smoothed later.</summary>
    static void DrawImage(Core.Image image, Rectangle rect, Raylib_cs.Color color, float fringe)
    {
        // FillAmount counts only when a fill mode is set; otherwise the shape is drawn whole.
        float fill = image.Fill == ImageFill.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;
        if (image.Shape == ImageShape.Ellipse)
        {
            Shapes.Ellipse(rect, fill, color, fringe);
            return;
        }
        if (image.Fill == ImageFill.Horizontal) rect.Width *= fill;
        else if (image.Fill == ImageFill.Vertical)
        {
            // Vertical fill keeps the bottom edge, so Y moves before Height shrinks: Y = -30,
            // height 20 and fill 0.25 give Y = -15, height 5, still ending at -10.
            rect.Y += rect.Height * (1f - fill);
            rect.Height *= fill;
        }
        Shapes.RoundedRect(rect, image.Shape == ImageShape.Rounded ? image.CornerRadius : 0f, color, fringe);
    }

    void DrawLabel(Label label, Rectangle rect, Raylib_cs.Color color, float pixelScale)
    {
        ReadOnlySpan<char> text = label.Chars;
        if (text.IsEmpty || label.FontSize <= 0f) return;
        float size = label.FontSize;
        // On screen the font is picked for its size in pixels: size 18 at scale 2 asks for 36.
        Font font = _fonts.Get(pixelScale > 0f ? size * pixelScale : Fonts.WorldSize);
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float lineHeight = size * LineSpacing;
        // The last line adds only its font size: three lines at size 20 make 23 * 2 + 20 = 66.
        float block = lineHeight * (lines - 1) + size;
        // Alignment is read as a 3 by 3 grid, row first: value 5 gives row 1, column 2, which is
        // middle right.
        int row = (int)label.Alignment / 3, col = (int)label.Alignment % 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - block) * 0.5f,
            _ => rect.Y + rect.Height - block,
        };
        ReadOnlySpan<char> rest = text;
        while (true)
        {
            // Empty lines draw nothing but still advance y, matching the line count used for the
            // block height.
            int nl = rest.IndexOf('\n');
            var line = nl < 0 ? rest : rest[..nl];
            if (!line.IsEmpty)
            {
                float w = col == 0 ? 0f : _text.Measure(font, line, size).X;
                float x = col switch
                {
                    0 => rect.X,
                    1 => rect.X + (rect.Width - w) * 0.5f,
                    _ => rect.X + rect.Width - w,
                };
                var pos = new Vector2(x, y);
                // Whole pixels on screen keep glyphs sharp.
                if (pixelScale > 0f) pos = new Vector2(MathF.Round(x * pixelScale) / pixelScale, MathF.Round(y * pixelScale) / pixelScale);
                if (label.Outline > 0f) DrawOutline(font, line, pos, size, label, color.A);
                _text.Draw(font, line, pos, size, color);
                // Counts UTF-16 units, spaces included; with an outline, a ten-character line adds
                // 90.
                _glyphs += line.Length;
            }
            if (nl < 0) break;
            rest = rest[(nl + 1)..];
            y += lineHeight;
        }
    }

    /// <summary>The line drawn in the outline colour at eight offsets around it, under the text itself.</summary>
    void DrawOutline(Font font, ReadOnlySpan<char> line, Vector2 pos, float size, Label label, byte alpha)
    {
        var c = Convert.ToColor(label.OutlineColor);
        // The outline fades with the label: an outline alpha of 200 under a text alpha of 128
        // gives 100.
        c.A = (byte)(c.A * alpha / 255);
        float o = label.Outline;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI * 0.25f;
            _text.Draw(font, line, pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), size, c);
            _glyphs += line.Length;
        }
    }
}
