/*
 * Builds small scenes in a Headless runtime, runs one frame and asks FrameRenderer.NeedsView about
 * the draw list that frame left. One theory assembles its scene in code, a camera and a screen
 * label plus whatever the row names; the other loads a scene by name. Both go through the local
 * NeedsView, which has to run the frame before it reads DrawList.
 */
using Plunge.Core;
using Plunge.Desktop;

namespace Plunge.Tests;

/// <summary>A frame draws the 3D view's picture only when something is drawn in the camera's space or over it.</summary>
public class ViewPictureTests
{
    static bool NeedsView(Headless h)
    {
        h.Runtime.Frame(Headless.FrameTime, () => { });
        return FrameRenderer.NeedsView(h.Runtime.DrawList);
    }

    static void ScreenLabel(Runtime r)
    {
        var canvas = r.CreateNode("UI");
        canvas.AddComponent<Canvas>();
        var label = r.CreateNode("Title", canvas).AddComponent<Label>();
        label.Text = "TITLE";
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("screen label", false)]
    [InlineData("mesh", true)]
    [InlineData("hidden mesh", false)]
    [InlineData("line", true)]
    [InlineData("world label", true)]
    [InlineData("particles", true)]
    [InlineData("vignette", true)]
    public void Only_what_is_drawn_in_the_camera_space_or_over_it_asks_for_the_view(string content, bool needed)
    {
        using var h = new Headless(r =>
        {
            r.CreateNode("Camera").AddComponent<Camera>();
            ScreenLabel(r);
            // The rows "nothing" and "screen label" match no case, so both run with just the
            // camera and the label.
            switch (content)
            {
                case "mesh": MeshRenderer.Add(r.CreateNode("Cube"), PrimitiveType.Cube, Color.white); break;
                // The same cube as in "mesh", so only Enabled can account for the opposite answer.
                case "hidden mesh": MeshRenderer.Add(r.CreateNode("Cube"), PrimitiveType.Cube, Color.white).Enabled = false; break;
                case "line": r.CreateNode("Line").AddComponent<LineRenderer>(); break;
                case "world label":
                    var sign = r.CreateNode("Sign");
                    // WorldSpace is what separates this label from the one ScreenLabel adds, which
                    // must not ask for the view.
                    sign.AddComponent<Canvas>().WorldSpace = true;
                    r.CreateNode("Text", sign).AddComponent<Label>().Text = "SIGN";
                    break;
                case "particles": r.CreateNode("Sparks").AddComponent<ParticleEffect>(); break;
                case "vignette": r.CreateNode("Post").AddComponent<PostProcessStack>().Vignette = true; break;
            }
        });
        Assert.Equal(needed, NeedsView(h));
    }

    [Theory]
    [InlineData("empty", false)]
    [InlineData("diving", true)]
    public void A_scene_with_nothing_in_view_skips_it(string scene, bool needed)
    {
        using var h = new Headless(scene);
        Assert.Equal(needed, NeedsView(h));
    }
}
