/*
 * Checks the camera's conversions between world and screen, and which camera the runtime picks as
 * the main one. The scenes start with no camera, so each test makes its own through MakeCamera and
 * knows exactly which ones exist. Screen points carry their depth in z, which is what makes the
 * way back to the world possible.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class CameraTests
{
    /// <summary>
    /// Adds an enabled camera on a fresh, untagged node. The order of calls matters to the main
    /// camera test, where the first one made wins among untagged cameras.
    /// </summary>
    static Camera MakeCamera(Runtime r, Vec3 position, Quat rotation, float fov = 60f)
    {
        var node = r.CreateNode("Camera");
        node.Position = position;
        node.Rotation = rotation;
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    [Fact]
    public void Screen_points_have_their_origin_bottom_left_and_depth_along_the_view()
    {
        using var h = new Headless(_ => { });
        var cam = MakeCamera(h.Runtime, Vec3.zero, Quat.identity, 90f);
        // 540 × 960: at depth 10 with 90° vertically the screen spans ±10 up and ±5.625 across.
        VecAssert.Near(new Vec3(270f, 480f, 10f), cam.WorldToScreenPoint(new Vec3(0f, 0f, 10f)), 1e-2f);
        // The top edge: 10 up at depth 10 is 45°, half of the 90° view, so y = 480 + 480 = 960.
        // The right edge follows from the aspect: 10 × 540 / 960 = 5.625.
        VecAssert.Near(new Vec3(270f, 960f, 10f), cam.WorldToScreenPoint(new Vec3(0f, 10f, 10f)), 1e-2f);
        VecAssert.Near(new Vec3(540f, 480f, 10f), cam.WorldToScreenPoint(new Vec3(5.625f, 0f, 10f)), 1e-2f);
        VecAssert.Near(new Vec3(0f, 0f, 10f), cam.WorldToScreenPoint(new Vec3(-5.625f, -10f, 10f)), 1e-2f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 60f)]
    [InlineData(30f, -45f, 10f, 40f)]
    [InlineData(-80f, 170f, 0f, 37f)]
    public void World_and_screen_points_convert_both_ways_and_rays_pass_through_them(float rx, float ry, float rz, float fov)
    {
        using var h = new Headless(_ => { });
        var cam = MakeCamera(h.Runtime, new Vec3(1f, 2f, -3f), Quat.Euler(rx, ry, rz), fov);
        // The point is given in the camera's own space, so its depth is known to be 7 however the
        // camera is turned.
        var world = cam.Node.TransformPoint(new Vec3(1.5f, -2f, 7f));
        Vec3 screen = cam.WorldToScreenPoint(world);
        Assert.Equal(7f, screen.z, 3);
        Assert.True(Vec3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);

        Ray ray = cam.ScreenPointToRay(new Vec2(screen.x, screen.y));
        Assert.Equal(1f, ray.direction.Length, 4);
        Vec3 toPoint = world - ray.origin;
        // The cross product of two unit vectors has the sine of their angle as its length, so near
        // zero means the point lies on the ray's line.
        Assert.True(Vec3.Cross(toPoint.Normalized, ray.direction).Length < 1e-3f);
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(cam.NearClip, cam.WorldToScreenPoint(ray.origin).z, 3);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_main_camera_else_the_first_enabled()
    {
        using var h = new Headless(_ => { });
        var r = h.Runtime;
        Assert.Null(r.MainCamera);
        var a = MakeCamera(r, Vec3.zero, Quat.identity);
        var b = MakeCamera(r, Vec3.zero, Quat.identity);
        Assert.Same(a, r.MainCamera);
        b.Node.Tag = Camera.MainCameraTag;
        // The tag beats the order of creation. Each step below then takes away one reason to be
        // chosen: a disabled component, an inactive node, and last a destroyed node.
        Assert.Same(b, r.MainCamera);
        b.Enabled = false;
        Assert.Same(a, r.MainCamera);
        a.Node.SetActive(false);
        Assert.Null(r.MainCamera);
        b.Enabled = true;
        b.Node.Destroy();
        // The destroyed camera was enabled and tagged, so only its removal can make the result
        // null. The check comes after a step, so it does not ask that removal be immediate.
        h.Step();
        Assert.Null(r.MainCamera);
    }

    [Fact]
    public void A_field_of_view_out_of_range_is_refused_with_a_log_line()
    {
        using var h = new Headless(_ => { });
        var cam = MakeCamera(h.Runtime, Vec3.zero, Quat.identity, 40f);
        cam.FieldOfView = 0f;
        cam.FieldOfView = float.NaN;
        // Both bad values leave the old 40 in place; they are neither clamped nor replaced by a
        // default. Each refusal is logged, hence the two lines.
        Assert.Equal(40f, cam.FieldOfView);
        Assert.Equal(2, Log.Count("field of view"));
    }
}
