/*
 * Checks the rings that taps leave on the aquarium's water, using scripted fingers in the real
 * scene. The rings are ready-made nodes under the root Ripples, switched on by a tap and off again
 * when they have faded. The tests therefore look at the same nodes throughout and read their
 * state, position and size.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class WaterRippleTests
{
    /// <summary>
    /// Ring numbers start at 1, and Single fails the test unless exactly one root is named Ripples.
    /// </summary>
    static SceneNode Ring(Headless h, int i) => h.Runtime.Roots.Single(r => r.Name == "Ripples").Find("Ripple " + i)!;

    /// <summary>
    /// The pieces of a ring lie around its centre, so the first one's distance from it serves as
    /// the radius.
    /// </summary>
    static float Radius(SceneNode ring) => ring.GetChild(0).LocalPosition.Length;

    [Fact]
    public void A_tap_on_the_water_spreads_a_ring_from_under_the_finger_that_fades_out_in_0_6_s()
    {
        using var h = new Headless("aquarium");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(10);
        Assert.False(Ring(h, 1).ActiveSelf);

        var tap = new Vec2(200f, 450f);
        input.Tap(0, tap);
        h.Step();
        var ring = Ring(h, 1);
        Assert.True(ring.ActiveSelf);
        // The ring sits on the tank's front glass (z = 1.2), drawn where the finger is.
        Assert.Equal(1.22f, ring.Position.z, 4);
        // Projecting the ring back to the screen checks its place as the player sees it, to within
        // half a pixel.
        var seen = h.Runtime.MainCamera!.WorldToScreenPoint(ring.Position);
        Assert.True(Vec2.Distance(new Vec2(seen.x, seen.y), tap) < 0.5f, $"{seen}");
        Assert.Equal(28, ring.ChildCount);

        float first = Radius(ring);
        h.Step(18);
        Assert.True(Radius(ring) > first + 0.3f);
        Assert.True(Radius(ring) <= 0.9f);
        var foam = ring.GetChild(0).GetComponent<MeshRenderer>()!.Material!.Color;
        Assert.True(foam.a < 0.8f * 0.5f, $"{foam.a}");
        h.Step(24); // 0.6 s of game time in all
        Assert.False(ring.ActiveSelf);
    }

    [Theory]
    [InlineData(270f, 940f)]  // above the tank
    [InlineData(10f, 100f)]   // on the stand beside it
    public void A_tap_beside_the_water_leaves_no_ring(float x, float y)
    {
        using var h = new Headless("aquarium");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(10);
        input.Tap(0, new Vec2(x, y));
        h.Step(2);
        // All three rings are checked, so a ring lit out of turn would not go unnoticed.
        for (int i = 1; i <= 3; i++) Assert.False(Ring(h, i).ActiveSelf);
    }

    [Fact]
    public void Quick_taps_use_the_three_rings_in_turn_and_the_fourth_restarts_the_first()
    {
        using var h = new Headless("aquarium");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(10);
        // All on the tank's water in the portrait view.
        var spots = new[] { new Vec2(150f, 470f), new Vec2(270f, 510f), new Vec2(390f, 550f), new Vec2(300f, 600f) };
        // Three steps between taps keep the whole series well inside a ring's life, so the fourth
        // tap finds no ring free and has to take over the oldest.
        foreach (var p in spots)
        {
            input.Tap(0, p);
            h.Step(3);
        }
        var camera = h.Runtime.MainCamera!;
        var first = camera.WorldToScreenPoint(Ring(h, 1).Position);
        Assert.True(Vec2.Distance(new Vec2(first.x, first.y), spots[3]) < 0.5f);
        Assert.True(Ring(h, 2).ActiveSelf && Ring(h, 3).ActiveSelf);
    }
}
