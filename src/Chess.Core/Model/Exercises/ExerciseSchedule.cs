/*
 * Keeps the review state of one exercise as an immutable value. New starts it, and Solved and
 * Failed return a changed copy that the caller must store in place of the old one. TagText and
 * TryParse carry it through the PGN tag that ExercisePgn writes and reads, so their field names
 * and date format must stay in step.
 */
using System.Globalization;

namespace Chess.Core.Model;

/// <summary>
/// When an exercise comes back: after 1, 3, 7 and then every 21 days while it is solved, the next
/// day once it is failed. Also what progress needs: the streak of solves, the tries, whether the
/// first try solved it, and the days it was solved.
/// </summary>
public sealed record ExerciseSchedule(DateOnly Due, int Streak = 0, int Tries = 0, bool SolvedFirstTry = false, IReadOnlyList<DateOnly>? SolvedOn = null)
{
    public static readonly IReadOnlyList<int> INTERVAL_DAYS = [1, 3, 7, 21];

    private const string DATE_FORMAT = "yyyy-MM-dd";

    public IReadOnlyList<DateOnly> Solves => SolvedOn ?? [];

    public static ExerciseSchedule New(DateOnly today) => new(today);

    /// <summary>
    /// Overdue exercises count as due too.
    /// </summary>
    public bool IsDue(DateOnly today) => Due <= today;

    /// <summary>
    /// The right-hand sides read the old values. Streak 0 gives 1 day, 2 gives 7, and 5 is capped
    /// at index 3, giving 21. SolvedFirstTry can turn true only while Tries is 0. A second solve on
    /// one day adds that day again, and ExerciseProgress counts both.
    /// </summary>
    public ExerciseSchedule Solved(DateOnly today) => this with
    {
        Due = today.AddDays(INTERVAL_DAYS[Math.Min(Streak, INTERVAL_DAYS.Count - 1)]),
        Streak = Streak + 1,
        Tries = Tries + 1,
        SolvedFirstTry = Tries == 0 || SolvedFirstTry,
        SolvedOn = [.. Solves, today],
    };

    /// <summary>
    /// Raising Tries here is what stops a later solve from counting as a first try; earlier solve
    /// days are kept.
    /// </summary>
    public ExerciseSchedule Failed(DateOnly today) => this with { Due = today.AddDays(1), Streak = 0, Tries = Tries + 1 };

    /// <summary>The value of the schedule's own PGN tag: "due=2027-01-05 streak=2 tries=3 first=1 solved=2027-01-02,2027-01-04".</summary>
    public string TagText()
    {
        var solved = string.Join(',', Solves.Select(d => d.ToString(DATE_FORMAT, CultureInfo.InvariantCulture)));
        return string.Create(CultureInfo.InvariantCulture,
            $"due={Due.ToString(DATE_FORMAT, CultureInfo.InvariantCulture)} streak={Streak} tries={Tries} first={(SolvedFirstTry ? 1 : 0)} solved={solved}");
    }

    /// <summary>
    /// Only "due" is required, and unknown names are ignored. After false, schedule is a
    /// placeholder that must not be used.
    /// </summary>
    public static bool TryParse(string text, out ExerciseSchedule schedule)
    {
        schedule = New(DateOnly.MinValue);
        var fields = new Dictionary<string, string>();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = word.IndexOf('=');
            // Refuses a word without '=' or with nothing before it; "solved=" passes and means no
            // solves.
            if (at <= 0) return false;
            fields[word[..at]] = word[(at + 1)..];
        }
        if (!fields.TryGetValue("due", out var due) || !TryDate(due, out var dueDate)) return false;
        var solves = new List<DateOnly>();
        foreach (var day in (fields.GetValueOrDefault("solved") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryDate(day, out var date)) return false;
            solves.Add(date);
        }
        if (!TryCount(fields, "streak", out var streak) || !TryCount(fields, "tries", out var tries) || !TryCount(fields, "first", out var first) || first > 1) return false;
        schedule = new(dueDate, streak, tries, first == 1, solves);
        return true;
    }

    private static bool TryDate(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>
    /// A missing field succeeds with 0, while a sign, other non-digits or an overflow fail.
    /// </summary>
    private static bool TryCount(Dictionary<string, string> fields, string name, out int count)
    {
        count = 0;
        return !fields.TryGetValue(name, out var text) || int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count);
    }
}
