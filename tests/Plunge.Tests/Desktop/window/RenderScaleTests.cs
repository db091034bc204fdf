using Plunge.Core;
using Plunge.Desktop;

namespace Plunge.Tests;

/// <summary>Each graphics level draws the 3D view at its own share of the screen; the interface keeps the screen's.</summary>
public class RenderScaleTests
{
    [Theory]
    [InlineData(GraphicsQuality.High, 540, 960, 540, 960, true, true)]
    [InlineData(GraphicsQuality.Medium, 540, 960, 405, 720, false, true)]
    [InlineData(GraphicsQuality.Low, 540, 960, 216, 384, false, false)]
    [InlineData(GraphicsQuality.Low, 541, 7, 216, 3, false, false)]
    // Odd sizes round to the nearest pixel, and a picture is never empty.
    [InlineData(GraphicsQuality.Medium, 541, 3, 406, 2, false, true)]
    [InlineData(GraphicsQuality.Low, 1, 1, 1, 1, false, false)]
    public void A_level_sets_the_views_picture_size_its_smoothing_and_its_surfaces(GraphicsQuality quality, int screenWidth, int screenHeight,
        int width, int height, bool smoothed, bool detailed)
    {
        Assert.Equal((width, height), FrameRenderer.PictureSize(screenWidth, screenHeight, quality));
        Assert.Equal((smoothed, detailed), (quality.SmoothsEdges(), quality.DetailedSurfaces()));
    }
}
