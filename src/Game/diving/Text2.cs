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
            Qtext.Text = Format(now);
        }
        Qtext.Color = new Color(1f, 1f, 1f, a_color);
    }

    /// <summary>"AM  09:05", a line break, "Jul.3 2019".</summary>
    internal static string Format(DateTime t)
    {
        int hour12 = t.Hour % 12 == 0 ? 12 : t.Hour % 12;
        return $"{(t.Hour < 12 ? "AM" : "PM")}  {hour12:00}:{t.Minute:00}\n{Months[t.Month - 1]}.{t.Day} {t.Year:0000}";
    }
}
