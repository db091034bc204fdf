namespace Plunge.Tests;

/// <summary>
/// How far a screenshot is from its reference: the share of pixels whose colour moved by more than
/// <see cref="PixelThreshold"/> in any channel. Software rendering's jitter stays under the threshold or touches a
/// few scattered pixels (the same run repeated differs in none); a moved object or a changed colour moves whole
/// areas: a pupil three pixels across recoloured differs in 23.
/// </summary>
public sealed class ImageDiff
{
    /// <summary>A channel may differ by this much (of 255) before its pixel counts as different.</summary>
    public const int PixelThreshold = 16;

    /// <summary>The share of pixels that may differ before the pictures count as different: 13 of 270×480.</summary>
    public const double MaxDifferingFraction = 0.0001;

    ImageDiff(int differing, int total, Picture picture)
    {
        Differing = differing;
        Fraction = (double)differing / total;
        Picture = picture;
    }

    public int Differing { get; }
    public double Fraction { get; }

    /// <summary>The reference dimmed to grey, each differing pixel in red as bright as its difference.</summary>
    public Picture Picture { get; }

    public bool Passes(double maxFraction = MaxDifferingFraction) => Fraction <= maxFraction;

    public static ImageDiff Compare(Picture reference, Picture actual)
    {
        if (reference.Width != actual.Width || reference.Height != actual.Height)
            throw new ArgumentException($"the pictures are {reference.Width}×{reference.Height} and {actual.Width}×{actual.Height}");
        var r = reference.Rgba;
        var a = actual.Rgba;
        var diff = new Picture(reference.Width, reference.Height);
        var d = diff.Rgba;
        int differing = 0;
        for (int i = 0; i < r.Length; i += 4)
        {
            int most = Math.Max(Math.Abs(r[i] - a[i]), Math.Max(Math.Abs(r[i + 1] - a[i + 1]), Math.Abs(r[i + 2] - a[i + 2])));
            if (most > PixelThreshold)
            {
                differing++;
                d[i] = (byte)Math.Min(255, 128 + most);
            }
            else
            {
                byte grey = (byte)((r[i] + r[i + 1] + r[i + 2]) / 6);
                d[i] = d[i + 1] = d[i + 2] = grey;
            }
            d[i + 3] = 255;
        }
        return new ImageDiff(differing, r.Length / 4, diff);
    }

    public string Describe(double maxFraction = MaxDifferingFraction) =>
        $"{Fraction:P2} of the pixels ({Differing}) differ by more than {PixelThreshold}/255 (at most {maxFraction:P2} may)";
}
