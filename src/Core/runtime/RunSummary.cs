namespace Plunge.Core;

/// <summary>Fields a scene adds to the summary line a headless run ends with.</summary>
public sealed class RunSummary
{
    readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void Set(string key, object value)
    {
        string text = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        int i = _fields.FindIndex(f => f.Key == key);
        if (i >= 0) _fields[i] = new(key, text);
        else _fields.Add(new(key, text));
    }

    public string? Get(string key) => _fields.Find(f => f.Key == key).Value;

    public void Clear() => _fields.Clear();
}
