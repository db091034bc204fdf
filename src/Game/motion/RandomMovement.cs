using Plunge.Core;

namespace Plunge.Game;

/// <summary>Floats its node along a smooth path inside a small box, driven by scaled game time.</summary>
public sealed class RandomMovement : Behaviour
{
    protected override void Update()
    {
        base.Update();
        float t = Time.TimeSinceStart;
        var wave = new Vec3(
            MathF.Sin(MathF.PI * MathF.Sin(0.5f * t)),
            (MathF.Cos(MathF.PI * MathF.Sin(t / 3f)) + 1f) * 0.5f,
            MathF.Sin(MathF.PI * MathF.Sin(t / 5f)));
        Node.Position = new Vec3(0.2f, 0.2f, 0.2f) + wave / 3f;
    }
}
