/*
 * Checks the shipped WAV files themselves, without running the game. Samples decodes a file into
 * floats, and Figures, Db and Loudness turn those into levels that the tests hold against limits
 * for effects and for loops. The names come from Sound.All and Music.All, so a name added there is
 * tested at once and needs its file. The last test runs the Python synthesiser and compares its
 * output with the repository's files, so a change to either side must be made in both.
 */
using System.Diagnostics;
using Plunge.Game;

namespace Plunge.Tests;

public class SoundFileTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until it meets the solution file, so the tests do not
    /// depend on the working directory or the depth of the build output.
    /// </summary>
    static string RepoFolder()
    {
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
        // Walks the chunks by their id and size, so extra chunks between the format and the data
        // are skipped. Each branch must consume its whole chunk, or the next id would be read from
        // the middle of one.
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                Assert.Equal(1, r.ReadInt16());      // PCM
                Assert.Equal(1, r.ReadInt16());      // mono
                Assert.Equal(22050, r.ReadInt32());
                r.ReadInt32();
                r.ReadInt16();
                Assert.Equal(16, r.ReadInt16());
                // The fields read above take 16 bytes; a longer format chunk has its rest skipped
                // here.
                r.ReadBytes(size - 16);
                format = true;
            }
            else if (id == "data")
            {
                samples = new float[size / 2];
                // Dividing by 32768 maps -32768 to exactly -1, while the highest sample, 32767,
                // stays just below 1.
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16() / 32768f;
            }
            else r.ReadBytes(size);
        }
        Assert.True(format, $"{path} has no format chunk");
        return samples ?? throw new InvalidDataException($"{path} has no data chunk");
    }

    public static TheoryData<string> Names => new(Sound.All);
    public static TheoryData<string> Loops => new(Music.All);

    /// <summary>
    /// RMS is the root of the mean square, and the peak is the largest distance from zero on either
    /// side. The sum is a double, to keep precision over the hundreds of thousands of samples in a
    /// loop.
    /// </summary>
    static (double Rms, float Peak) Figures(float[] s)
    {
        double sum = 0;
        float peak = 0f;
        foreach (float x in s)
        {
            sum += x * x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        return (Math.Sqrt(sum / s.Length), peak);
    }

    /// <summary>
    /// Decibels relative to full scale: 1 gives 0 dB, 0.5 about -6 dB and 0.1 gives -20 dB. Silence
    /// gives minus infinity.
    /// </summary>
    static double Db(double amplitude) => 20 * Math.Log10(amplitude);

    /// <summary>The RMS of the loudest 0.3 s (of the whole sound, if shorter): the figure the effects are levelled by.</summary>
    static double Loudness(float[] s)
    {
        int n = (int)(0.3 * 22050);
        if (s.Length <= n) return Figures(s).Rms;
        var energy = new double[s.Length + 1];
        // energy[i] holds the sum of the squares of the first i samples. Any window's energy is
        // then one subtraction, and the window can slide a sample at a time without summing its
        // 6615 samples again.
        for (int i = 0; i < s.Length; i++) energy[i + 1] = energy[i] + (double)s[i] * s[i];
        double loudest = 0;
        for (int i = n; i <= s.Length; i++) loudest = Math.Max(loudest, energy[i] - energy[i - n]);
        return Math.Sqrt(loudest / n);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_short_audible_and_unclipped(string name)
    {
        var s = Samples(Path.Combine(SoundFolder(), name + ".wav"));
        float seconds = s.Length / 22050f;
        // The lower limit also rules out an empty file, for which s[0] below would throw.
        Assert.InRange(seconds, 0.03f, 1.5f);
        var (rms, peak) = Figures(s);
        Assert.True(rms > 0.02, $"{name}: rms {rms:F4} is as good as silence");
        Assert.True(peak < 0.99f, $"{name}: peak {peak:F3} touches full scale");
        // Starts and ends quietly, so it does not click as it begins or is cut.
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name}: starts at {s[0]:F3}, ends at {s[^1]:F3}");
    }

    [Fact]
    public void Every_effect_is_within_3_dB_of_one_level_peaks_below_minus_1_dB_and_the_splash_stands_out()
    {
        var loud = Sound.All.ToDictionary(n => n, n => Db(Loudness(Samples(Path.Combine(SoundFolder(), n + ".wav")))));
        // The common level is the median, so one loud or quiet effect does not shift it. With an
        // even count this is the upper of the two middle values.
        double level = loud.Values.Order().ElementAt(loud.Count / 2);
        Assert.All(loud, p => Assert.True(Math.Abs(p.Value - level) <= 3.0, $"{p.Key}: {p.Value:F1} dB against {level:F1} dB"));
        Assert.All(Sound.All, n =>
        {
            float peak = Figures(Samples(Path.Combine(SoundFolder(), n + ".wav"))).Peak;
            Assert.True(Db(peak) <= -1.0, $"{n}: peak {Db(peak):F1} dB");
        });
        // The dive's big moment is not drowned by the jingle or the praise around it.
        Assert.True(loud[Sound.Splash] >= loud.Values.Max() - 0.01, $"splash {loud[Sound.Splash]:F1} dB, loudest {loud.Values.Max():F1} dB");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Each_music_loop_lasts_10_to_20_seconds_under_the_effects_and_runs_on_from_its_end_into_its_start(string name)
    {
        var s = Samples(Path.Combine(RepoFolder(), "assets", "music", name + ".wav"));
        Assert.InRange(s.Length / 22050f, 10f, 20f);
        var (rms, peak) = Figures(s);
        Assert.True(Db(peak) <= -1.0, $"{name}: peak {Db(peak):F1} dB");
        Assert.InRange(Db(rms), -30.0, -20.0); // well under the effects' -17 dB
        // No fade at either end: the half second across the seam is about as loud as a half second of the loop is.
        int h = 22050 / 2;
        // Cuts the loop into whole half seconds, dropping what is left at the end, and sorts their
        // levels so that the middle one stands for a usual half second.
        var halves = Enumerable.Range(0, s.Length / h).Select(i => Db(Figures(s[(i * h)..((i + 1) * h)]).Rms)).Order().ToArray();
        // Joins the last quarter second to the first, in the order they are heard when the loop
        // repeats. A fade at either end would make this piece quieter than the median; 6 dB is
        // about a factor of two in amplitude.
        double seamRms = Db(Figures([.. s[^(h / 2)..], .. s[..(h / 2)]]).Rms);
        Assert.True(Math.Abs(seamRms - halves[halves.Length / 2]) <= 6.0, $"{name}: {seamRms:F1} dB across the seam, {halves[halves.Length / 2]:F1} dB in a usual half second");
        // The step from the last sample to the first is one the loop takes anywhere else.
        var steps = new float[s.Length - 1];
        // Neighbouring samples always differ a little, so the seam's jump is judged against the
        // loop's own jumps. It may be as large as the 99th percentile, which leaves the rare
        // sharpest steps out of the measure.
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"{name}: the seam steps {seam:F4}, 99% of steps are below {steps[(int)(steps.Length * 0.99)]:F4}");
    }

    [Fact]
    public void The_folders_hold_the_named_sounds_and_loops_and_nothing_else()
    {
        static void Holds(string folder, IEnumerable<string> names, long under)
        {
            var files = Directory.GetFiles(Path.Combine(RepoFolder(), "assets", folder));
            // Both lists are sorted the same way and compared in full, so a missing file, a stray
            // one or a second file with the same stem fails.
            Assert.Equal(names.Order(StringComparer.Ordinal), files.Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal));
            Assert.All(files, f => Assert.EndsWith(".wav", f, StringComparison.Ordinal));
            Assert.True(files.Sum(f => new FileInfo(f).Length) < under, $"{folder} holds more than {under} bytes");
        }
        Holds("sounds", Sound.All, 800_000);
        Holds("music", Music.All, 4_000_000);
    }

    [Fact]
    public void The_synthesiser_writes_the_shipped_files_byte_for_byte()
    {
        string outDir = TempDir.Create();
        try
        {
            // PLUNGE_PYTHON selects another interpreter where the default path does not suit.
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("PLUNGE_PYTHON") ?? "/usr/bin/python3")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = RepoFolder(),
            };
            // The script's path is relative and resolves against the working directory set above.
            // Passing arguments as a list spares the output path any quoting.
            foreach (var a in new[] { "tools/sounds/make_sounds.py", "--out", outDir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the synthesiser did not finish in a minute");
            // Checked before the files are compared, so a failed script reports its own error text
            // and not a missing file.
            Assert.True(p.ExitCode == 0, err);
            foreach (var (folder, names) in new[] { ("sounds", Sound.All), ("music", Music.All) })
                foreach (var name in names)
                    Assert.True(File.ReadAllBytes(Path.Combine(outDir, folder, name + ".wav")).AsSpan()
                        .SequenceEqual(File.ReadAllBytes(Path.Combine(RepoFolder(), "assets", folder, name + ".wav"))), $"{folder}/{name}.wav differs from what the tool makes");
        }
        finally { TempDir.Delete(outDir); }
    }
}
