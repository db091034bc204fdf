/*
 * Generates the built-in shapes as vertices and triangles in growing lists. A shape method adds
 * points through Vertex, which returns their indices, and joins them through Quad or Triangle;
 * Build copies the result into a Mesh. Vertices come before the triangles that use them, because
 * Triangle reads their positions and normals to settle the winding. Nothing empties the lists, so
 * a second shape on one builder joins the first.
 */
namespace Plunge.Core;

/// <summary>Generates the primitive shapes. Triangles are turned to face along their vertex normals.</summary>
sealed class MeshBuilder
{
    /// <summary>
    /// Entry i of _v, _n and _uv describes one vertex; _t indexes them, three to a triangle. Vertex
    /// adds to all three at once, which keeps the equal lengths Mesh insists on.
    /// </summary>
    readonly List<Vec3> _v = new();
    readonly List<Vec3> _n = new();
    readonly List<Vec2> _uv = new();
    readonly List<int> _t = new();

    int Vertex(Vec3 p, Vec3 n, Vec2 uv)
    {
        _v.Add(p);
        _n.Add(n);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>Front faces wind clockwise seen from outside: cross(b − a, c − a) points along the normal.</summary>
    void Triangle(int a, int b, int c)
    {
        Vec3 cross = Vec3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (cross.LengthSquared < 1e-14f) return; // degenerate at a pole
        // Swapping b and c reverses the cross product. In Plane, the x edge and then the diagonal
        // give a cross along −y, against the up normals, so the pair is swapped.
        if (Vec3.Dot(cross, _n[a] + _n[b] + _n[c]) < 0f) (b, c) = (c, b);
        _t.Add(a);
        _t.Add(b);
        _t.Add(c);
    }

    /// <summary>
    /// Corners must run round the outline, because the split is along a–c.
    /// </summary>
    void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public void Cube()
    {
        Span<Vec3> axes = stackalloc Vec3[] { Vec3.right, Vec3.left, Vec3.up, Vec3.down, Vec3.forward, Vec3.back };
        foreach (Vec3 n in axes)
        {
            // u must not be parallel to n or w would be zero, so the up and down faces use right.
            Vec3 u = MathF.Abs(n.y) > 0.5f ? Vec3.right : Vec3.up;
            Vec3 w = Vec3.Cross(n, u);
            Vec3 c = n * 0.5f;
            int a = Vertex(c - u * 0.5f - w * 0.5f, n, new Vec2(0, 0));
            int b = Vertex(c + u * 0.5f - w * 0.5f, n, new Vec2(1, 0));
            int d = Vertex(c + u * 0.5f + w * 0.5f, n, new Vec2(1, 1));
            int e = Vertex(c - u * 0.5f + w * 0.5f, n, new Vec2(0, 1));
            Quad(a, b, d, e);
        }
    }

    /// <summary>A sphere of <paramref name="radius"/> split at the equator and pulled apart by <paramref name="straight"/>.</summary>
    public void Capsule(float radius, float straight, int segments, int rings)
    {
        int half = rings / 2;
        // The straight part gets rows about as far apart as the rings, one of them on the equator, so a
        // deformer can bend it as well.
        int bands = straight > 0f ? 2 * Math.Max(1, (int)MathF.Ceiling(straight * rings / (2f * MathF.PI * radius))) : 0;
        // For radius 0.5, straight 1 and 16 rings, bands is 2 · ceil(5.09) = 12, which makes 29
        // rows; a sphere has 17.
        int rows = rings + 1 + bands;
        int start = _v.Count;
        float total = straight + 2f * radius;
        for (int r = 0; r < rows; r++)
        {
            // Rows past half repeat the equator ring down the straight part. With half 8 and bands
            // 12, rows 9 to 19 stay on ring 8, and row 20 is ring 8 again as the top of the lower
            // cap. An even number of rings puts ring half on the equator.
            int ring = r <= half ? r : r < half + bands ? half : r - bands;
            float lat = MathF.PI * ring / rings;
            float y = MathF.Cos(lat), s = MathF.Sin(lat);
            float offset = r <= half ? straight * 0.5f : r < half + bands ? straight * (0.5f - (float)(r - half) / bands) : -straight * 0.5f;
            // One column more than segments: the seam needs two vertices at each place, with u 0
            // and u 1.
            for (int i = 0; i <= segments; i++)
            {
                float lon = 2f * MathF.PI * i / segments;
                var n = new Vec3(s * MathF.Cos(lon), y, s * MathF.Sin(lon));
                Vec3 p = n * radius + new Vec3(0f, offset, 0f);
                Vertex(p, n, new Vec2((float)i / segments, (p.y + total * 0.5f) / total));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rows - 1; r++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + r * stride + i;
                Quad(a, a + 1, a + 1 + stride, a + stride);
            }
    }

    public void Cylinder(float radius, float height, int segments)
    {
        float h = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments;
            var n0 = new Vec3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var n1 = new Vec3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            int a = Vertex(n0 * radius + new Vec3(0f, -h, 0f), n0, new Vec2(u0, 0f));
            int b = Vertex(n1 * radius + new Vec3(0f, -h, 0f), n1, new Vec2(u1, 0f));
            int c = Vertex(n1 * radius + new Vec3(0f, h, 0f), n1, new Vec2(u1, 1f));
            int d = Vertex(n0 * radius + new Vec3(0f, h, 0f), n0, new Vec2(u0, 1f));
            Quad(a, b, c, d);
        }
        foreach (float sign in stackalloc float[] { 1f, -1f })
        {
            var n = new Vec3(0f, sign, 0f);
            int centre = Vertex(n * h, n, new Vec2(0.5f, 0.5f));
            for (int i = 0; i < segments; i++)
            {
                float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments;
                int a = Vertex(new Vec3(MathF.Cos(a0) * radius, sign * h, MathF.Sin(a0) * radius), n,
                    new Vec2(0.5f + MathF.Cos(a0) * 0.5f, 0.5f + MathF.Sin(a0) * 0.5f));
                int b = Vertex(new Vec3(MathF.Cos(a1) * radius, sign * h, MathF.Sin(a1) * radius), n,
                    new Vec2(0.5f + MathF.Cos(a1) * 0.5f, 0.5f + MathF.Sin(a1) * 0.5f));
                // Both caps use this order; their normals are opposite, so Triangle swaps one of
                // them.
                Triangle(centre, a, b);
            }
        }
    }

    public void Plane(float size, int cells)
    {
        int start = _v.Count;
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float u = (float)i / cells, v = (float)j / cells;
                Vertex(new Vec3((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vec3.up, new Vec2(u, v));
            }
        int stride = cells + 1;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = start + j * stride + i;
                Quad(a, a + 1, a + 1 + stride, a + stride);
            }
    }

    /// <summary>
    /// Passing the normals keeps Mesh from recalculating them.
    /// </summary>
    public Mesh Build(string name) => new(_v.ToArray(), _t.ToArray(), _n.ToArray(), _uv.ToArray(), name);
}
