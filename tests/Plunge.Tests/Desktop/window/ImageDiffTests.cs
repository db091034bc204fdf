namespace Plunge.Tests;

/// <summary>The reference comparer lets rendering jitter through and catches a moved object or a changed colour.</summary>
public class ImageDiffTests
{
    const int W = 270, H = 480;

    [Theory]
    // A 10×10 square (0.08 % of the picture) three pixels to the right.
    [InlineData(3, 0, 0)]
    // One pixel down.
    [InlineData(0, 1, 0)]
    // In place, 30 levels redder.
    [InlineData(0, 0, 30)]
    public void A_moved_or_recoloured_small_square_fails(int dx, int dy, int redder)
    {
        var reference = Scene(100, 200, 0);
        var actual = Scene(100 + dx, 200 + dy, redder);
        Assert.False(ImageDiff.Compare(reference, actual).Passes());
    }

    [Fact]
    public void Jitter_of_every_pixel_and_a_few_stray_pixels_pass()
    {
        var reference = Scene(100, 200, 0);
        var actual = Scene(100, 200, 0);
        var random = new Random(7);
        for (int i = 0; i < actual.Rgba.Length; i++)
            if (i % 4 != 3) actual.Rgba[i] = (byte)Math.Clamp(actual.Rgba[i] + random.Next(-12, 13), 0, 255);
        // Ten scattered pixels turned wholly white: less than 0.01 % of the picture.
        for (int i = 0; i < 10; i++)
            actual.Rgba.AsSpan((random.Next(W * H)) * 4, 3).Fill(255);
        var diff = ImageDiff.Compare(reference, actual);
        Assert.True(diff.Passes(), diff.Describe());
    }

    [Fact]
    public void The_diff_marks_in_red_only_the_pixels_that_differ()
    {
        var diff = ImageDiff.Compare(Scene(100, 200, 0), Scene(100, 200, 30));
        Assert.Equal(100, diff.Differing);
        Assert.Equal(100.0 / (W * H), diff.Fraction, 9);
        var inside = Pixel(diff.Picture, 105, 205);
        var outside = Pixel(diff.Picture, 50, 50);
        Assert.True(inside.r > 128 && inside.g == 0 && inside.b == 0, $"inside {inside}");
        Assert.True(outside.r == outside.g && outside.g == outside.b, $"outside {outside}");
    }

    /// <summary>A vertical gradient with a 10×10 orange square at (x, y).</summary>
    static Picture Scene(int x, int y, int redder)
    {
        var p = new Picture(W, H);
        for (int j = 0; j < H; j++)
            for (int i = 0; i < W; i++)
            {
                int k = (j * W + i) * 4;
                bool square = i >= x && i < x + 10 && j >= y && j < y + 10;
                p.Rgba[k] = (byte)(square ? 200 + redder : 60 + j / 4);
                p.Rgba[k + 1] = (byte)(square ? 120 : 110 + j / 8);
                p.Rgba[k + 2] = (byte)(square ? 30 : 200);
                p.Rgba[k + 3] = 255;
            }
        return p;
    }

    static (int r, int g, int b) Pixel(Picture p, int x, int y)
    {
        int k = (y * p.Width + x) * 4;
        return (p.Rgba[k], p.Rgba[k + 1], p.Rgba[k + 2]);
    }
}
