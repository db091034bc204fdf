namespace Plunge.Core;

/// <summary>
/// Where an interface node sits in its parent's rectangle. Anchors are fractions of the parent rectangle
/// (0,0 bottom-left); the node's local position (x, y) is the pivot's offset from the anchors' reference
/// point; its z rotation and x/y scale turn and scale it about the pivot. A node without one fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vec2 AnchorMin = new(0.5f, 0.5f);
    public Vec2 AnchorMax = new(0.5f, 0.5f);
    public Vec2 Pivot = new(0.5f, 0.5f);

    /// <summary>Size added to the span of the anchors; with both anchors at one point, the size itself.</summary>
    public Vec2 SizeDelta = new(100f, 100f);

    public Vec2 AnchoredPosition
    {
        get => new(Node.LocalPosition.x, Node.LocalPosition.y);
        set => Node.LocalPosition = new Vec3(value.x, value.y, Node.LocalPosition.z);
    }

    /// <summary>Anchored at one point of the parent (e.g. (0.5, 1) top centre) with a fixed size and offset.</summary>
    public RectTransform Place(Vec2 anchor, Vec2 size, Vec2 offset)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>Stretched between two anchors, inset by <paramref name="margin"/> reference units on every side.</summary>
    public RectTransform Stretch(Vec2 anchorMin, Vec2 anchorMax, float margin = 0f)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vec2(0.5f, 0.5f);
        SizeDelta = new Vec2(-2f * margin, -2f * margin);
        AnchoredPosition = Vec2.zero;
        return this;
    }
}
