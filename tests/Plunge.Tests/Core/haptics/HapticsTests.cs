/*
 * Checks that a light impact shifts only the camera's view position for a few frames, and that the
 * switch for vibration suppresses both the shift and the count.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class HapticsTests
{
    [Fact]
    public void A_light_impact_is_counted_across_reloads_and_nudges_the_view_for_a_moment_only()
    {
        Camera camera = null!;
        using var h = new Headless(r =>
        {
            camera = r.CreateNode("Camera").AddComponent<Camera>();
            camera.Node.Position = new Vec3(0f, 5f, 0f);
        });
        h.Step();
        h.Runtime.Haptics.LightImpact();
        h.Step(2);
        Assert.NotEqual(camera.Node.Position, camera.ViewPosition);
        h.Step(10);
        // Exact equality: twelve frames after the impact no remainder of the nudge may be left.
        Assert.Equal(camera.Node.Position, camera.ViewPosition);

        h.Runtime.ReloadScene();
        h.Runtime.Haptics.LightImpact();
        // One impact before the reload and one after, so the counter must outlive the scene.
        Assert.Equal(2, h.Runtime.Haptics.LightImpacts);
    }

    [Fact]
    public void With_vibration_off_an_impact_is_neither_counted_nor_felt()
    {
        Camera camera = null!;
        using var h = new Headless(r => camera = r.CreateNode("Camera").AddComponent<Camera>());
        h.Step();
        h.Runtime.Haptics.Enabled = false;
        h.Runtime.Haptics.LightImpact();
        h.Step(2);
        Assert.Equal(0, h.Runtime.Haptics.LightImpacts);
        Assert.Equal(camera.Node.Position, camera.ViewPosition);
    }
}
