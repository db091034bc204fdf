using System.Numerics;
using Plunge.Desktop;

namespace Plunge.Tests;

/// <summary>
/// The points' picture on the CPU: the pixels a GL point of the same size covers, the nearer point's depth,
/// and nothing left of the frame before.
/// </summary>
[Collection(SerialCollection.Name)] // counts the game thread's allocations; beside other games it has read a few bytes more
public class PointSplatTests
{
    const int Width = 16, Height = 128;

    // Clip space is the points' own space (w = 1): window x = (x + 1) · 8, window y = (y + 1) · 64, both exact in binary.
    static (float x, float y, float z) At(float windowX, float windowY, float depth) =>
        (windowX / (Width / 2f) - 1f, windowY / (Height / 2f) - 1f, depth * 2f - 1f);

    static float[] Coordinates(params (float x, float y, float z)[] points) =>
        [.. points.Select(p => p.x), .. points.Select(p => p.y), .. points.Select(p => p.z)];

    static uint[] Splat(PointSplat splat, float size, params (float x, float y, float z)[] points)
    {
        splat.Draw(Coordinates(points), points.Length, Matrix4x4.Identity, size, Width, Height);
        return splat.Pixels.ToArray();
    }

    static List<(int col, int row)> Covered(uint[] pixels) =>
        [.. Enumerable.Range(0, pixels.Length).Where(i => pixels[i] != PointSplat.Empty).Select(i => (i % Width, i / Width))];

    [Theory]
    // Size 3 at a pixel centre: the 3 × 3 pixels, corners too (their centres are 0.94 of the radius out).
    [InlineData(5.5f, 5.5f, 3f, "4,4 5,4 6,4 4,5 5,5 6,5 4,6 5,6 6,6")]
    // Size 2 on a pixel corner: the four pixels around it.
    [InlineData(5f, 5f, 2f, "4,4 5,4 4,5 5,5")]
    // Size 4 on a pixel corner: 4 × 4 centres in [4, 8), less the four corners outside the circle.
    [InlineData(6f, 6f, 4f, "5,4 6,4 4,5 5,5 6,5 7,5 4,6 5,6 6,6 7,6 5,7 6,7")]
    // Size 4 at a pixel centre: centres in [3.5, 7.5), one more column and row before the centre than after.
    [InlineData(5.5f, 5.5f, 4f, "5,3 4,4 5,4 6,4 3,5 4,5 5,5 6,5 4,6 5,6 6,6")]
    // Under one pixel is drawn as one pixel.
    [InlineData(5.2f, 5.7f, 0.3f, "5,5")]
    // Across the edge of the picture: only what is inside.
    [InlineData(0.5f, 0.5f, 3f, "0,0 1,0 0,1 1,1")]
    // Across two bands of rows (32 each): both draw their part.
    [InlineData(6f, 32f, 2f, "5,31 6,31 5,32 6,32")]
    public void A_point_covers_the_pixels_a_gl_point_of_its_size_covers(float x, float y, float size, string expected)
    {
        using var splat = new PointSplat();
        var pixels = Splat(splat, size, At(x, y, 0.5f));
        var want = expected.Split(' ').Select(p => p.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).OrderBy(p => p.Item2).ThenBy(p => p.Item1);
        Assert.Equal(want, Covered(pixels).OrderBy(p => p.row).ThenBy(p => p.col));
    }

    [Fact]
    public void A_point_taller_than_two_bands_is_drawn_in_every_band_it_reaches()
    {
        using var splat = new PointSplat();
        // Rows 13 .. 82 at the middle column: bands 0, 1 and 2.
        var pixels = Splat(splat, 70f, At(8f, 48f, 0.5f));
        var rows = Covered(pixels).Where(p => p.col == 7).Select(p => p.row);
        Assert.Equal(Enumerable.Range(13, 70), rows);
    }

