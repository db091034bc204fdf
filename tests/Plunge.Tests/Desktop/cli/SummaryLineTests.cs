using Plunge.Core;
using Plunge.Desktop;

namespace Plunge.Tests;

/// <summary>The summary line names the scene a run ended in and, when it ended in another, the one it began in.</summary>
public sealed class SummaryLineTests
{
    [Fact]
    public void A_run_that_left_the_home_screen_for_a_level_names_both()
    {
        using var h = new Headless("home");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(30);
        var dive = h.Runtime.Roots.Single(r => r.Name == "UI").Find("DIVE")!;
        input.Tap(0, h.Runtime.Ui.ScreenCenter(dive)!.Value);
        h.Step(3);

        Assert.Equal("diving", h.Runtime.SceneName);
        Assert.StartsWith("scene=diving start=home frames=33 ", HeadlessRunner.SummaryLine(h.Runtime, 33));
    }

    [Fact]
    public void A_run_that_stayed_in_its_scene_has_no_start_field_even_after_a_reload()
    {
        using var h = new Headless("aquarium");
        h.Step(5);
        h.Runtime.ReloadScene();
        h.Step(5);

        Assert.Matches("^scene=aquarium frames=10 alive=\\d+ .*digest=[0-9a-f]{16} errors=0$", HeadlessRunner.SummaryLine(h.Runtime, 10));
    }
}
