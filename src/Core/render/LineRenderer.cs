namespace Plunge.Core;

/// <summary>
/// A polyline in world space in one colour, drawn with the scene over what lies behind it (the way debug
/// lines are, but always, not only with the debug overlay). Its owner sets the points each time they change.
/// </summary>
public sealed class LineRenderer : Component
{
    readonly List<Vec3> _positions = new();

    public Color Color = Color.white;

    /// <summary>The points in order; a line is drawn between each and the next.</summary>
    public IReadOnlyList<Vec3> Positions => _positions;

    public void Clear() => _positions.Clear();

    public void Add(Vec3 position) => _positions.Add(position);

    protected internal override void OnRegister(Runtime runtime) => runtime.AddLineRenderer(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.RemoveLineRenderer(this);
}
