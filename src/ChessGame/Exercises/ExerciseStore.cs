using Chess.Core.Model;
using Platform;

/// <summary>
/// The exercises in `exercises.pgn` in the data folder, written whole and atomically on every change.
/// A file with games that are not exercises is set aside (its bytes kept) and the readable ones go on.
/// </summary>
public sealed class ExerciseStore
{
    public const string FILE = "exercises.pgn";
    public const string SET_ASIDE_MARK = ".unreadable-";

    private readonly Action<LogLevel, string> log;

    // The harvest adds from a worker while the practice saves its schedules: each reads, changes and
    // writes the whole file, and one must not write over what the other has just added.
    private static readonly object changing = new();

    public ExerciseStore(string folder, Action<LogLevel, string>? log = null)
    {
        FilePath = Path.Combine(Path.GetFullPath(folder), FILE);
        this.log = log ?? ((_, _) => { });
    }

    public static ExerciseStore ForCurrentHost()
    {
        var host = Host.RequireCurrent();
        return new ExerciseStore(host.Folders.DataDir, host.Log.Write);
    }

    public string FilePath { get; }

    public IReadOnlyList<Exercise> Load()
    {
        if (!Path.Exists(FilePath)) return [];
        string? problem;
        IReadOnlyList<Exercise> exercises = [];
        try
        {
            string text;
            using (var reader = new StreamReader(SafeFile.OpenRead(FilePath))) text = reader.ReadToEnd();
            (exercises, var problems) = ExercisePgn.Read(text);
            problem = problems.Count > 0 ? $"holds {problems.Count} games that are not exercises ({problems[0]})"
                : exercises.Count == 0 && !string.IsNullOrWhiteSpace(text) ? "holds no PGN"
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({e.Message})";
        }
        if (problem is null) return exercises;
        UnreadableFile.SetAside(FilePath, SET_ASIDE_MARK, "Exercises file", problem, $"the {exercises.Count} readable exercises are kept", log);
        if (exercises.Count > 0) Save(exercises);
        return exercises;
    }

    /// <summary>Adds the exercises not yet kept (the same position and mistake once) and saves; the number added.</summary>
    public int Add(IEnumerable<Exercise> found)
    {
        lock (changing)
        {
            var all = Load().ToList();
            var keys = all.Select(e => e.Key).ToHashSet();
            int before = all.Count;
            all.AddRange(found.Where(e => keys.Add(e.Key)));
            if (all.Count > before) Save(all);
            return all.Count - before;
        }
    }

    /// <summary>Puts the given exercises' new schedules in place of the kept ones.</summary>
    public void Update(IEnumerable<Exercise> practised)
    {
        var changed = practised.ToDictionary(e => e.Key);
        lock (changing) Save([.. Load().Select(e => changed.GetValueOrDefault(e.Key) ?? e)]);
    }

    public bool Save(IReadOnlyCollection<Exercise> exercises)
    {
        try
        {
            SafeFile.WriteAtomically(FilePath, ExercisePgn.Write(exercises));
            return true;
        }
        // An exercise that cannot be written (not legal where it stands) is a fault of ours: logged, nothing written.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log(LogLevel.Warning, $"Exercises file {FilePath} could not be written ({e.Message})");
            return false;
        }
    }
}
