/*
 * Turns one text message into a typed request, checking its form and limits without touching the
 * game. TryParse picks the branch by the first word; a reset goes through TryReset, and a step's
 * text through TryActions, which hands each piece to TryAction. One instance can be reused, since
 * each call empties the action list first. The fields describe the message only after a true
 * result; on false, the error text says why.
 */
using System.Globalization;

namespace Plunge.Game;

public enum EnvRequestKind { Reset, Step, Close }

/// <summary>
/// A learner's message in environment mode, read whole before anything happens, so a bad one changes nothing:
/// "reset SCENE SEED [FRAMESKIP]", "step" or "step ACTION;ACTION…", "close".
/// </summary>
public sealed class EnvRequest
{
    public const int MaxLength = 4096;
    public const int MaxActions = 32;
    public const int MaxFrameskip = 600;
    public const int MaxFingers = 16;
    /// <summary>Points further off the screen than this many screens are refused, as a tape would clamp them.</summary>
    public const float MaxFraction = 1000f;

    public EnvRequestKind Kind { get; private set; }
    public string Scene { get; private set; } = "";
    public int Seed { get; private set; }
    public int Frameskip { get; private set; } = 1;
    /// <summary>
    /// Kept in message order. After a failed step it can still hold the actions read before the bad
    /// one.
    /// </summary>
    public readonly List<EnvAction> Actions = new();

    /// <summary>Reads <paramref name="message"/> into this request; false and why when it is not one.</summary>
    public bool TryParse(string message, out string error)
    {
        Actions.Clear();
        error = "";
        if (message.Length > MaxLength) return Fail(out error, $"a message is at most {MaxLength} characters");
        // Splitting on single spaces makes the spacing strict: "close " gives two words, the
        // second empty, and is refused.
        var words = message.Split(' ');
        switch (words[0])
        {
            case "close" when words.Length == 1:
                Kind = EnvRequestKind.Close;
                return true;
            case "reset":
                return TryReset(words, out error);
            case "step":
                // Scene, Seed and Frameskip keep the values of the last accepted reset. A bare
                // "step" succeeds with an empty action list, while "step " goes on to be parsed
                // and fails on its empty action.
                Kind = EnvRequestKind.Step;
                if (words.Length == 1) return true;
                return TryActions(message["step ".Length..], out error);
            default:
                return Fail(out error, "expected reset SCENE SEED [FRAMESKIP], step [ACTIONS] or close");
        }
    }

    bool TryReset(string[] words, out string error)
    {
        error = "";
        if (words.Length is < 3 or > 4) return Fail(out error, "reset takes SCENE SEED [FRAMESKIP]");
        // A minus sign is accepted, but a number outside the int range fails like any other bad
        // text.
        if (!int.TryParse(words[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            return Fail(out error, "reset: the seed must be a whole number");
        // Leaving the fourth word out means 1, not the frameskip of an earlier reset.
        int frameskip = 1;
        if (words.Length == 4 && (!int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out frameskip)
                                  || frameskip < 1 || frameskip > MaxFrameskip))
            return Fail(out error, $"reset: the frameskip must be 1 to {MaxFrameskip}");
        // Assigned only after each check has passed, so a refused reset leaves these four as they
        // were.
        Kind = EnvRequestKind.Reset;
        Scene = words[1];
        Seed = seed;
        Frameskip = frameskip;
        return true;
    }

    bool TryActions(string text, out string error)
    {
        error = "";
        var parts = text.Split(';');
        // Empty pieces count too: "start;" splits into two, and the empty second one fails the
        // step.
        if (parts.Length > MaxActions) return Fail(out error, $"a step holds at most {MaxActions} actions");
        foreach (var part in parts)
        {
            if (!TryAction(part, out var action, out error)) return false;
            Actions.Add(action);
        }
        return true;
    }

    static bool TryAction(string text, out EnvAction action, out string error)
    {
        action = default;
        error = "";
        var w = text.Split(' ');
        int finger = 0;
        float x = 0f, y = 0f;
        // Verb and word count are matched together, so "up 1 0.5,0.5" falls to the last case. The
        // finger slot also carries the handle number of drag and release, held to the same limit
        // but not compared with the handles in the scene.
        bool ok = (w[0], w.Length) switch
        {
            ("down", 3) => Finger(w[1], out finger) && Point(w[2], out x, out y),
            ("move", 3) => Finger(w[1], out finger) && Point(w[2], out x, out y),
            ("up", 2) => Finger(w[1], out finger),
            ("tap", 2) => Point(w[1], out x, out y),
            ("key", 2) => w[1].Length is > 0 and <= 16,
            ("start", 1) => true,
            ("drag", 3) => Finger(w[1], out finger) && Point(w[2], out x, out y),
            ("release", 2) => Finger(w[1], out finger),
            _ => false,
        };
        if (!ok)
        {
            error = $"not an action: {LearnerText.Preview(text)} (down I X,Y; move I X,Y; up I; tap X,Y; key NAME; start; drag H X,Y; release H)";
            return false;
        }
        var kind = w[0] switch
        {
            "down" => EnvActionKind.Down,
            "move" => EnvActionKind.Move,
            "up" => EnvActionKind.Up,
            "tap" => EnvActionKind.Tap,
            "key" => EnvActionKind.Key,
            "start" => EnvActionKind.Start,
            "drag" => EnvActionKind.Drag,
            _ => EnvActionKind.Release,
        };
        // Values the verb doesn't use stay 0, so a tap carries finger 0 and a release the point
        // 0,0.
        action = new EnvAction(kind, finger, x, y, kind == EnvActionKind.Key ? w[1] : null);
        return true;
    }

    /// <summary>
    /// Digits only, so "-1" and "+1" fail and no lower bound is needed; 0 to 15 pass.
    /// </summary>
    static bool Finger(string text, out int finger) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out finger) && finger < MaxFingers;

    static bool Point(string text, out float x, out float y)
    {
        y = 0f;
        int comma = text.IndexOf(',');
        if (comma < 0) { x = 0f; return false; }
        // Splits at the first comma: "0.5,0.25" gives x 0.5 and y 0.25. Points off the screen are
        // allowed within the limit, and NaN would fail these comparisons.
        return LearnerText.TryParse(text.AsSpan(0, comma), out x) && LearnerText.TryParse(text.AsSpan(comma + 1), out y)
               && MathF.Abs(x) <= MaxFraction && MathF.Abs(y) <= MaxFraction;
    }

    static bool Fail(out string error, string why)
    {
        error = why;
        return false;
    }
}
