using Plunge.Core;
using Plunge.Desktop;

namespace Plunge.Tests;

/// <summary>How big a shape looks, in pixels of the picture it is drawn into, decides the mesh it is drawn from.</summary>
public class ScreenReachTests
{
    [Theory]
    // A unit sphere (radius 0.5) 10 ahead in a 60° view: 0.5 / (10 · tan 30°).
    [InlineData(1f, 1f, 1f, 10f, 60f, 0.0866025f)]
    // Its longest axis counts: stretched 4 along y it reaches four times as far.
    [InlineData(1f, 4f, 1f, 10f, 60f, 0.3464102f)]
    // Closer and in a narrower view it looks bigger: 0.5 / (2 · tan 18.5°).
    [InlineData(1f, 1f, 1f, 2f, 37f, 0.7471713f)]
    public void A_shape_spans_half_its_longest_axis_over_the_view_at_its_depth(float sx, float sy, float sz, float depth, float fov, float expected)
    {
        var world = Mat4.TRS(new Vec3(3f, -2f, depth), Quat.identity, new Vec3(sx, sy, sz));
        Assert.Equal(expected, SceneRenderer.ScreenReach(world, Vec3.zero, Vec3.forward, fov), 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_shape_at_or_behind_the_eye_counts_as_filling_the_view(float depth)
    {
        var world = Mat4.TRS(new Vec3(0f, 0f, depth), Quat.identity, Vec3.one);
        Assert.Equal(float.PositiveInfinity, SceneRenderer.ScreenReach(world, Vec3.zero, Vec3.forward, 60f));
    }

    // A unit sphere (radius 0.5) in a 60° view spans 0.5 / (d · tan 30°) of the half height, so 0.5 · H · that
    // pixels: 415.7 / d on High's 960 rows, 311.8 / d on Medium's 720, 207.8 / d on Low's 480. Full from
    // 56 pixels, tiny under 8.
    [Theory]
    [InlineData(5f, GraphicsQuality.High, "Full")] // 83.1 px
    [InlineData(5f, GraphicsQuality.Medium, "Full")] // 62.4 px
    [InlineData(5f, GraphicsQuality.Low, "Coarse")] // 41.6 px
    [InlineData(7.3f, GraphicsQuality.High, "Full")] // 56.9 px
    [InlineData(7.5f, GraphicsQuality.High, "Coarse")] // 55.4 px
    [InlineData(30f, GraphicsQuality.High, "Coarse")] // 13.9 px
    [InlineData(30f, GraphicsQuality.Low, "Tiny")] // 6.9 px
    [InlineData(51f, GraphicsQuality.High, "Coarse")] // 8.2 px
    [InlineData(53f, GraphicsQuality.High, "Tiny")] // 7.8 px
    [InlineData(-1f, GraphicsQuality.Low, "Full")] // behind the eye: filling the view
    public void The_detail_follows_the_pixels_a_shape_covers_in_the_levels_picture(float depth, GraphicsQuality quality, string expected)
    {
        var world = Mat4.TRS(new Vec3(0.5f, 0.2f, depth), Quat.Euler(0f, 40f, 0f), Vec3.one);
        int height = FrameRenderer.PictureSize(540, 960, quality).Height;
        Assert.Equal(expected, SceneRenderer.Detail(world, Vec3.zero, Vec3.forward, 60f, height).ToString());
    }

    [Fact]
    public void Only_a_shared_round_primitive_has_other_details()
    {
        var sphere = Mesh.Shared(PrimitiveType.Sphere);
        Assert.Same(sphere, GpuMeshes.AtDetail(sphere, MeshDetail.Full));
        Assert.Same(Mesh.SharedCoarse(PrimitiveType.Sphere), GpuMeshes.AtDetail(sphere, MeshDetail.Coarse));
        Assert.Same(Mesh.SharedTiny(PrimitiveType.Sphere), GpuMeshes.AtDetail(sphere, MeshDetail.Tiny));
        // A renderer's own copy may be deformed: it is drawn as it is.
        var own = Mesh.Create(PrimitiveType.Sphere);
        Assert.Same(own, GpuMeshes.AtDetail(own, MeshDetail.Tiny));
        var cube = Mesh.Shared(PrimitiveType.Cube);
        Assert.Same(cube, GpuMeshes.AtDetail(cube, MeshDetail.Tiny));
    }
}
