namespace Plunge.Core;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public struct EffectParticle
{
    internal Vec3 _position, _velocity;
    internal float _age, _lifetime, _scale;
    internal float _spinRate, _flipRate;
    internal Color _tint;

    public readonly Vec3 Position => _position;
    public readonly Vec3 Velocity => _velocity;

    /// <summary>Diameter in world units at this moment of its life.</summary>
    public float Size { readonly get; internal set; }

    public Color Color { readonly get; internal set; }

    /// <summary>A flat piece's turn in the view's plane, radians.</summary>
    public float Spin { readonly get; internal set; }

    /// <summary>A flat piece's tumble about its long side, radians: its cosine is how much of its face shows.</summary>
    public float Flip { readonly get; internal set; }

    /// <summary>0 when emitted, 1 when it dies.</summary>
    public readonly float NormalizedAge => _lifetime > 0f ? _age / _lifetime : 1f;
}
