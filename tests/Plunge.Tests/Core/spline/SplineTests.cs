/*
 * Checks how a spline turns a curve time into a point, in its own space and in the world. Curve
 * time counts nodes: time i is node i, and fractions lie on the segment after it, so n nodes
 * accept 0 to n - 1. Path builds a fresh spline for each test, and most tests feed it the shared
 * Arc nodes.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class SplineTests
{
    static Spline Path(params Vec3[] nodes)
    {
        var spline = new SceneNode("Path").AddComponent<Spline>();
        foreach (var n in nodes) spline.AddNode(n);
        return spline;
    }

    /// <summary>
    /// Five nodes, so the valid curve times are 0 to 4; the out-of-range cases and the expected
    /// message below depend on that count.
    /// </summary>
    static readonly Vec3[] Arc =
    {
        new(0f, 10f, 0f), new(2f, 9f, 0f), new(5f, 5f, 1f), new(6f, 0f, 3f), new(6f, -4f, 3f),
    };

    [Fact]
    public void Samples_at_whole_curve_times_are_the_nodes_and_the_last_index_is_the_last_node()
    {
        var spline = Path(Arc);
        for (int i = 0; i < Arc.Length; i++) Assert.True(spline.GetLocation(i) == Arc[i], $"node {i}: {spline.GetLocation(i)}");
        Assert.Equal(Arc[^1], spline.GetLocation(Arc.Length - 1));
        // Just below the last index lies on the last segment, next to its end.
        Assert.True(Vec3.Distance(spline.GetLocation(Arc.Length - 1 - 1e-3f), Arc[^1]) < 0.01f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(2.75f, 2.75f)]
    public void Evenly_spaced_nodes_on_a_line_are_travelled_at_one_node_per_unit(float t, float x)
    {
        // Nodes at x = 0, 1, 2 and 3 make the curve time equal to x, so time 1.25 must give x =
        // 1.25 inside a segment too.
        var spline = Path(Vec3.zero, Vec3.right, 2f * Vec3.right, 3f * Vec3.right);
        Assert.True(spline.GetLocation(t) == new Vec3(x, 0f, 0f), $"{spline.GetLocation(t)}");
    }

    [Theory]
    [InlineData(-0.01f)]
    [InlineData(4.01f)]
    [InlineData(float.NaN)]
    public void A_curve_time_out_of_range_is_refused(float t)
    {
        var spline = Path(Arc);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => spline.GetLocation(t));
        Assert.Contains("0..4", ex.Message);
        // Without nodes there is no valid time, not even 0; a single node has exactly one, which
        // is 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => Path().GetLocation(0f));
        Assert.Equal(Arc[0], Path(Arc[0]).GetLocation(0f));
    }

    [Fact]
    public void World_points_go_through_the_spline_node_transform()
    {
        var spline = Path(Arc);
        spline.Node.Position = new Vec3(100f, 0f, 0f);
        spline.Node.LocalRotation = Quat.Euler(0f, 90f, 0f);
        spline.Node.LocalScale = new Vec3(2f, 2f, 2f);
        Assert.True(spline.GetWorldPoint(2f) == spline.Node.TransformPoint(Arc[2]));
        Assert.True(spline.GetWorldPoint(1.5f) == spline.Node.TransformPoint(spline.GetLocation(1.5f)));
    }
}
