namespace Plunge.Core;

/// <summary>Layer names to indices 0..31; a name is given the next free index on first use.</summary>
public static class Layers
{
    public const int Default = 0;
    static readonly List<string> _names = new() { "Default" };
    static readonly Lock _gate = new();

    public static int NameToLayer(string name)
    {
        lock (_gate)
        {
            int i = _names.IndexOf(name);
            if (i >= 0) return i;
            if (_names.Count == 32) throw new InvalidOperationException($"no free layer for '{name}'");
            _names.Add(name);
            return _names.Count - 1;
        }
    }

    public static string LayerToName(int layer)
    {
        lock (_gate) return layer >= 0 && layer < _names.Count ? _names[layer] : "";
    }

    /// <summary>A bit mask of the named layers, for ray-cast filters.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= 1 << NameToLayer(n);
        return mask;
    }
}
