namespace Plunge.Core;

/// <summary>An axis-aligned rectangle in a node's own interface space (the pivot at 0, 0).</summary>
public readonly struct UiRect
{
    public readonly Vec2 Min, Max;

    public UiRect(Vec2 min, Vec2 max) { Min = min; Max = max; }

    public Vec2 Size => Max - Min;
    public Vec2 Center => (Min + Max) * 0.5f;

    public bool Contains(Vec2 p) => p.x >= Min.x && p.x <= Max.x && p.y >= Min.y && p.y <= Max.y;
}