    [Fact]
    public void A_pixel_holds_its_depth_in_24_bits_and_its_cell_of_the_square()
    {
        using var splat = new PointSplat();
        var pixels = Splat(splat, 3f, At(5.5f, 5.5f, 0.25f));
        uint depth = (uint)(0.25f * 16_777_215f) << 8;
        // The centre: cell 8 across and 8 down; the top left pixel (row 6, rows count up) is above and left of it.
        Assert.Equal(depth | (8 * 16 + 8), pixels[5 * Width + 5]);
        int topLeft = (int)((1f - 2f / 3f) * 8f) * 16 + (int)((1f - 2f / 3f) * 8f);
        Assert.Equal(depth | (uint)topLeft, pixels[6 * Width + 4]);
        int bottomRight = (int)((1f + 2f / 3f) * 8f) * 16 + (int)((1f + 2f / 3f) * 8f);
        Assert.Equal(depth | (uint)bottomRight, pixels[4 * Width + 6]);
    }

    [Fact]
    public void The_nearer_point_wins_whichever_comes_first()
    {
        using var splat = new PointSplat();
        static uint Depth(float d) => (uint)(d * 16_777_215f) << 8;
        foreach (var (first, second) in new[] { (0.25f, 0.75f), (0.75f, 0.25f) })
        {
            // Columns 4..6 and 5..7: the two in the middle are shared.
            var pixels = Splat(splat, 3f, At(5.5f, 5.5f, first), At(6.5f, 5.5f, second));
            Assert.Equal(Depth(first), pixels[5 * Width + 4] & 0xFFFF_FF00u);
            Assert.Equal(Depth(0.25f), pixels[5 * Width + 5] & 0xFFFF_FF00u);
            Assert.Equal(Depth(0.25f), pixels[5 * Width + 6] & 0xFFFF_FF00u);
            Assert.Equal(Depth(second), pixels[5 * Width + 7] & 0xFFFF_FF00u);
        }
    }

    [Fact]
    public void Points_gl_would_clip_are_not_drawn()
    {
        using var splat = new PointSplat();
        // Behind the camera (w < 0), beyond the far plane (z > w), before the near plane (z < −w), not a number.
        var behind = Coordinates((0f, 0f, 0f));
        var m = Matrix4x4.Identity;
        m.M44 = -1f;
        splat.Draw(behind, 1, m, 3f, Width, Height);
        Assert.Empty(Covered(splat.Pixels.ToArray()));
        Assert.Empty(Covered(Splat(splat, 3f, (0f, 0f, 1.5f), (0f, 0.5f, -1.5f), (float.NaN, 0f, 0f))));
        // Far off the picture on every side: nothing drawn, nothing overflows.
        Assert.Empty(Covered(Splat(splat, 3f, (1e30f, 0f, 0f), (-1e30f, 0f, 0f), (0f, 1e30f, 0f), (0f, -1e30f, 0f), (1.5f, 0f, 0f))));
    }

    [Fact]
    public void A_frame_keeps_nothing_of_the_last_and_reports_the_rows_it_drew()
    {
        using var splat = new PointSplat();
        Splat(splat, 3f, At(5.5f, 5.5f, 0.5f), At(10.5f, 40.5f, 0.5f));
        Assert.Equal((4, 42), (splat.FirstRow, splat.EndRow));
        Assert.Equal(new PointSplat.Band { X0 = 4, X1 = 7, Y0 = 4, Y1 = 7 }, splat.Bands[0]);
        Assert.Equal(new PointSplat.Band { X0 = 9, X1 = 12, Y0 = 39, Y1 = 42 }, splat.Bands[1]);

        var pixels = Splat(splat, 3f, At(12.5f, 20.5f, 0.5f));
        Assert.Equal([(11, 19), (12, 19), (13, 19), (11, 20), (12, 20), (13, 20), (11, 21), (12, 21), (13, 21)], Covered(pixels));
        Assert.True(splat.Bands[1].IsEmpty);
        Assert.Empty(Covered(Splat(splat, 3f)));
    }

    [Fact]
    public void A_frame_of_many_points_allocates_nothing_once_sized()
    {
        using var splat = new PointSplat();
        var random = new Random(4);
        var coordinates = new float[3 * 5000];
        for (int i = 0; i < coordinates.Length; i++) coordinates[i] = (float)(random.NextDouble() * 2.2 - 1.1);
        splat.Draw(coordinates, 5000, Matrix4x4.Identity, 3f, 540, 960);
        // The calling thread runs batches of both jobs too, so what a batch allocated would show here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 20; frame++) splat.Draw(coordinates, 5000, Matrix4x4.Identity, 3f, 540, 960);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(Covered(splat.Pixels.ToArray()));
    }
}
