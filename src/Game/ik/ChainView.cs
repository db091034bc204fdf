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
            Rods.Place(rods[i], points[i].Position, points[i + 1].Position, radius);
    }
}
