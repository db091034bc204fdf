namespace Plunge.Core;

/// <summary>
/// Removal from the runtime's lists of nodes and components, by reference. <see cref="List{T}.Remove"/> would ask
/// for the element type's default comparer, which the runtime makes the first time a type asks: a kind of
/// component destroyed for the first time late in a run would allocate in that frame.
/// </summary>
internal static class ListByReference
{
    public static bool RemoveByReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
