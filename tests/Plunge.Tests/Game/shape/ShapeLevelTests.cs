using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The shape level as a player meets it in the portrait view: the body, its arms and the stars stay on screen.</summary>
public class ShapeLevelTests
{
    // Reach in world units: the body swells to a ball of 1.2, an arm's capsule reaches 0.45 from its middle,
    // a star's points 0.25.
    static readonly (string Node, float Reach)[] BodyParts = { ("Body", 1.2f), ("Arm L", 0.45f), ("Arm R", 0.45f) };
    const float StarReach = 0.25f;

    /// <summary>Null when the ball of <paramref name="reach"/> round the node is wholly on screen, else what sticks out.</summary>
    static string? OffScreen(Runtime runtime, SceneNode node, float reach)
    {
        var camera = runtime.MainCamera!;
        foreach (var d in new[] { Vec3.right, Vec3.left, Vec3.up, Vec3.down })
        {
            Vec3 p = camera.WorldToScreenPoint(node.Position + d * reach);
            if (p.x < 0f || p.x > runtime.ScreenWidth || p.y < 0f || p.y > runtime.ScreenHeight)
                return $"{node.Name} at {node.Position} shows its edge at screen ({p.x:0}, {p.y:0})";
        }
        return null;
    }

    static void AssertBodyInView(Runtime runtime, string when)
    {
        foreach (var (name, reach) in BodyParts)
            if (OffScreen(runtime, runtime.Find(name)!, reach) is { } fault) Assert.Fail($"{when}: {fault}");
    }

    [Fact]
    public void Every_star_is_on_screen_and_none_touches_the_body_at_the_start()
    {
        using var h = new Headless("shape");
        h.Step(60);
        var stars = h.Runtime.Find("Stars")!.Children;
        Assert.Equal(18, stars.Count);
        foreach (var star in stars) Assert.Null(OffScreen(h.Runtime, star, StarReach));
        AssertBodyInView(h.Runtime, "at the start");
        Assert.Equal("0", h.Runtime.Summary.Get("stars"));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.7f, 0.7f)]
    public void A_drag_towards_an_edge_stops_the_body_while_all_of_it_is_on_screen(float dx, float dy)
    {
        var input = new ScriptedInput();
        using var h = new Headless("shape");
        h.Runtime.Input.Source = input;
        h.Step(30);                                   // the player looks first
        var body = h.Runtime.Find("Body")!;
        Vec3 s = h.Runtime.MainCamera!.WorldToScreenPoint(body.Position);
        var finger = new Vec2(s.x, s.y);
        input.Down(0, finger);
        h.Step();
        Assert.True(body.GetComponent<Selectable>()!.IsSelected);
        for (int i = 0; i < 40; i++)                  // 2000 px: far past any edge of the window
        {
            finger += new Vec2(dx, dy) * 50f;
            input.Move(0, finger);
            h.Step();
            AssertBodyInView(h.Runtime, $"after {(i + 1) * 50} px");
        }
        Assert.True(Vec3.Distance(body.Position, Vec3.zero) > 1.4f, $"the body hardly moved: {body.Position}");
        // Back the other way, the body follows the finger at once.
        Vec3 before = body.Position;
        input.Move(0, finger - new Vec2(dx, dy) * 100f);
        h.Step();
        Assert.True(Vec3.Distance(before, body.Position) > 0.5f, $"{before} -> {body.Position}");
    }

    [Fact]
    public void The_scripted_player_keeps_the_body_in_view_grows_it_to_full_and_clears_the_stars()
    {
        using var h = new Headless("shape", autoplay: true);
        var shape = h.Runtime.Find("Body")!.GetComponent<DShapeIncrease>()!;
        bool confetti = false, full = false;
        for (int frame = 1; frame <= 3600; frame++)
        {
            h.Step();
            AssertBodyInView(h.Runtime, $"frame {frame}");
            confetti |= h.Runtime.Find("Confetti")!.ActiveSelf;
            // The result is the body first swollen all the way; it stays, whatever the bounce does after.
            if (!full) Assert.Equal(shape.Progress == 1f, full = h.Runtime.Summary.Get("result") == "full");
            else Assert.Equal("full", h.Runtime.Summary.Get("result"));
        }
        Assert.Equal(0, h.Runtime.ErrorCount);
        Assert.Equal("1", h.Runtime.Summary.Get("progress"));
        Assert.True(int.Parse(h.Runtime.Summary.Get("steps")!) >= 6, "the sixth drag step, the one with the confetti");
        Assert.True(confetti);
        Assert.Empty(h.Runtime.Find("Stars")!.Children);                       // each one collected or eaten
        Assert.True(int.Parse(h.Runtime.Summary.Get("stars")!) > 10, "past the tenth star, stars grow the body");
    }
}
