/*
 * Drives the plane-ray scene headlessly with a scripted pointer and checks where its cube ends up.
 * Each test opens a fresh Scene, turns a world point into a screen position through the main
 * camera, presses or moves the pointer there, and steps the runtime, which is when the cube
 * reacts. Disposing the Scene disposes the runtime with it.
 */
using Plunge.Core;

namespace Plunge.Tests;

public sealed class PlaneRayExampleTests
{
    sealed class Scene : IDisposable
    {
        public readonly Headless H = new("plane-ray");
        public readonly ScriptedInput Input = new();
        /// <summary>
        /// The scripted source goes in before the first step, so no frame is run on the default
        /// input.
        /// </summary>
        public Scene() { H.Runtime.Input.Source = Input; H.Step(); }
        public SceneNode Cube => H.Runtime.Find("Cube")!;
        public SceneNode Wall => H.Runtime.Find("Wall")!;
        public Camera Camera => H.Runtime.MainCamera!;
        /// <summary>
        /// Depth is dropped, so a test gets its point back only if that point lies on the plane
        /// being dragged across.
        /// </summary>
        public Vec2 ScreenOf(Vec3 world) { var s = Camera.WorldToScreenPoint(world); return new Vec2(s.x, s.y); }
        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void While_held_the_cube_follows_the_pointer_across_the_plane()
    {
        using var s = new Scene();
        s.Input.Down(0, s.ScreenOf(new Vec3(1f, 2f, 0f)));
        s.H.Step();
        Assert.True(s.Cube.Position == new Vec3(1f, 2f, 0f), $"at {s.Cube.Position}");

        s.Input.Move(0, s.ScreenOf(new Vec3(-2f, 0.5f, 0f)));
        s.H.Step();
        Assert.True(Vec3.Distance(s.Cube.Position, new Vec3(-2f, 0.5f, 0f)) < 1e-4f, $"at {s.Cube.Position}");
    }

    [Fact]
    public void The_plane_faces_along_the_parents_x_axis_not_the_components_own()
    {
        using var s = new Scene();
        // The wall's x axis points at the camera, along −z; the anchor itself is turned away from that.
        var anchor = s.H.Runtime.Find("Plane Anchor")!;
        anchor.LocalRotation = Quat.Euler(0f, 50f, 20f);
        // The plane now passes through z = 2, which is why the pressed and expected points both
        // have z = 2.
        anchor.Position = new Vec3(0f, 0f, 2f);

        s.Input.Down(0, s.ScreenOf(new Vec3(1.5f, 2f, 2f)));
        s.H.Step();

        Assert.True(Vec3.Distance(s.Cube.Position, new Vec3(1.5f, 2f, 2f)) < 1e-4f, $"at {s.Cube.Position}");
    }

    [Fact]
    public void Nothing_moves_while_the_pointer_is_up_even_if_the_plane_moves()
    {
        using var s = new Scene();
        Vec3 start = s.Cube.Position;
        s.Input.PointerPosition = s.ScreenOf(new Vec3(1f, 1f, 0f));
        s.Wall.Position = new Vec3(0f, 0f, 3f);
        s.H.Step(3);
        Assert.True(s.Cube.Position == start);
    }

    [Theory]
    [InlineData(0f)]   // the ray runs parallel to the plane
    [InlineData(-15f)] // the plane lies behind the camera
    public void A_ray_that_misses_leaves_the_cube_where_it_is(float wallZ)
    {
        using var s = new Scene();
        if (wallZ == 0f)
        {
            // Normal along x, beside the camera: a ray through the middle column of the screen runs parallel to it.
            s.Wall.Rotation = Quat.identity;
            s.Wall.Position = new Vec3(s.Camera.Node.Position.x + 1f, 0f, 0f);
            // Zeroing the anchor's offset puts it at the wall's own position, one unit to the side
            // of the camera.
            s.H.Runtime.Find("Plane Anchor")!.LocalPosition = Vec3.zero;
        }
        else
        {
            s.Wall.Position = new Vec3(0f, 0f, wallZ);
        }
        Vec3 start = s.Cube.Position;
        s.Input.Down(0, new Vec2(s.Camera.ScreenWidth * 0.5f, s.Camera.ScreenHeight * 0.8f));
        s.H.Step(2);

        Assert.True(s.Cube.Position == start, $"moved to {s.Cube.Position}");
        // A miss has to be an ordinary outcome, not an error the runtime logs.
        Assert.Equal(0, s.H.Runtime.ErrorCount);
    }
}
