using System.Text.RegularExpressions;
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>
/// What a replay must check and whom it must feed, through the executable: the end line's digest, the stored
/// player values from the first frame on, and the tape's fingers after a scripted player takes over.
/// </summary>
public sealed partial class TapeReplayPinTests : IDisposable
{
    readonly string _dir = TempDir.Create();

    public void Dispose() => TempDir.Delete(_dir);

    string PathOf(string name) => Path.Combine(_dir, name);

    static (int Code, string[] Out, string[] Err) Plunge(params string[] args) => PlungeProcess.Run(args);

    [GeneratedRegex("\"digest\":\"[0-9a-f]{16}\"")]
    private static partial Regex DigestField();

    [GeneratedRegex(@"\(the end line\): ([0-9a-f]{16}), the tape has")]
    private static partial Regex EndLineMismatch();

    // The last frame's own digest taken off, so only the end line can tell that the run went elsewhere.
    [Fact]
    public void A_run_that_parts_after_the_last_frame_digest_is_caught_by_the_end_line_and_exits_3()
    {
        var record = Plunge("--headless", "--scene", "aquarium", "--fingers", "random", "--seed", "3", "--frames", "130",
            "--record", PathOf("a.tape"), "--data-dir", PathOf("data-a"));
        Assert.Equal(0, record.Code);
        var lines = File.ReadAllLines(PathOf("a.tape"));
        Assert.StartsWith("{\"end\":130,", lines[^1]);
        lines[^2] = DigestField().Replace(lines[^2], "").Replace(",}", "}");
        File.WriteAllLines(PathOf("intact.tape"), lines);
        Assert.Equal(0, Plunge("--replay", PathOf("intact.tape"), "--data-dir", PathOf("data-intact")).Code);

        lines[^1] = DigestField().Replace(lines[^1], "\"digest\":\"0123456789abcdef\"");
        File.WriteAllLines(PathOf("parted.tape"), lines);
        var replay = Plunge("--replay", PathOf("parted.tape"), "--data-dir", PathOf("data-parted"));
        Assert.Equal(3, replay.Code);
        Assert.Contains(replay.Err, l => l.Contains("digest differs at frame 130 (the end line):", StringComparison.Ordinal));
    }

    // The dive picks its diver by the stored level as it loads: a one-frame tape already shows the difference.
    [Fact]
    public void The_stored_player_values_are_in_place_before_the_first_frame()
    {
        string RecordAtLevel(int level, string name)
        {
            string data = PathOf("player-" + name);
            Directory.CreateDirectory(data);
            using (var store = KeyValueStore.Open(Path.Combine(data, "store.db"))) store.SetInt("Level", level);
            var run = Plunge("--headless", "--scene", "diving", "--seed", "5", "--frames", "1", "--record", PathOf(name), "--data-dir", data);
            Assert.Equal(0, run.Code);
            return File.ReadAllLines(PathOf(name))[^1];
        }
        string atLevel4 = RecordAtLevel(4, "level4.tape");
        Assert.NotEqual(RecordAtLevel(1, "level1.tape"), atLevel4);

        var replay = Plunge("--replay", PathOf("level4.tape"), "--data-dir", PathOf("fresh"));
        Assert.True(replay.Code == 0, string.Join("\n", replay.Err.TakeLast(3)));
    }

    /// <summary>
    /// The aquarium's scripted player sets its own input as its level loads. Two tapes alike up to a load and
    /// after it differing by one tap must end apart: were the player fed after the load, both would play its taps.
    /// </summary>
    [Fact]
    public void After_a_load_the_tape_and_not_the_scripted_player_feeds_the_level()
    {
        var record = Plunge("--headless", "--scene", "aquarium", "--autoplay", "--frames", "20", "--record", PathOf("p.tape"),
            "--data-dir", PathOf("data-p"));
        Assert.Equal(0, record.Code);
        string header = File.ReadLines(PathOf("p.tape")).First();
        Assert.Contains("\"autoplay\":true", header);

        string EndDigest(string name, bool tap)
        {
            var lines = new List<string> { header };
            for (int f = 1; f <= 150; f++)
            {
                if (f == 10) lines.Add("{\"f\":10,\"load\":\"aquarium\"}");
                else if (tap && f == 100) lines.Add("{\"f\":100,\"pointer\":[0.5,0.3],\"touches\":[{\"id\":0,\"x\":0.5,\"y\":0.3,\"phase\":\"down\"}]}");
                else if (tap && f == 101) lines.Add("{\"f\":101,\"touches\":[{\"id\":0,\"x\":0.5,\"y\":0.3,\"phase\":\"up\"}]}");
                else lines.Add($"{{\"f\":{f}}}");
            }
            lines.Add("{\"end\":150,\"digest\":\"0000000000000000\"}");
            File.WriteAllLines(PathOf(name), lines);
            var replay = Plunge("--replay", PathOf(name), "--data-dir", PathOf("data-" + name));
            Assert.Equal(3, replay.Code);
            var m = replay.Err.Select(l => EndLineMismatch().Match(l)).First(x => x.Success);
            return m.Groups[1].Value;
        }
        Assert.NotEqual(EndDigest("untouched.tape", tap: false), EndDigest("tapped.tape", tap: true));
    }
}
