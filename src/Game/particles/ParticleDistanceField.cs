using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A spherical obstacle for <see cref="Particles"/>: within a band outside its surface a particle's
/// approach is cancelled, and every particle gets a small constant push along +x. The sphere is centred on
/// the node with a diameter of the node's local x scale.
/// </summary>
public sealed class ParticleDistanceField : ParticleModifier
{
    const int InitialCapacity = 2000;
    static readonly Vec3 Push = new(0.001f, 0f, 0f);

    public float falloffDistance = 0.5f;

    // Per particle index, the clamped signed distance after its last modification.
    internal float[] previousDistances = new float[InitialCapacity];

    protected override void Start()
    {
        base.Start();
        Array.Clear(previousDistances);
    }

    /// <summary>Distance from the sphere's surface, negative inside.</summary>
    public float signedDistance(Vec3 position) => Vec3.Distance(position, Node.Position) - 0.5f * Node.LocalScale.x;

    public override void ModifierOffset(int index, ref Vec3 particlePosition, ref Vec3 previousParticlePosition, bool reset)
    {
        if (index >= previousDistances.Length) previousDistances = new float[previousDistances.Length * 2];
        Vec3 center = Node.Position;
        float d = signedDistance(particlePosition);
        float t = Mathx.InverseLerp(falloffDistance, 0f, d);
        float w = Mathx.Clamp01(t * t * t * t);
        float prev = previousDistances[index];
        Vec3 offset = (particlePosition - center).Normalized * ((prev - d) * w) + Push;
        particlePosition += offset;
        previousDistances[index] = MathF.Max(0f, signedDistance(particlePosition));
        if (d < 0f || reset) previousParticlePosition = particlePosition;
    }
}
