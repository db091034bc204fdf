using Plunge.Core;

namespace Plunge.Game;

/// <summary>A ball floating along a smooth path inside a small box.</summary>
public sealed class RandomMovementScene : ISceneBuilder
{
    public string Name => "random-movement";

    public void Build(Runtime runtime)
    {
        SceneKit.MainCamera(runtime, new Vec3(0.2f, 0.35f, -2.5f));

        var ball = runtime.CreateNode("Floating Ball");
        ball.LocalScale = new Vec3(0.1f, 0.1f, 0.1f);
        MeshRenderer.Add(ball, PrimitiveType.Sphere, Color.FromHex("#FFA100"));
        ball.AddComponent<RandomMovement>();
    }
}
