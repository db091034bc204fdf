using System.Numerics;
using Plunge.Desktop;
using Raylib_cs;

namespace Plunge.Tests;

/// <summary>Interface shapes smooth their own edges: a band a pixel wide, half inside the outline and half outside.</summary>
public class ShapesTests
{
    static readonly Rectangle Box = new(10f, 20f, 100f, 40f);

    [Theory]
    // The top-left corner of radius 12 (centre 22, 32) starts pointing left and ends pointing up.
    [InlineData(0, 10.5f, 32f, 9.5f, 32f)]
    [InlineData(8, 22f, 20.5f, 22f, 19.5f)]
    // The bottom-right corner (centre 98, 48) starts pointing right.
    [InlineData(18, 109.5f, 48f, 110.5f, 48f)]
    public void A_rounded_corner_is_pulled_in_and_pushed_out_by_half_a_pixel(int point, float ix, float iy, float ox, float oy)
    {
        Shapes.Corner(Box, 12f, 8, 1f, point, out var inner, out var outer);
        AssertNear(new Vector2(ix, iy), inner);
        AssertNear(new Vector2(ox, oy), outer);
    }

    [Fact]
    public void A_sharp_corner_moves_along_its_diagonal_so_both_edges_move_half_a_pixel()
    {
        Shapes.Corner(Box, 0f, 0, 1f, 2, out var inner, out var outer);
        AssertNear(new Vector2(109.5f, 59.5f), inner);
        AssertNear(new Vector2(110.5f, 60.5f), outer);
    }

    [Theory]
    // The top of an ellipse 40 wide and 20 high, then its right side a quarter of the way round.
    [InlineData(0, 20f, 0.5f, 20f, -0.5f)]
    [InlineData(12, 39.5f, 10f, 40.5f, 10f)]
    public void An_ellipse_edge_straddles_its_outline_along_the_normal(int point, float ix, float iy, float ox, float oy)
    {
        Shapes.EllipsePoint(new Vector2(20f, 10f), new Vector2(20f, 10f), 1f, 48, 1f, point, out var inner, out var outer);
        AssertNear(new Vector2(ix, iy), inner);
        AssertNear(new Vector2(ox, oy), outer);
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }
}
