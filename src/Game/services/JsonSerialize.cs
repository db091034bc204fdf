using Plunge.Core;

namespace Plunge.Game;

/// <summary>An object's public fields to a JSON text file, and such a file back into a new object.</summary>
public static class JsonSerialize
{
    /// <summary>Replaces the file's whole content with compact JSON; file-system failures reach the caller.</summary>
    public static void Serialize(object obj, string filePath) => TextFile.WriteAll(filePath, JsonFields.ToJson(obj));

    /// <summary>A new <typeparamref name="T"/> from the file; null when there is no file, or (logged) when it cannot be read or parsed.</summary>
    public static T? Deserialize<T>(string filePath) where T : class
    {
        if (!TextFile.Exists(filePath)) return null;
        try { return JsonFields.FromJson<T>(TextFile.ReadAll(filePath)); }
        catch (Exception ex)
        {
            Log.Error($"JsonSerialize: cannot read '{filePath}': {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }
}
