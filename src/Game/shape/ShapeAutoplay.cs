using Plunge.Core;

namespace Plunge.Game;

/// <summary>A scripted player for the shape level: presses the body and drags it round the ring of stars.</summary>
public sealed class ShapeAutoplay : Behaviour
{
    const float StartAt = 0.5f;
    const float SecondsPerTurn = 5f;

    public SceneNode Part = null!;
    public float RadiusPixels = 250f;

    readonly ScriptedInput _input = new();
    bool _down;
    float _turnStart;
    Vec2 _center;

    protected override void Awake() => Runtime.Input.Source = _input;

    protected override void Update()
    {
        var camera = Runtime.MainCamera;
        if (camera == null || Time.TimeSinceStart < StartAt) return;
        if (!_down)
        {
            Vec3 p = camera.WorldToScreenPoint(Part.Position);
            _center = new Vec2(p.x, p.y);
            _input.Down(0, _center);
            _down = true;
            _turnStart = Time.TimeSinceStart;
            return;
        }
        // Out from the centre to the ring over the first turn, then round and round it.
        float t = Time.TimeSinceStart - _turnStart;
        float angle = t / SecondsPerTurn * MathF.Tau;
        float radius = RadiusPixels * Mathx.Clamp01(t / SecondsPerTurn);
        _input.Move(0, _center + new Vec2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
    }
}
