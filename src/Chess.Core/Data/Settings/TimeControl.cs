using System.Globalization;

namespace Data;

/// <summary>
/// A clock for each side: its start in seconds (none when not positive), the Fischer increment added to
/// a side's clock when it makes a move, and the delay of each turn before its clock starts to run.
/// </summary>
public readonly record struct TimeControl(int BaseSeconds, int IncrementSeconds = 0, int DelaySeconds = 0)
{
    public const int MAX_MINUTES = 180, MAX_INCREMENT = 60, MAX_DELAY = 60;

    public static readonly TimeControl None = new(-1);

    public bool Limited => BaseSeconds > 0;

    /// <summary>The controls the settings offer, the fastest first; none at the end.</summary>
    public static readonly TimeControl[] Common =
    [
        Minutes(1), Minutes(3), Minutes(3, 2), Minutes(5), Minutes(5, 3), Minutes(10), Minutes(10, 5),
        Minutes(15, 10), Minutes(20), Minutes(30), Minutes(30, 20), None,
    ];

    public static TimeControl Minutes(int minutes, int increment = 0, int delay = 0) => new(minutes * 60, increment, delay);

    /// <summary>"3+2", "10+0", a delay as "5+0 d3"; "-" for none.</summary>
    public override string ToString()
    {
        if (!Limited) return "-";
        string text = BaseSeconds % 60 == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{BaseSeconds / 60}+{IncrementSeconds}")
            : string.Create(CultureInfo.InvariantCulture, $"{BaseSeconds / 60.0:0.##}+{IncrementSeconds}");
        return DelaySeconds > 0 ? string.Create(CultureInfo.InvariantCulture, $"{text} d{DelaySeconds}") : text;
    }

    /// <summary>The PGN TimeControl tag: "180+2", "600" for no increment, "-" for none.</summary>
    public string ToPgn() => !Limited ? "-"
        : IncrementSeconds > 0 ? string.Create(CultureInfo.InvariantCulture, $"{BaseSeconds}+{IncrementSeconds}")
        : BaseSeconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>"M+S" (minutes, increment in seconds), "M" alone for none; false for anything else or out of range.</summary>
    public static bool TryParseMinutes(string text, out TimeControl control)
    {
        control = None;
        var parts = text.Split('+');
        if (parts.Length > 2 || !TryNumber(parts[0], 1, MAX_MINUTES, out int minutes)) return false;
        int increment = 0;
        if (parts.Length == 2 && !TryNumber(parts[1], 0, MAX_INCREMENT, out increment)) return false;
        control = Minutes(minutes, increment);
        return true;
    }

    /// <summary>The PGN tag's "180+2", "600" or "-"; false for anything else (moves/time periods are not played).</summary>
    public static bool TryParsePgn(string text, out TimeControl control)
    {
        control = None;
        if (text is "-" or "?" or "") return true;
        var parts = text.Split('+');
        if (parts.Length > 2 || !TryNumber(parts[0], 1, MAX_MINUTES * 60, out int seconds)) return false;
        int increment = 0;
        if (parts.Length == 2 && !TryNumber(parts[1], 0, MAX_INCREMENT, out increment)) return false;
        control = new TimeControl(seconds, increment);
        return true;
    }

    private static bool TryNumber(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>The clock's low-time warning: a fifteenth of the start, two moves' increment and the delay, within 5 to 20 seconds.</summary>
    public int WarningSeconds => Math.Clamp(BaseSeconds / 15 + 2 * IncrementSeconds + DelaySeconds, 5, 20);
}
