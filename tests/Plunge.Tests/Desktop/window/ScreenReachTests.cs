using Plunge.Core;
using Plunge.Desktop;

namespace Plunge.Tests;

/// <summary>How big a shape looks decides whether it is drawn from the coarse mesh.</summary>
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
}
