using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A scripted player for the shape level: presses the body and leads it out from the middle and round an
/// ellipse through the stars, correcting the finger by where the body really is, so it never drifts.
/// </summary>
public sealed class ShapeAutoplay : Behaviour
{
    const float StartAt = 0.5f;
    const float SecondsPerTurn = 4f;

    public SceneNode Part = null!;
    /// <summary>Half-axes of the ellipse the part is led round, in world units.</summary>
    public Vec2 Path = new(1.5f, 3.5f);

    readonly ScriptedInput _input = new();
    bool _down;
    float _turnStart;
    Vec2 _finger;

    protected override void Awake() => Runtime.Input.Source = _input;

    protected override void Update()
    {
        var camera = Runtime.MainCamera;
        if (camera == null || Time.TimeSinceStart < StartAt) return;
        Vec3 part = camera.WorldToScreenPoint(Part.Position);
        if (!_down)
        {
            _finger = new Vec2(part.x, part.y);
            _input.Down(0, _finger);
            _down = true;
            _turnStart = Time.TimeSinceStart;
            return;
        }
        // Out from the middle over the first turn, then round and round.
        float t = Time.TimeSinceStart - _turnStart;
        float angle = t / SecondsPerTurn * MathF.Tau;
        float grow = Mathx.Clamp01(t / SecondsPerTurn);
        var goal = new Vec3(MathF.Cos(angle) * Path.x * grow, MathF.Sin(angle) * Path.y * grow, Part.Position.z);
        Vec3 want = camera.WorldToScreenPoint(goal);
        _finger += new Vec2(want.x - part.x, want.y - part.y);
        _input.Move(0, _finger);
    }
}
