/*
 * Frames and draws a small wireframe box, then adds a ball whose motion comes from its
 * RandomMovement component. Build places the camera, outline, title and ball; BuildBox draws the
 * outline as line strips. No limits are handed to RandomMovement, so the outline is a picture and
 * not a barrier: changing its numbers does not change where the ball goes.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>A ball floating along a smooth path inside a small box.</summary>
public sealed class RandomMovementScene : ISceneBuilder
{
    public string Name => "random-movement";

    public void Build(Runtime runtime)
    {
        // The camera looks at the middle of the box: x and z 0.2, and y 0.2 + 1/6, about 0.37.
        var camera = SceneKit.MainCamera(runtime, new Vec3(0.5f, 0.75f, -1.9f), lookAt: new Vec3(0.2f, 0.37f, 0.2f));
        camera.BackgroundColor = Color.FromHex("#1E2A3A");
        BuildBox(runtime);
        var canvas = runtime.CreateNode("Title Canvas");
        canvas.AddComponent<Canvas>();
        SceneKit.Label(SceneKit.Ui(canvas, "Title", new Vec2(0.5f, 1f), new Vec2(520f, 110f), new Vec2(0f, -70f)),
            "Random movement\na smooth path that never leaves its box", 26f, Color.white);

        var ball = runtime.CreateNode("Floating Ball");
        ball.LocalScale = new Vec3(0.1f, 0.1f, 0.1f);
        MeshRenderer.Add(ball, PrimitiveType.Sphere, Color.FromHex("#FFA100"));
        ball.AddComponent<RandomMovement>();
    }

    /// <summary>The edges of the box the ball keeps to: x and z 0.2 ± 1/3, y from 0.2 up by 1/3.</summary>
    static void BuildBox(Runtime runtime)
    {
        // Half the width in x and z, but the full height in y, so the box is twice as wide as it
        // is tall.
        const float h = 1f / 3f;
        var edge = Color.FromHex("#4FC3F7");
        float lo = 0.2f, hi = 0.2f + h;
        foreach (float y in new[] { lo, hi })
        {
            // The exact float comparison holds because y is a copy of lo on the first pass.
            var loop = SceneKit.Line(runtime, y == lo ? "Box Floor" : "Box Top", edge);
            loop.Add(new Vec3(0.2f - h, y, 0.2f - h));
            loop.Add(new Vec3(0.2f + h, y, 0.2f - h));
            loop.Add(new Vec3(0.2f + h, y, 0.2f + h));
            loop.Add(new Vec3(0.2f - h, y, 0.2f + h));
            // Repeating the first corner closes the loop.
            loop.Add(new Vec3(0.2f - h, y, 0.2f - h));
        }
        foreach (float x in new[] { -h, h })
            foreach (float z in new[] { -h, h })
            {
                var post = SceneKit.Line(runtime, "Box Edge", edge);
                post.Add(new Vec3(0.2f + x, lo, 0.2f + z));
                post.Add(new Vec3(0.2f + x, hi, 0.2f + z));
            }
    }
}
