using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The scenes as a player and a developer find them: the title's levels and its toolkit list.</summary>
[Collection(SerialCollection.Name)] // sets the process-wide developer switch; the learner demos open the run's learner port
public class SceneListTests
{
    /// <summary>The toolkit card as a player reads it, top to bottom.</summary>
    static readonly (string Scene, string Line)[] PlayerDemos =
    {
        ("ccdik", "an arm solved joint by joint"),
        ("config-space", "where a three-joint arm can reach"),
        ("constraints", "points projected onto shapes"),
        ("fabrik", "a chain reaching forward and back"),
        ("hand", "finger and hand rigs with joint limits"),
        ("learner-curve", "a learner process fits a curve"),
        ("learner-ik", "a learner process learns to reach"),
        ("particles", "Verlet particles and their modifiers"),
        ("particles-large", "a hundred thousand particles through a field"),
        ("plane-ray", "drag a cube across a wall"),
        ("random-movement", "a ball drifting on a smooth path"),
        ("vector-field", "particles riding a baked vector field"),
    };

    /// <summary>The same card with --dev: the test scenes join it in their places.</summary>
    static readonly (string Scene, string Line)[] DeveloperDemos =
    {
        ("ccdik", "an arm solved joint by joint"),
        ("config-space", "where a three-joint arm can reach"),
        ("constraints", "points projected onto shapes"),
        ("empty", "nothing at all: the frame's bare cost"),
        ("fabrik", "a chain reaching forward and back"),
        ("hand", "finger and hand rigs with joint limits"),
        ("learner-curve", "a learner process fits a curve"),
        ("learner-ik", "a learner process learns to reach"),
        ("particles", "Verlet particles and their modifiers"),
        ("particles-large", "a hundred thousand particles through a field"),
        ("plane-ray", "drag a cube across a wall"),
        ("random-movement", "a ball drifting on a smooth path"),
        ("render-stress", "many meshes to time the renderer"),
        ("services", "the game services and their effects"),
        ("vector-field", "particles riding a baked vector field"),
    };

    /// <summary>Reached from the title itself rather than its toolkit list: the title, its three big buttons, and the dive's replay from its result.</summary>
    static readonly string[] Levels = { "home", "diving", "aquarium", "shape", "diving-replay" };

    public static TheoryData<string> Demos() => new(DeveloperDemos.Select(d => d.Scene));

    /// <summary>The title screen with its toolkit card open, as a player or a developer opens it.</summary>
    static (Headless H, ScriptedInput Input, SceneNode Card) ToolkitCard(bool developer)
    {
        GameSettings.Developer = developer;
        var h = new Headless("home");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(30);
        Tap(h, input, h.Runtime.Find("UI")!.Find("Toolkit")!);
        return (h, input, h.Runtime.Find("UI")!.Find("ToolkitPanel/Card")!);
    }

    static void Tap(Headless h, ScriptedInput input, SceneNode node)
    {
        input.Tap(0, h.Runtime.Ui.ScreenCenter(node) ?? throw new InvalidOperationException($"'{node.Name}' is not on screen"));
        h.Step(3);
    }

    /// <summary>Each listed demo's caption and line, in the card's order, of those whose button shows on screen.</summary>
    static (string Scene, string Line)[] Shown(Headless h, SceneNode card) =>
        card.Children.Where(c => c.GetComponent<Button>() != null && c.Name != "Back" && OnScreen(h, c))
            .Select(c => (c.Find("Caption")!.GetComponent<Label>()!.Text, card.Find(c.Name + " line")!.GetComponent<Label>()!.Text))
            .ToArray();

    static bool OnScreen(Headless h, SceneNode node) =>
        h.Runtime.Ui.ScreenCenter(node) is { } at && at.x > 0f && at.x < h.Runtime.ScreenWidth && at.y > 0f && at.y < h.Runtime.ScreenHeight;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_toolkit_list_shows_each_demo_with_its_line_and_the_test_scenes_only_to_a_developer(bool developer)
    {
        try
        {
            var (h, _, card) = ToolkitCard(developer);
            using var _h = h;
            Assert.Equal(developer ? DeveloperDemos : PlayerDemos, Shown(h, card));
        }
        finally { GameSettings.Developer = false; }
    }

    [Fact]
    public void Every_scene_is_reached_from_the_title_or_its_toolkit_list_with_dev()
    {
        try
        {
            var (h, _, card) = ToolkitCard(developer: true);
            using var _h = h;
            var reached = Levels.Concat(Shown(h, card).Select(d => d.Scene));
            Assert.Equal(h.Runtime.Scenes.Names.Order(), reached.Order());
        }
        finally { GameSettings.Developer = false; }
    }

    [Theory]
    [MemberData(nameof(Demos))]
    public void Each_listed_demo_opens_from_the_list_and_runs_headless_without_errors(string scene)
    {
        try
        {
            var (h, input, card) = ToolkitCard(developer: true);
            using var _h = h;
            Tap(h, input, card.Find(scene)!);
            Assert.Equal(scene, h.Runtime.SceneName);
            h.Step(120);
            Assert.Equal(0, h.Runtime.ErrorCount);
        }
        finally { GameSettings.Developer = false; }
    }

    [Fact]
    public void Scenes_are_listed_in_the_order_they_were_registered()
    {
        var catalog = new SceneCatalog();
        catalog.Register("zeta", _ => { });
        catalog.Register("alpha", _ => { });
        Assert.Equal(new[] { "zeta", "alpha" }, catalog.Names);
        Assert.Throws<InvalidOperationException>(() => catalog.Register("alpha", _ => { }));
    }
}
