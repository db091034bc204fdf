namespace Plunge.Core;

/// <summary>Fields a scene adds to the summary line a headless run ends with.</summary>
public sealed class RunSummary
{
    readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void Set(string key, object value)
    {
        string text = value as string ?? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        // A plain loop: a predicate capturing the key would allocate on every call.
        for (int i = 0; i < _fields.Count; i++)
        {
            if (_fields[i].Key != key) continue;
            // The same text again changes nothing and makes nothing.
            if (_fields[i].Value != text) _fields[i] = new(key, text);
            return;
        }
        _fields.Add(new(key, text));
    }

    public string? Get(string key) => _fields.Find(f => f.Key == key).Value;

    public void Clear() => _fields.Clear();
}
