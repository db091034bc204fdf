using System.Numerics;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Filled interface shapes with smoothed edges: the outline is drawn as a band one pixel wide, opaque inside
/// and clear outside, so the screen needs no multisampling. An edge on a pixel boundary stays sharp.
/// Without a fringe (world canvases, whose picture is edge-smoothed later) the shape is a plain fill.
/// </summary>
static class Shapes
{
    const int CornerSegments = 8, EllipseSegments = 48;

    /// <summary>
    /// The rounded rectangle <paramref name="rect"/> (radius clamped to half its shorter side), with an edge band
    /// <paramref name="fringe"/> wide in the units drawn in (one pixel's worth).
    /// </summary>
    public static void RoundedRect(Rectangle rect, float radius, Color color, float fringe)
    {
        radius = Math.Clamp(radius, 0f, 0.5f * MathF.Min(rect.Width, rect.Height));
        // A corner rounder than the band shows; a smaller one is drawn sharp.
        int segments = radius > fringe ? CornerSegments : 0;
        int points = 4 * (segments + 1);
        Rlgl.CheckRenderBatchLimit(points * 9);
        Rlgl.Begin(DrawMode.Triangles);
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        Corner(rect, radius, segments, fringe, points - 1, out var lastInner, out var lastOuter);
        for (int i = 0; i < points; i++)
        {
            Corner(rect, radius, segments, fringe, i, out var inner, out var outer);
            Band(centre, lastInner, lastOuter, inner, outer, color, fringe > 0f);
            lastInner = inner;
            lastOuter = outer;
        }
        Rlgl.End();
    }

    /// <summary>
    /// Point <paramref name="i"/> of the outline, clockwise on screen from the top-left corner's start, pulled in
    /// and pushed out by half the band.
    /// </summary>
    internal static void Corner(Rectangle rect, float radius, int segments, float fringe, int i, out Vector2 inner, out Vector2 outer)
    {
        int corner = i / (segments + 1), step = i % (segments + 1);
        // Corners clockwise with y down: top-left, top-right, bottom-right, bottom-left.
        float sx = corner is 1 or 2 ? 1f : -1f, sy = corner >= 2 ? 1f : -1f;
        var tip = new Vector2(sx > 0f ? rect.X + rect.Width : rect.X, sy > 0f ? rect.Y + rect.Height : rect.Y);
        float half = fringe * 0.5f;
        if (segments == 0)
        {
            // A sharp corner moves along its diagonal, so both of its edges move by half the band.
            var miter = new Vector2(sx, sy) * half;
            inner = tip - miter;
            outer = tip + miter;
            return;
        }
        var arcCentre = tip - new Vector2(sx, sy) * radius;
        // Each corner sweeps a quarter turn, starting where the previous side ends.
        float angle = MathF.PI * (1f + 0.5f * corner + 0.5f * step / segments);
        var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        inner = arcCentre + normal * (radius - half);
        outer = arcCentre + normal * (radius + half);
    }

    /// <summary>
    /// The ellipse inside <paramref name="rect"/>, as much of it as <paramref name="fill"/> says, clockwise on screen
    /// from the top. The sector's straight sides are not smoothed.
    /// </summary>
    public static void Ellipse(Rectangle rect, float fill, Color color, float fringe)
    {
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var radii = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        int segments = Math.Max(1, (int)MathF.Ceiling(EllipseSegments * Math.Clamp(fill, 0f, 1f)));
        Rlgl.CheckRenderBatchLimit(segments * 9);
        Rlgl.Begin(DrawMode.Triangles);
        EllipsePoint(centre, radii, fill, segments, fringe, 0, out var lastInner, out var lastOuter);
        for (int i = 1; i <= segments; i++)
        {
            EllipsePoint(centre, radii, fill, segments, fringe, i, out var inner, out var outer);
            Band(centre, lastInner, lastOuter, inner, outer, color, fringe > 0f);
            lastInner = inner;
            lastOuter = outer;
        }
        Rlgl.End();
    }

    internal static void EllipsePoint(Vector2 centre, Vector2 radii, float fill, int segments, float fringe, int i, out Vector2 inner, out Vector2 outer)
    {
        float angle = -0.5f * MathF.PI + 2f * MathF.PI * Math.Clamp(fill, 0f, 1f) * i / segments;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var point = centre + new Vector2(c * radii.X, s * radii.Y);
        // The ellipse's normal there: its gradient, (cos / rx, sin / ry).
        var normal = Vector2.Normalize(new Vector2(c * MathF.Max(radii.Y, 1e-6f), s * MathF.Max(radii.X, 1e-6f)));
        float half = MathF.Min(fringe * 0.5f, MathF.Min(radii.X, radii.Y));
        inner = point - normal * half;
        outer = point + normal * half;
    }

    /// <summary>A slice of the shape: the fill from the centre to the inner edge, and the band out to the clear edge.</summary>
    static void Band(Vector2 centre, Vector2 innerA, Vector2 outerA, Vector2 innerB, Vector2 outerB, Color color, bool fringe)
    {
        // Counter-clockwise as seen, raylib's front faces: the outline runs clockwise, so each slice is taken backwards.
        Vertex(centre, color, color.A);
        Vertex(innerB, color, color.A);
        Vertex(innerA, color, color.A);
        if (!fringe) return;
        Vertex(innerA, color, color.A);
        Vertex(outerB, color, 0);
        Vertex(outerA, color, 0);
        Vertex(innerA, color, color.A);
        Vertex(innerB, color, color.A);
        Vertex(outerB, color, 0);
    }

    static void Vertex(Vector2 p, Color color, byte alpha)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, alpha);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
