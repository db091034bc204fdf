/*
 * Advances one particle per Execute call, in place, in the native arrays that ParticlesJobified
 * owns and hands to ParallelFor. Velocity is not stored: it is the current position minus the
 * previous one. Each call writes only entry i of the three arrays, so indices can run in any order
 * or in parallel.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>One frame of one particle: pushed by the field, a Verlet step without drag, its draw transform.</summary>
public readonly struct ParticleJob : IJobParallelFor
{
    const float Scale = 0.01f;

    public readonly VectorFieldStruct field;
    public readonly ParticleData data;
    readonly VectorFieldStruct.Sampler _sampler;

    public ParticleJob(ParticleData data, VectorFieldStruct field)
    {
        this.field = field;
        this.data = data;
        _sampler = new VectorFieldStruct.Sampler(field);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(int i)
    {
        // One check for the index; the three arrays have the same length, so the accesses below go unchecked.
        if ((uint)i >= (uint)data.particlesCurrent.Length) ThrowIndex(i);
        ref Vec3 current = ref Unsafe.Add(ref MemoryMarshal.GetReference(data.particlesCurrent.AsSpan()), i);
        ref Vec3 previous = ref Unsafe.Add(ref MemoryMarshal.GetReference(data.particlesPrevious.AsSpan()), i);
        Vector128<float> p = VectorFieldStruct.Sampler.Load(ref current);
        // The push moves the point before the velocity is taken, so it counts twice in this step:
        // on one axis, current 1, previous 0.9 and sample 0.5 give p = 1.05 and next = 1.2.
        p += _sampler.sample(p) * Vector128.Create(0.1f);
        Vector128<float> next = p + (p - VectorFieldStruct.Sampler.Load(ref previous));
        // Stores three floats, not the vector's four, so the next particle's entry stays
        // untouched.
        Unsafe.As<Vec3, Vector3>(ref current) = next.AsVector3();
        Unsafe.As<Vec3, Vector3>(ref previous) = p.AsVector3();
        Unsafe.Add(ref MemoryMarshal.GetReference(data.particleMatrices.AsSpan()), i) = new Mat4
        {
            m00 = Scale, m11 = Scale, m22 = Scale, m33 = 1f,
            m03 = next.GetElement(0), m13 = next.GetElement(1), m23 = next.GetElement(2),
        };
    }

    static void ThrowIndex(int i) => throw new IndexOutOfRangeException($"particle {i} outside the job's arrays");
}
