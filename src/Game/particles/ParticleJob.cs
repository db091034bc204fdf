using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(int i)
    {
        // One check for the index; the three arrays have the same length, so the accesses below go unchecked.
        if ((uint)i >= (uint)data.particlesCurrent.Length) ThrowIndex(i);
        ref Vec3 current = ref Unsafe.Add(ref MemoryMarshal.GetReference(data.particlesCurrent.AsSpan()), i);
        ref Vec3 previous = ref Unsafe.Add(ref MemoryMarshal.GetReference(data.particlesPrevious.AsSpan()), i);
        Vec3 p = current;
        p += field.trilinearSample(p) * 0.1f;
        Vec3 next = p + (p - previous);
        current = next;
        previous = p;
        Unsafe.Add(ref MemoryMarshal.GetReference(data.particleMatrices.AsSpan()), i) = new Mat4
        {
            m00 = Scale, m11 = Scale, m22 = Scale, m33 = 1f,
            m03 = next.x, m13 = next.y, m23 = next.z,
        };
    }

    static void ThrowIndex(int i) => throw new IndexOutOfRangeException($"particle {i} outside the job's arrays");
}
