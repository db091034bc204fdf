using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Plunge.Core;

/// <summary>
/// JSON of an object's public fields (not its properties), compact, through System.Text.Json; the
/// same shape read back into a new object.
/// </summary>
public static class JsonFields
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>A new <typeparamref name="T"/> from <paramref name="json"/>; throws <see cref="JsonException"/> when malformed.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
    }
}
