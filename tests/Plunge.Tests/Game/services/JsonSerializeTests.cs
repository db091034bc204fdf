/*
 * Exercises JsonSerialize on real files: a round trip, the two cases where reading yields null,
 * and a write failure that reaches the caller. Each test has its own temporary folder, made with
 * the instance and deleted in Dispose. The malformed-file test starts a log capture before
 * reading, because it counts what Log.Lines gains.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public sealed class JsonSerializeTests : IDisposable
{
    readonly string _dir = TempDir.Create();

    public void Dispose() => TempDir.Delete(_dir);

    public sealed class Record
    {
        public int Best;
        public string Name = "";
    }

    [Fact]
    public void Serialize_creates_or_replaces_the_file_and_deserialize_reads_it_back()
    {
        string path = Path.Combine(_dir, "record.json");
        // The 500 characters are longer than the JSON that replaces them, so a write that did not
        // truncate the file would leave a tail of x and fail the exact comparison.
        File.WriteAllText(path, new string('x', 500));

        JsonSerialize.Serialize(new Record { Best = 9, Name = "a" }, path);
        Assert.Equal("""{"Best":9,"Name":"a"}""", File.ReadAllText(path));
        var back = JsonSerialize.Deserialize<Record>(path)!;
        Assert.Equal((9, "a"), (back.Best, back.Name));

        string fresh = Path.Combine(_dir, "fresh.json");
        JsonSerialize.Serialize(new Record(), fresh);
        Assert.Equal("""{"Best":0,"Name":""}""", File.ReadAllText(fresh));
    }

    [Fact]
    public void A_missing_file_gives_null_silently_and_malformed_json_gives_null_with_one_log_entry()
    {
        string missing = Path.Combine(_dir, "none.json"), broken = Path.Combine(_dir, "broken.json");
        // The bare word nine is no JSON value, so the file opens but parsing fails.
        File.WriteAllText(broken, "{\"Best\": nine}");
        Log.StartCapture();

        Assert.Null(JsonSerialize.Deserialize<Record>(missing));
        Assert.Empty(Log.Lines);
        Assert.Null(JsonSerialize.Deserialize<Record>(broken));
        Assert.Single(Log.Lines);
        Assert.StartsWith($"JsonSerialize: cannot read '{broken}': JsonException", Log.Lines[0]);
    }

    [Fact]
    public void A_file_system_failure_while_writing_reaches_the_caller()
    {
        Assert.ThrowsAny<IOException>(() => JsonSerialize.Serialize(new Record(), Path.Combine(_dir, "no", "such", "dir.json")));
    }
}
