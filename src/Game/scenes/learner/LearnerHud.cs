/*
 * Builds a canvas of its own for a learner scene's screen text and ties its status bar to the
 * given channel. Title and legend are written once here.
 */
using Plunge.Core;
using static Plunge.Game.SceneKit;

namespace Plunge.Game;

/// <summary>A learner scene's title and legend along the top and whether a learner is connected along the bottom.</summary>
static class LearnerHud
{
    public static void Build(Runtime runtime, string title, string legend, ZeroMQBehaviour channel)
    {
        var canvas = runtime.CreateNode("Learner Canvas");
        canvas.AddComponent<Canvas>();
        Label(Ui(canvas, "Title", new Vec2(0.5f, 1f), new Vec2(520f, 60f), new Vec2(0f, -50f)), title, 34f, Color.white);
        Label(Ui(canvas, "Legend", new Vec2(0.5f, 1f), new Vec2(520f, 80f), new Vec2(0f, -110f)), legend, 22f, Color.white.WithAlpha(0.8f));
        var bar = Ui(canvas, "Status", new Vec2(0.5f, 0f), new Vec2(480f, 56f), new Vec2(0f, 60f));
        Image(bar, new Color(0f, 0f, 0f, 0.45f), cornerRadius: 28f);
        var status = bar.AddComponent<LearnerStatus>();
        status.Channel = channel;
        // Starts empty, since LearnerStatus holds both the channel and this label. As a child of
        // the bar, the text draws over its background.
        status.Text = Label(Stretch(bar, "Text"), "", 24f, Color.white);
    }
}
