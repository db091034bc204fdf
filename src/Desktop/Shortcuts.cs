/*
 * Lets the keyboard press buttons: Click resolves each button's shortcut name through Key, which
 * caches the answers, and clicks those whose key went down this frame.
 */
using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>Keys that click on-screen buttons: a button names its key in <see cref="Button.Shortcut"/>.</summary>
sealed class Shortcuts
{
    /// <summary>
    /// Names that match no key are stored as Null, so each is warned about once.
    /// </summary>
    readonly Dictionary<string, KeyboardKey> _keys = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Reused between calls and emptied at the start of each.
    /// </summary>
    readonly List<Button> _due = new();

    public void Click(IReadOnlyList<Button> buttons)
    {
        _due.Clear();
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].Shortcut is { } name && Key(name) is { } key && Raylib.IsKeyPressed(key)) _due.Add(buttons[i]);
        // Clicked after the scan: a click may change the interface.
        foreach (var b in _due) b.Click();
    }

    KeyboardKey? Key(string name)
    {
        if (_keys.TryGetValue(name, out var key)) return key == KeyboardKey.Null ? null : key;
        // Enum.TryParse would read "5" as the numeric value 5, so a single digit is spelled out
        // first, here as "KeyFive".
        string n = name.Length == 1 && char.IsDigit(name[0]) ? "Key" + DigitName(name[0]) : name;
        if (!Enum.TryParse(n, ignoreCase: true, out key))
        {
            Log.Warning($"[window] no key named '{name}' for a button shortcut");
            key = KeyboardKey.Null;
        }
        _keys[name] = key;
        return key == KeyboardKey.Null ? null : key;
    }

    static string DigitName(char d) => d switch
    {
        '0' => "Zero", '1' => "One", '2' => "Two", '3' => "Three", '4' => "Four",
        '5' => "Five", '6' => "Six", '7' => "Seven", '8' => "Eight", _ => "Nine",
    };
}
