using Plunge.Core;

namespace Plunge.Game;

/// <summary>Keeps a rod between each pair of consecutive points after everything has moved this frame.</summary>
public sealed class ChainView : Behaviour
{
    public SceneNode[] points = [];
    public SceneNode[] rods = [];
    public float radius = 0.08f;

    protected override void LateUpdate()
    {
        base.LateUpdate();
        for (int i = 0; i < rods.Length && i + 1 < points.Length; i++)
            DemoKit.PlaceRod(rods[i], points[i].Position, points[i + 1].Position, radius);
    }

    /// <summary>Adds a view with one rod per segment of <paramref name="chain"/>.</summary>
    public static ChainView Add(Runtime runtime, string name, SceneNode[] chain, float radius, Color color)
    {
        var view = runtime.CreateNode(name).AddComponent<ChainView>();
        view.points = chain;
        view.radius = radius;
        view.rods = new SceneNode[Math.Max(0, chain.Length - 1)];
        for (int i = 0; i < view.rods.Length; i++)
            view.rods[i] = DemoKit.Rod(runtime, $"{name} Rod {i}", chain[i].Position, chain[i + 1].Position, radius, color);
        return view;
    }
}
