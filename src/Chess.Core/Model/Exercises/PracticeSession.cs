namespace Chess.Core.Model;

/// <summary>
/// One practice: the exercises due today, one after another. A solved one moves on in its schedule;
/// a failed one is due tomorrow and also comes back a few exercises later in this practice (that
/// second try does not change its schedule again).
/// </summary>
public sealed class PracticeSession
{
    // How many other exercises come between a failed one and its second try.
    public const int RETRY_GAP = 3;

    private readonly List<string> queue;
    private readonly Dictionary<string, Exercise> exercises;
    private readonly HashSet<string> answered = new();
    private readonly DateOnly today;

    public PracticeSession(IEnumerable<Exercise> all, DateOnly today)
    {
        this.today = today;
        // The same position and mistake twice (a puzzle file may repeat one) is practised once.
        var due = all.Where(e => e.Schedule.IsDue(today)).DistinctBy(e => e.Key).OrderBy(e => e.Schedule.Due).ToList();
        exercises = due.ToDictionary(e => e.Key);
        queue = [.. due.Select(e => e.Key)];
    }

    /// <summary>The exercise to solve now, or null when the practice is over.</summary>
    public Exercise? Current => queue.Count == 0 ? null : exercises[queue[0]];

    public int Left => queue.Count;

    /// <summary>Every exercise with its schedule as this practice has left it.</summary>
    public IReadOnlyCollection<Exercise> Exercises => exercises.Values;

    /// <summary>Judges the move on the current exercise and moves on; true when it solves it.</summary>
    public bool Answer(string uci)
    {
        var exercise = Current ?? throw new InvalidOperationException("The practice is over.");
        bool solved = exercise.IsSolvedBy(uci);
        queue.RemoveAt(0);
        if (answered.Add(exercise.Key))
        {
            exercises[exercise.Key] = exercise with { Schedule = solved ? exercise.Schedule.Solved(today) : exercise.Schedule.Failed(today) };
        }
        if (!solved) queue.Insert(Math.Min(RETRY_GAP, queue.Count), exercise.Key);
        return solved;
    }

    /// <summary>Gives up the current exercise: it counts as failed, as a wrong move does.</summary>
    public void GiveUp() => Answer("");
}
