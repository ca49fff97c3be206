namespace Chess.Core.Model;

/// <summary>What practice has achieved: due today, solved on the first try, the streak of days with a solve, and solves per day.</summary>
public sealed record ExerciseProgress(int Total, int DueToday, int SolvedFirstTry, int DayStreak, IReadOnlyList<int> SolvedPerDay)
{
    /// <summary>The progress on `today`, with the solves of the last `days` days, oldest first.</summary>
    public static ExerciseProgress Of(IReadOnlyCollection<Exercise> exercises, DateOnly today, int days = 30)
    {
        var solves = exercises.SelectMany(e => e.Schedule.Solves).GroupBy(d => d).ToDictionary(g => g.Key, g => g.Count());
        int streak = 0;
        // A streak still stands today before today's first solve.
        var day = solves.ContainsKey(today) ? today : today.AddDays(-1);
        while (solves.ContainsKey(day))
        {
            streak++;
            day = day.AddDays(-1);
        }
        var perDay = Enumerable.Range(0, days).Select(i => solves.GetValueOrDefault(today.AddDays(i - days + 1))).ToList();
        return new(exercises.Count, exercises.Count(e => e.Schedule.IsDue(today)), exercises.Count(e => e.Schedule.SolvedFirstTry), streak, perDay);
    }
}
