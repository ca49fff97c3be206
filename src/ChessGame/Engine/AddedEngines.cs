using System.Globalization;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Process;
using Platform;

// The engines the player added with the settings' file chooser, kept in the preferences as their
// command lines, one a line, and listed in the settings from then on. A line that cannot be read, or
// whose program is gone (or may no longer be run), is dropped with a notice; so is such a chosen engine.
public static class AddedEngines
{
    public const string KEY = "AddedEngines";

    // What was dropped from the preferences this run, for the settings' notice line.
    private static readonly List<string> notices = [];

    public static IReadOnlyList<EngineStart> All =>
        Lines().Select(EngineStart.Parse).OfType<EngineStart>().ToList();

    public static IReadOnlyList<string> Notices
    {
        get
        {
            lock (notices) return notices.ToList();
        }
    }

    public static void Add(EngineStart start)
    {
        var lines = Lines().Where(line => line != start.ToString()).Append(start.ToString());
        Write(lines);
        Log.Info("Engine added: " + start);
    }

    /// <summary>Drops what cannot be run any more, here and as the chosen engine (at each start).</summary>
    public static void DropVanished()
    {
        var kept = new List<string>();
        var dropped = new List<string>();
        foreach (var line in Lines())
        {
            var problem = Problem(line);
            if (problem == null) kept.Add(line);
            else
            {
                Dropped(line, problem);
                dropped.Add(line);
            }
        }
        if (dropped.Count > 0) Write(kept);
        var chosen = Preferences.GetString(OpponentEngine.ENGINE_KEY);
        if (chosen.Length == 0) return;
        if (Problem(chosen) is { } reason)
        {
            // An added engine that was the choice is said once.
            if (!dropped.Contains(chosen)) Dropped(Preferences.GetString(OpponentEngine.ENGINE_NAME_KEY, chosen), reason);
            ForgetChoice();
        }
    }

    // Why a kept command line can no longer be run, or null.
    private static string? Problem(string line) =>
        EngineStart.Parse(line) is { } start ? EngineCandidate.Unusable(start.Path) : "its command line cannot be read";

    /// <summary>
    /// Says which kept engines did not answer when the settings looked for engines. They stay kept: a
    /// busy machine can make a real engine miss the probe's time, and its program is still there.
    /// </summary>
    public static void SayNotAnswering(IReadOnlyCollection<string> answering)
    {
        foreach (var line in Lines().Where(line => !answering.Contains(line)))
        {
            lock (notices) notices.Add(string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_not_answering"), Short(line)));
            Log.Warning(string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_not_answering"), line));
        }
    }

    public static void ClearNotices()
    {
        lock (notices) notices.Clear();
    }

    private static void ForgetChoice()
    {
        Preferences.SetString(OpponentEngine.ENGINE_KEY, "");
        Preferences.SetString(OpponentEngine.ENGINE_NAME_KEY, "");
        Preferences.Save();
    }

    private static void Dropped(string what, string reason)
    {
        lock (notices) notices.Add(string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_dropped"), Short(what), reason));
        Log.Warning(string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_dropped"), what, reason));
    }

    // The notice line names a program by its file, the log by its whole command line.
    private static string Short(string line) =>
        EngineStart.Parse(line) is { } start ? new EngineStart(Path.GetFileName(start.Path), start.Arguments).ToString() : line;

    private static List<string> Lines() =>
        Preferences.GetString(KEY).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().ToList();

    private static void Write(IEnumerable<string> lines)
    {
        Preferences.SetString(KEY, string.Join('\n', lines));
        Preferences.Save();
    }
}
