/*
 * Loads levels without a window through Headless and checks what the scene graph holds once built:
 * the light and its shadow setting, scenery without colliders, and the shark's jaw as it bites.
 * All walks the live node tree for the tests that search it by component or name. Each test owns
 * its Headless and disposes of it at the end, so stepping or changing one runtime's settings is
 * confined to that test's instance.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The levels as drawn: their light casts shadows, the shadow setting lasts the run, scenery is only looked at.</summary>
public class LevelLookTests
{
    /// <summary>
    /// Walks depth first with an explicit stack, yielding a node before its children are pushed.
    /// The walk is lazy, so callers finish it with ToList or Single before stepping the scene.
    /// </summary>
    static IEnumerable<SceneNode> All(Runtime r)
    {
        var stack = new Stack<SceneNode>(r.Roots);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            foreach (var c in n.Children) stack.Push(c);
        }
    }

    [Theory]
    [InlineData("diving")]
    [InlineData("aquarium")]
    [InlineData("shape")]
    public void The_level_light_casts_shadows(string scene)
    {
        using var h = new Headless(scene);
        // GetComponent gives null on nodes without a Light; OfType drops those nulls, leaving one
        // entry per light.
        var lights = All(h.Runtime).Select(n => n.GetComponent<Light>()).OfType<Light>().ToList();
        Assert.Single(lights);
        Assert.True(lights[0].Shadows);
        Assert.Equal(ShadowQuality.Low, h.Runtime.Graphics.Shadows);
    }

    [Fact]
    public void The_shadow_setting_lasts_through_scene_loads()
    {
        using var h = new Headless("diving");
        h.Runtime.Graphics.Shadows = ShadowQuality.High;
        h.Runtime.LoadScene("shape");
        h.Step();
        Assert.Equal(ShadowQuality.High, h.Runtime.Graphics.Shadows);
    }

    [Theory]
    [InlineData("diving", "Cloud")]
    [InlineData("diving", "Fan")]
    [InlineData("shape", "Cloud")]
    [InlineData("shape", "Backdrop")]
    [InlineData("shape", "Ground")]
    public void Scenery_has_no_colliders(string scene, string prefix)
    {
        using var h = new Headless(scene);
        h.Step(30);
        var scenery = All(h.Runtime).Where(n => n.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(scenery);
        foreach (var node in scenery)
            Assert.Empty(node.GetComponentsInChildren<Collider>(includeInactive: true));
    }

    [Fact]
    public void The_shark_opens_its_jaw_when_it_bites_and_shuts_it_after()
    {
        using var h = new Headless("aquarium", autoplay: true);
        var shark = All(h.Runtime).Select(n => n.GetComponent<GameShark>()).OfType<GameShark>().Single();
        var jaw = shark.Node.FindInDescendants("Jaw")!;
        // DeltaAngle gives the signed turn from zero, so a jaw at 359° reads as -1 and still
        // passes the closed check.
        float Angle() => Mathx.DeltaAngle(0f, jaw.LocalEulerAngles.x);
        Assert.True(h.StepUntil(() => shark.Bites > 0, 1200), "the autoplayed shark never bit");
        float widest = 0f;
        for (int i = 0; i < 12; i++)
        {
            // Sampling before each step includes the frame on which the bite was first seen.
            widest = MathF.Max(widest, Angle());
            h.Step();
        }
        // Open 35° a tenth of a second into the bite, shut again at 0.3 s.
        Assert.InRange(widest, 30f, 35.5f);
        h.Step(20);
        Assert.InRange(Angle(), -1f, 1f);
    }
}
