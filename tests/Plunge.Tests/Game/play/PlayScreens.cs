using Plunge.Core;

namespace Plunge.Tests;

/// <summary>What a player sees and taps on a level's screen: nodes by path, labels, taps on laid-out buttons.</summary>
static class PlayScreens
{
    /// <summary>A node by its path from a root, e.g. "Game UI/PauseMenu/Card/Resume".</summary>
    public static SceneNode Node(Headless h, string path)
    {
        int slash = path.IndexOf('/');
        var root = h.Runtime.Roots.First(r => r.Name == path[..slash] && !r.IsDestroyed);
        return root.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException($"no '{path}'");
    }

    public static string Text(Headless h, string path) => Node(h, path).GetComponent<Label>()!.Text;

    public static bool Shown(Headless h, string path) => Node(h, path).ActiveInHierarchy;

    /// <summary>
    /// Takes the fingers from whatever player the scene installed (its held finger lifts) and taps the button
    /// where it shows, with a finger of its own.
    /// </summary>
    public static void TapOn(Headless h, string path)
    {
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        var node = Node(h, path);
        var at = h.Runtime.Ui.ScreenCenter(node) ?? throw new InvalidOperationException($"'{path}' is not on screen");
        Assert.NotNull(h.Runtime.Ui.ButtonAt(at));
        input.Tap(5, at);
        h.Step(3);
    }

    public static void PressKey(Headless h, string key)
    {
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        input.PressKey(key);
        h.Step(2);
    }

    public static string Digest(Headless h) => StateDigest.Hex(new StateDigest().Of(h.Runtime));
}
