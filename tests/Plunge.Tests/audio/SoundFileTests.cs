/*
 * Checks the shipped WAV files against the names in Sound.All and against the Python tool that
 * makes them. Paths start from the repository root, which is found by walking up from the test
 * binaries. The loudness and length checks read their samples through a small RIFF reader, while
 * the last test runs the synthesiser into a temporary folder and compares bytes, so it fails
 * rather than skips where no Python can be started.
 */
using System.Diagnostics;
using Plunge.Game;

namespace Plunge.Tests;

public class SoundFileTests
{
    static string RepoFolder()
    {
        // Parent is null at the top of the file system, which ends the walk and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Plunge.sln"))) return dir.FullName;
        throw new FileNotFoundException("no Plunge.sln above the tests");
    }

    static string SoundFolder() => Path.Combine(RepoFolder(), "assets", "sounds");

    /// <summary>The samples of a mono 22050 Hz 16-bit PCM WAV, as -1..1; fails on any other format.</summary>
    static float[] Samples(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        r.ReadInt32();
        Assert.Equal("WAVE", new string(r.ReadChars(4)));
        float[]? samples = null;
        bool format = false;
        // Walks the chunks by id and size, so other chunks may stand before, between or after the
        // two that matter.
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                Assert.Equal(1, r.ReadInt16());      // PCM
                Assert.Equal(1, r.ReadInt16());      // mono
                Assert.Equal(22050, r.ReadInt32());
                // Skips the byte rate and block size, which follow from the three values already
                // checked.
                r.ReadInt32();
                r.ReadInt16();
                Assert.Equal(16, r.ReadInt16());
                // The fields read so far take 16 bytes; a longer chunk has its rest skipped, so
                // the next id is read from the right place.
                r.ReadBytes(size - 16);
                format = true;
            }
            else if (id == "data")
            {
                // Two bytes make one sample, and dividing by 32768 maps -32768 to -1 and 32767 to
                // just under 1.
                samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16() / 32768f;
            }
            else r.ReadBytes(size);
        }
        Assert.True(format, $"{path} has no format chunk");
        return samples ?? throw new InvalidDataException($"{path} has no data chunk");
    }

    public static TheoryData<string> Names => new(Sound.All);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_short_audible_and_unclipped(string name)
    {
        var s = Samples(Path.Combine(SoundFolder(), name + ".wav"));
        float seconds = s.Length / 22050f;
        Assert.InRange(seconds, 0.03f, 1.5f);
        double sum = 0;
        float peak = 0f;
        foreach (float x in s)
        {
            sum += x * x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        // The root mean square measures loudness over the whole sound, so one loud sample in a
        // silent file is not enough to pass.
        double rms = Math.Sqrt(sum / s.Length);
        Assert.True(rms > 0.02, $"{name}: rms {rms:F4} is as good as silence");
        Assert.True(peak < 0.99f, $"{name}: peak {peak:F3} touches full scale");
        // Starts and ends quietly, so it does not click as it begins or is cut.
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name}: starts at {s[0]:F3}, ends at {s[^1]:F3}");
    }

    [Fact]
    public void The_folder_holds_the_named_sounds_and_nothing_else_in_under_400_kB()
    {
        var files = Directory.GetFiles(SoundFolder());
        // Sorting both sides makes the folder's listing order irrelevant, while a missing or
        // surplus name still fails. The extension is dropped here, hence the separate check below.
        Assert.Equal(Sound.All.Order(StringComparer.Ordinal), files.Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal));
        Assert.All(files, f => Assert.EndsWith(".wav", f, StringComparison.Ordinal));
        Assert.True(files.Sum(f => new FileInfo(f).Length) < 400_000);
    }

    [Fact]
    public void The_synthesiser_writes_the_shipped_files_byte_for_byte()
    {
        string outDir = TempDir.Create();
        try
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("PLUNGE_PYTHON") ?? "/usr/bin/python3")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = RepoFolder(),
            };
            // The script path is relative and resolves against the WorkingDirectory set above.
            foreach (var a in new[] { "tools/sounds/make_sounds.py", "--out", outDir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the synthesiser did not finish in a minute");
            Assert.True(p.ExitCode == 0, err);
            foreach (var name in Sound.All)
                Assert.True(File.ReadAllBytes(Path.Combine(outDir, name + ".wav")).AsSpan()
                    .SequenceEqual(File.ReadAllBytes(Path.Combine(SoundFolder(), name + ".wav"))), $"{name}.wav differs from what the tool makes");
        }
        finally { TempDir.Delete(outDir); }
    }
}
