using System.Globalization;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Process;
using Platform;

// The engines the player added with the settings' file chooser, kept in the preferences as their
// command lines, one a line, and listed in the settings from then on. A line that cannot be read, or
// whose program is gone or answers no longer, is dropped with a notice; so is such a chosen engine.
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
        foreach (var line in Lines())
        {
            var start = EngineStart.Parse(line);
            var problem = start == null ? "its command line cannot be read" : EngineCandidate.Unusable(start.Path);
            if (problem == null) kept.Add(line);
            else Dropped(line, problem);
        }
        if (kept.Count != Lines().Count) Write(kept);
        var chosen = Preferences.GetString(OpponentEngine.ENGINE_KEY);
        if (chosen.Length == 0) return;
        var chosenStart = EngineStart.Parse(chosen);
        if ((chosenStart == null ? "its command line cannot be read" : EngineCandidate.Unusable(chosenStart.Path)) is { } reason)
        {
            Dropped(Preferences.GetString(OpponentEngine.ENGINE_NAME_KEY, chosen), reason);
            ForgetChoice();
        }
    }

    /// <summary>An added or chosen engine that did not answer when the settings looked for engines.</summary>
    public static void DropSilent(IReadOnlyCollection<string> answering)
    {
        var silent = Lines().Where(line => !answering.Contains(line)).ToList();
        foreach (var line in silent) Dropped(line, "it no longer answers as an engine");
        if (silent.Count > 0) Write(Lines().Except(silent));
        var chosen = Preferences.GetString(OpponentEngine.ENGINE_KEY);
        if (chosen.Length > 0 && OpponentEngine.FromCommandLine == null && !answering.Contains(chosen))
        {
            Dropped(Preferences.GetString(OpponentEngine.ENGINE_NAME_KEY, chosen), "it no longer answers as an engine");
            ForgetChoice();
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
        var text = string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_dropped"), what, reason);
        lock (notices) notices.Add(text);
        Log.Warning(text);
    }

    private static List<string> Lines() =>
        Preferences.GetString(KEY).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().ToList();

    private static void Write(IEnumerable<string> lines)
    {
        Preferences.SetString(KEY, string.Join('\n', lines));
        Preferences.Save();
    }
}
