/*
 * Checks that TextFile replaces a file's whole content with plain UTF-8 text, working in a
 * temporary folder that is deleted after each test.
 */
using Plunge.Core;

namespace Plunge.Tests;

public sealed class TextFileTests : IDisposable
{
    readonly string _dir = TempDir.Create();

    public void Dispose() => TempDir.Delete(_dir);

    [Fact]
    public void Writing_replaces_the_whole_content_as_utf8_without_a_byte_order_mark()
    {
        string path = Path.Combine(_dir, "a.json");
        TextFile.WriteAll(path, "a much longer first content ünïcode");
        // Shorter than the first text, so a write that did not cut the file would leave the old
        // tail behind.
        TextFile.WriteAll(path, "short ü");

        Assert.Equal("short ü", TextFile.ReadAll(path));
        Assert.Equal("short ü"u8.ToArray(), File.ReadAllBytes(path));
        // The folder holds only the target, so no helper file may remain after writing.
        Assert.Equal(new[] { path }, Directory.GetFiles(_dir));
    }
}
