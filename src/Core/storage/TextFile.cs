using System.Text;

namespace Plunge.Core;

/// <summary>Whole-file UTF-8 text.</summary>
public static class TextFile
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static bool Exists(string path) => File.Exists(path);

    public static string ReadAll(string path) => File.ReadAllText(path, Utf8);

    /// <summary>
    /// Replaces the whole content. The text goes to a sibling file first and is then moved over the old one,
    /// so a crash mid-write leaves the old content or the new, never half of each.
    /// </summary>
    public static void WriteAll(string path, string text)
    {
        string full = Path.GetFullPath(path);
        string temp = full + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Utf8.GetBytes(text);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }
}
