using Plunge.Core;

namespace Plunge.Game;

/// <summary>One frame of one particle: pushed by the field, a Verlet step without drag, its draw transform.</summary>
public readonly struct ParticleJob : IJobParallelFor
{
    const float Scale = 0.01f;

    public readonly VectorFieldStruct field;
    public readonly ParticleData data;

    public ParticleJob(ParticleData data, VectorFieldStruct field)
    {
        this.field = field;
        this.data = data;
    }

    public void Execute(int i)
    {
        var current = data.particlesCurrent;
        var previous = data.particlesPrevious;
        Vec3 p = current[i];
        p += field.trilinearSample(p) * 0.1f;
        Vec3 next = p + (p - previous[i]);
        current[i] = next;
        previous[i] = p;
        data.particleMatrices[i] = new Mat4
        {
            m00 = Scale, m11 = Scale, m22 = Scale, m33 = 1f,
            m03 = next.x, m13 = next.y, m23 = next.z,
        };
    }
}
