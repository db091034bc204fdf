using Plunge.Core;

namespace Plunge.Game;

/// <summary>The arrays of the parallel particles, in native memory; copies share them.</summary>
public readonly struct ParticleData : IDisposable
{
    public readonly NativeArray<Vec3> particlesCurrent;
    public readonly NativeArray<Vec3> particlesPrevious;
    public readonly NativeArray<Mat4> particleMatrices;

    /// <summary>A cloud in the unit sphere around (0.5, 0.5, 0.5), each point with a random step of at most 0.01.</summary>
    public ParticleData(int numParticles, GameRandom random)
    {
        particlesCurrent = new NativeArray<Vec3>(numParticles);
        particlesPrevious = new NativeArray<Vec3>(numParticles);
        particleMatrices = new NativeArray<Mat4>(numParticles);
        var center = new Vec3(0.5f, 0.5f, 0.5f);
        for (int j = 0; j < numParticles; j++)
        {
            particlesCurrent[j] = random.InsideUnitSphere + center;
            particlesPrevious[j] = particlesCurrent[j] + random.InsideUnitSphere * 0.01f;
        }
    }

    public void Dispose()
    {
        particlesCurrent.Dispose();
        particlesPrevious.Dispose();
        particleMatrices.Dispose();
    }
}
