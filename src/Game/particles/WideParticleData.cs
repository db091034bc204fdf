using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The state of many particles as structure-of-arrays in native memory (each coordinate of every particle one
/// after another), so a vector instruction loads eight particles' x at once. Copies share the arrays.
/// </summary>
public readonly struct WideParticleData : IDisposable
{
    public readonly NativeArray<float> x, y, z;
    public readonly NativeArray<float> previousX, previousY, previousZ;

    /// <summary>The cloud of <see cref="ParticleData"/>, drawn from the random numbers in the same order.</summary>
    public WideParticleData(int numParticles, GameRandom random)
    {
        x = new NativeArray<float>(numParticles);
        y = new NativeArray<float>(numParticles);
        z = new NativeArray<float>(numParticles);
        previousX = new NativeArray<float>(numParticles);
        previousY = new NativeArray<float>(numParticles);
        previousZ = new NativeArray<float>(numParticles);
        var center = new Vec3(0.5f, 0.5f, 0.5f);
        for (int j = 0; j < numParticles; j++)
        {
            Vec3 p = random.InsideUnitSphere + center;
            Vec3 q = p + random.InsideUnitSphere * 0.01f;
            (x[j], y[j], z[j]) = (p.x, p.y, p.z);
            (previousX[j], previousY[j], previousZ[j]) = (q.x, q.y, q.z);
        }
    }

    public int Length => x.Length;

    public bool IsCreated => x.IsCreated;

    public Vec3 Position(int i) => new(x[i], y[i], z[i]);

    public Vec3 PreviousPosition(int i) => new(previousX[i], previousY[i], previousZ[i]);

    public void Dispose()
    {
        x.Dispose();
        y.Dispose();
        z.Dispose();
        previousX.Dispose();
        previousY.Dispose();
        previousZ.Dispose();
    }
}
