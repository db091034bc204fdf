using Plunge.Core;
using Plunge.Desktop;

namespace Plunge.Tests;

/// <summary>Which instanced spheres a point sprite can hold, and which are drawn as meshes instead.</summary>
public class SphereImpostorTests
{
    // In a 60° view 960 pixels high with points of at most 255 pixels, a sphere of radius r fits from
    // depth 1.5 · 960 · r / (tan 30° · 255) = 9.7808 r on: a diameter of 0.2 from 0.97808.
    [Theory]
    [InlineData(0.2f, 0.99f, true)]
    [InlineData(0.2f, 0.96f, false)]
    [InlineData(0.02f, 0.5f, true)]
    // Wholly behind the eye: nothing to draw, so no reason for a mesh.
    [InlineData(0.2f, -0.11f, true)]
    // The eye inside, or the sphere reaching past it.
    [InlineData(0.2f, 0f, false)]
    [InlineData(0.2f, -0.09f, false)]
    public void A_sphere_is_a_point_while_its_outline_fits_one(float diameter, float depth, bool fits)
    {
        var instances = new[]
        {
            Mat4.TRS(new Vec3(0.3f, -0.2f, 5f), Quat.identity, Vec3.one * 0.01f),
            Mat4.TRS(new Vec3(0.3f, -0.2f, depth), Quat.Euler(20f, 30f, 0f), Vec3.one * diameter),
        };
        Assert.Equal(fits, SphereImpostors.FitPoints(instances, Vec3.zero, Vec3.forward, 60f, 960, 255f));
    }

    // A point shades a round sphere: a stretched or sheared one is drawn as a mesh, however small.
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, true)]
    [InlineData(1f, 1.01f, 1f, 0f, false)]
    [InlineData(1f, 1f, 0.99f, 0f, false)]
    [InlineData(1f, 1f, 1f, 0.01f, false)]
    public void Only_evenly_scaled_spheres_are_points(float sx, float sy, float sz, float shear, bool fits)
    {
        var m = Mat4.TRS(new Vec3(0f, 0f, 5f), Quat.Euler(10f, 70f, 5f), new Vec3(sx, sy, sz) * 0.02f);
        m.m01 += shear * 0.02f;
        Assert.Equal(fits, SphereImpostors.FitPoints([m], Vec3.zero, Vec3.forward, 60f, 960, 255f));
    }

    [Fact]
    public void One_sphere_too_large_sends_its_whole_batch_to_the_meshes()
    {
        var instances = Enumerable.Range(0, 100).Select(i => Mat4.TRS(new Vec3(0f, 0f, 3f + i), Quat.identity, Vec3.one * 0.02f)).ToArray();
        Assert.True(SphereImpostors.FitPoints(instances, Vec3.zero, Vec3.forward, 60f, 960, 255f));
        instances[57] = Mat4.TRS(new Vec3(0f, 0f, 2f), Quat.identity, Vec3.one);
        Assert.False(SphereImpostors.FitPoints(instances, Vec3.zero, Vec3.forward, 60f, 960, 255f));
    }
}
