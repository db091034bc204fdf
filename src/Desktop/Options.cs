/*
 * Turns the argument array into an Options object in two steps. Parse first walks the arguments
 * left to right, storing values as it goes and stopping at the first one it cannot accept; it then
 * tests the finished object for options that cannot go together. Failure is reported through the
 * error out parameter, and the object that comes back may be partly filled, so a caller must look
 * at error before reading it. Main does so, then passes the object on to the headless or windowed
 * run.
 */
using System.Globalization;

namespace Plunge.Desktop;

/// <summary>The command line.</summary>
public sealed class Options
{
    /// <summary>The usage, as the README shows it.</summary>
    public const string Usage = """
        usage: Plunge [options]   (from the source: dotnet run --project src/Desktop -c Release -- [options])
          a value follows its option (--scene shape) or joins it (--scene=shape); it never starts with --
          --scene NAME        which scene (default home); --list prints the names
          --list              print the scene names, one per line
          --headless          no window; fixed 1/60 s frames (600 unless --frames says; see --autoplay)
          --frames N          stop after N frames (headless or windowed)
          --seconds S         headless: stop after S seconds of running time (learner training)
          --autoplay          a scripted player plays the level
          --seed N            random seed (default 0)
          --fingers random    seeded random fingers (taps, holds, drags, several at once) drive the scene
          --record FILE       write the run's input tape: every frame's fingers and keys, a digest every 60
          --replay FILE       play a tape headless through the same input, checking its digests
                              (a mismatch exits 3, a file that is not a tape 2)
          --screenshot PNG    windowed: save the last frame as PNG, making its folders, and exit (not headless)
          --inspector         windowed: open the live inspector at start (F2 toggles it; not headless)
          --data-dir DIR      where the store, the analytics queue and plunge.log live
          --analytics-url URL where analytics events are uploaded
          --learner-port N    the learner scenes' port (default: PLUNGE_LEARNER_PORT, else 12345)
          --env               with --headless and --learner-port: a learner steps the game over the
                              port (docs/learner-protocol.md); --record keeps its latest episode
          --shadows Q         off, low (contact shadows; the default) or high (a shadow map)
          --quality Q         auto, low, medium or high graphics for this run, over the stored setting
                              (auto, the default, stays high with --frames, whose frames are a measurement)
          --analytics         print what the analytics queue holds and exit, without playing
          --dev               developer switch: the scene-menu button and the test scenes show
          --allocations N     headless: after the first N frames of each scene loaded, print each frame
                              that allocates, on any thread, and the total, to standard error
          --version           print the version and the commit it was built from, and exit
          -h, --help          print this usage and exit
        """;

