namespace Plunge.Core;

/// <summary>Two colliders whose trigger contact has begun and not yet ended.</summary>
internal readonly record struct TriggerContact(Collider A, Collider B, long Key)
{
    public static long KeyOf(Collider a, Collider b) =>
        a._id < b._id ? ((long)a._id << 32) | (uint)b._id : ((long)b._id << 32) | (uint)a._id;

    public bool Involves(Collider c) => A == c || B == c;
}
