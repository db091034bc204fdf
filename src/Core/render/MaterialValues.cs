namespace Plunge.Core;

/// <summary>
/// A material's values of one kind, by property name, for the renderer to hand to its shader. Read-only, and a
/// foreach over it allocates nothing.
/// </summary>
public readonly struct MaterialValues<T>
{
    readonly Dictionary<string, T> _values;

    internal MaterialValues(Dictionary<string, T> values) => _values = values;

    public int Count => _values.Count;

    public Dictionary<string, T>.Enumerator GetEnumerator() => _values.GetEnumerator();
}