    /// <summary>
    /// Null here and in the other nullable properties means the option was not given. The
    /// combination checks in Parse rely on that, and Main picks the default scene when this is
    /// null.
    /// </summary>
    public string? Scene { get; private set; }
    public bool List { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>
    /// 0 both when the option is absent and when it is given as 0; Parse keeps a separate flag to
    /// tell the two apart.
    /// </summary>
    public int Seed { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Inspector { get; private set; }
    public string? DataDir { get; private set; }
    public string? AnalyticsUrl { get; private set; }
    public bool Analytics { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public bool Dev { get; private set; }
    public bool RandomFingers { get; private set; }
    public string? Record { get; private set; }
    public string? Replay { get; private set; }
    public int? LearnerPort { get; private set; }
    public int? AllocationsAfter { get; private set; }
    public bool Env { get; private set; }
    public Core.ShadowQuality Shadows { get; private set; } = Core.ShadowQuality.Low;
    public Game.QualityChoice? Quality { get; private set; }

    /// <summary>
    /// Parses the arguments; a message for the user when they are not understood. A value follows its option
    /// (<c>--scene shape</c>) or is joined to it (<c>--scene=shape</c>); a value that starts with "--" is refused,
    /// so a forgotten one does not swallow the next option.
    /// </summary>
    public static Options Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        // Seed is a plain int, so --seed 0 would look like no seed at all. This flag lets the
        // --env and --replay checks refuse it too.
        bool seeded = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? joined = null;
            int equals = a.IndexOf('=');
            // Requires at least one character between the dashes and the sign, so "--=x" stays
            // whole and ends as an unknown option. Only the first sign splits: "--scene=a=b" gives
            // the value "a=b".
            if (a.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                joined = a[(equals + 1)..];
                a = a[..equals];
            }
            // Set by Value. It stays false for plain switches, which is how "--list=yes" is caught
            // after the switch.
            bool taken = false;
            // The text Value refused for starting with "--", kept so the error can quote it.
            string? option = null;
            // Moves the outer loop's index when it takes the next argument, so a case must call it
            // only once. Null means there was no value or it was refused, and the cases turn that
            // into their own error.
            string? Value()
            {
                taken = true;
                // A joined value wins even when empty: "--scene=" yields "" and leaves the next
                // argument alone.
                string? value = joined ?? (i + 1 < args.Length ? args[++i] : null);
                // Only a double dash is refused, so "--seed -5" still reaches the number parser.
                if (value == null || !value.StartsWith("--", StringComparison.Ordinal)) return value;
                // Left for the loop to read as the option it is.
                if (joined == null) i--;
                option = value;
                return null;
            }
            // Names match exactly, including case. An option given twice keeps its last value.
            switch (a)
            {
                // Does not end the parsing: a later bad argument still sets error, which Main
                // reports before it looks at Help.
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--analytics": o.Analytics = true; break;
                case "--dev": o.Dev = true; break;
                case "--list": o.List = true; break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--env": o.Env = true; break;
                case "--inspector": o.Inspector = true; break;
                case "--scene": o.Scene = Value(); if (string.IsNullOrEmpty(o.Scene)) error = "--scene needs a name"; break;
                case "--screenshot": o.Screenshot = Value(); if (string.IsNullOrWhiteSpace(o.Screenshot)) error = "--screenshot needs a path"; break;
                case "--data-dir": o.DataDir = Value(); if (string.IsNullOrWhiteSpace(o.DataDir)) error = "--data-dir needs a folder"; break;
                case "--analytics-url": o.AnalyticsUrl = Value(); if (string.IsNullOrEmpty(o.AnalyticsUrl)) error = "--analytics-url needs a URL"; break;
                case "--fingers":
                    if (Value() == "random") o.RandomFingers = true;
                    else error = "--fingers needs 'random'";
                    break;
                case "--record": o.Record = Value(); if (string.IsNullOrWhiteSpace(o.Record)) error = "--record needs a file"; break;
                case "--replay": o.Replay = Value(); if (string.IsNullOrWhiteSpace(o.Replay)) error = "--replay needs a tape file"; break;
                case "--frames":
                    // NumberStyles.None admits digits alone, without sign, spaces or separators. A
                    // missing value, 0 and anything above 2147483647 all end in the error.
                    if (int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0) o.Frames = f;
                    else error = "--frames needs a positive whole number";
                    break;
                case "--allocations":
                    if (int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int warm) && warm > 0) o.AllocationsAfter = warm;
                    else error = "--allocations needs a positive whole number";
                    break;
                case "--seconds":
                    // "1.5" and ".5" pass in every locale; "-1" and "1e3" do not. The finite test
                    // is needed because a huge run of digits can parse as infinity, which is also
                    // greater than zero.
                    if (double.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double sec) && sec > 0 && double.IsFinite(sec)) o.Seconds = sec;
                    else error = "--seconds needs a positive number";
                    break;
                case "--learner-port":
                    if (Game.LearnerPort.TryParse(Value(), out int p)) o.LearnerPort = p;
                    else error = "--learner-port needs a port number from 1 to 65535";
                    break;
                case "--shadows":
                    if (Shadow(Value()) is { } quality) o.Shadows = quality;
                    else error = "--shadows needs off, low or high";
                    break;
                case "--quality":
                    if (Game.GameSettings.ParseQuality(Value()) is { } level) o.Quality = level;
                    else error = "--quality needs auto, low, medium or high";
                    break;
                case "--seed":
                    // The pattern matches any non-null number, so 0 counts as a seed.
                    if (WholeNumber(Value()) is { } s) { o.Seed = s; seeded = true; }
                    else error = "--seed needs a whole number";
                    break;
                // Bare words land here as well. The name is shown without its joined value:
                // "--foo=1" is reported as '--foo'.
                default: error = $"unknown option '{a}'"; break;
            }
            // Tests error first so that an unknown option with a joined value keeps its own
            // message.
            if (error == null && joined != null && !taken) error = $"{a} takes no value";
            if (error != null)
            {
                // For "--scene --list" the message becomes "--scene needs a name, not '--list'".
                if (option != null) error += $", not '{option}'";
                break;
            }
        }
        // These checks wait until the loop is done so that the order of the arguments does not
        // matter. Each one runs only while error is null, so the user sees the first conflict
        // found.
        if (error == null && o.Headless && o.Screenshot != null) error = "--screenshot needs the window; it cannot go with --headless";
        if (error == null && o.Seconds != null && !o.Headless) error = "--seconds is for headless runs: it needs --headless";
        if (error == null && o.AllocationsAfter != null && (!o.Headless || o.Replay != null || o.Env))
            error = "--allocations is for headless runs of a scene: it needs --headless, without --replay or --env";
        if (error == null && o.Headless && o.Inspector) error = "--inspector needs the window; it cannot go with --headless";
        // Main runs a replay without a window even when --headless is absent, so the previous
        // check alone would not cover it.
        if (error == null && o.Replay != null && o.Inspector) error = "--inspector needs the window; it cannot go with --replay";
        if (error == null && o.RandomFingers && o.Autoplay) error = "--fingers random and --autoplay both play: choose one";
        // Main reads LearnerPort.Value without a null test for --env and depends on this check. A
        // port set only in the environment does not satisfy it.
        if (error == null && o.Env && (!o.Headless || o.LearnerPort == null)) error = "--env needs --headless and --learner-port N";
        // Record is left out because Main hands it to the learner session. A screenshot was
        // already refused, since --env requires --headless.
        if (error == null && o.Env && (o.Scene != null || o.Frames != null || o.Seconds != null || o.Autoplay || o.RandomFingers || o.Replay != null || seeded))
            error = "--env takes its scene, seed and steps from the learner";
        if (error == null && o.Replay != null && (o.Scene != null || o.Frames != null || o.Seconds != null || o.Autoplay || o.RandomFingers || o.Record != null || o.Screenshot != null || seeded))
            error = "--replay takes its scene, seed, frames and fingers from the tape";
        return o;
    }

    /// <summary>A quality by its name (any case), and nothing else: no numbers, lists or spaces.</summary>
    static Core.ShadowQuality? Shadow(string? name)
    {
        // Compares names rather than calling Enum.TryParse, which would also accept "1" or
        // "low,high". A null name equals none of them and gives null.
        foreach (var quality in Enum.GetValues<Core.ShadowQuality>())
            if (string.Equals(name, quality.ToString(), StringComparison.OrdinalIgnoreCase)) return quality;
        return null;
    }

    /// <summary>Digits with an optional minus sign, as a seed is written; no plus, spaces or separators.</summary>
    static int? WholeNumber(string? text)
    {
        // AllowLeadingSign would let a plus through, so it is refused beforehand.
        if (string.IsNullOrEmpty(text) || text[0] == '+') return null;
        // "-5" gives -5, while "2147483648" does not fit an int and gives null.
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}
