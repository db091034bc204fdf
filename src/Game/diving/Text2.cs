using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>A clock label: the local time on the first line, the date on the second.</summary>
// The name is deliberate: the level's authors named it so, and the scenes refer to it; keep it.
public sealed class Text2 : Behaviour
{
    static readonly string[] Months = { "Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec" };

    public Label Qtext = null!;
    public float a_color;

    int _shownMinute = -1;

    protected override void Start()
    {
        base.Start();
        a_color = 0.8f;
    }

    protected override void Update()
    {
        base.Update();
        var now = GameOptions.Clock.GetLocalNow().DateTime;
        // The text only changes with the minute; rebuilding it every frame would allocate for nothing.
        int minute = (int)(now.Ticks / TimeSpan.TicksPerMinute);
        if (minute != _shownMinute)
        {
            _shownMinute = minute;
            // Written in place: a string made as the minute turns would be an allocation in play.
            Span<char> text = stackalloc char[MaxLength];
            Qtext.SetText(text[..Format(now, text)]);
        }
        Qtext.Color = new Color(1f, 1f, 1f, a_color);
    }

    // "AM  12:30\nDec.25 2019" and the like.
    const int MaxLength = 24;

    /// <summary>Writes "AM  09:05", a line break, "Jul.3 2019" into <paramref name="into"/>; the count of characters.</summary>
    internal static int Format(DateTime t, Span<char> into)
    {
        int hour12 = t.Hour % 12 == 0 ? 12 : t.Hour % 12;
        into.TryWrite(CultureInfo.InvariantCulture,
            $"{(t.Hour < 12 ? "AM" : "PM")}  {hour12:00}:{t.Minute:00}\n{Months[t.Month - 1]}.{t.Day} {t.Year:0000}", out int written);
        return written;
    }
}
