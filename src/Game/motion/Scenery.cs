using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Scenery that moves along one local axis at a steady speed and comes back in at the other end of its span
/// (clouds). Visual only: it touches nothing but its own node.
/// </summary>
public sealed class SceneryDrift : Behaviour
{
    /// <summary>World units a second along <see cref="Axis"/> (0 x, 1 y, 2 z).</summary>
    public float Speed = 0.5f;
    [Range(0, 2)]
    public int Axis;
    /// <summary>The span along the axis it drifts across before it wraps round.</summary>
    public float Min = -10f, Max = 10f;

    protected override void Update()
    {
        base.Update();
        float span = Max - Min;
        if (span <= 0f || Axis is < 0 or > 2) return;
        var p = Node.LocalPosition;
        float v = p[Axis] + Speed * Time.DeltaTime;
        // Wraps by the span, so drifting pieces keep their spacing.
        v = Min + ((v - Min) % span + span) % span;
        p[Axis] = v;
        Node.LocalPosition = p;
    }
}

/// <summary>Hops its node up and back down from where it started, once a period (spectators). Visual only.</summary>
public sealed class SceneryBob : Behaviour
{
    public float Height = 0.1f, Period = 1f;
    /// <summary>Where in its period it starts, 0 to 1, so a crowd does not hop as one.</summary>
    public float Phase;

    Vec3 _rest;

    protected override void Awake()
    {
        base.Awake();
        _rest = Node.LocalPosition;
    }

    protected override void Update()
    {
        base.Update();
        if (Period <= 0f) return;
        float t = Time.TimeSinceStart / Period + Phase;
        float lift = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t);
        Node.LocalPosition = _rest + new Vec3(0f, Height * lift, 0f);
    }
}
