namespace Plunge.Core;

/// <summary>Fields a scene adds to the summary line a headless run ends with.</summary>
public sealed class RunSummary
{
    readonly List<KeyValuePair<string, string>> _fields = new();
    // The texts of the counts a level keeps (scores, creatures, coins), made once: a count that changes makes no string.
    static readonly string[] SmallCounts = Counts(1000);

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    // A loop, not a query: made at the start of every run, where each query shape is one more for the JIT.
    static string[] Counts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    public void Set(string key, int value)
    {
        if ((uint)value < (uint)SmallCounts.Length) SetText(key, SmallCounts[value]);
        else SetText(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Set(string key, object value)
    {
        SetText(key, value as string ?? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
    }

    void SetText(string key, string text)
    {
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
