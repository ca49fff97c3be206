using Chess.Stockfish.Glue.Process;
using Chess.Stockfish.Glue.Protocol;

namespace Chess.Stockfish.Glue;

/// <summary>An engine program found on this machine, with what it said of itself when asked.</summary>
public sealed record FoundEngine(EngineStart Start, EngineProfile Profile)
{
    /// <summary>"Toga II 3.0 · UCI · levels by depth and time".</summary>
    public string Describe(string levelsBy) => Profile.Name + " · " + Profile.ProtocolName + " · " + levelsBy;
}

/// <summary>
/// Finds the chess engines installed: the programs of the engines Debian ships, looked for on PATH
/// and in /usr/games (no other program is run to see whether it is one), and any named by the
/// player; each is started once and asked its name, protocol and options, then ended.
/// </summary>
public static class EngineCatalogue
{
    /// <summary>Program names of chess engines (UCI or xboard) Debian ships.</summary>
    public static readonly IReadOnlyList<string> KnownPrograms =
    [
        "stockfish", "fairy-stockfish", "toga2", "glaurung", "ethereal-chess", "fruit", "gnuchess", "fairymax", "phalanx",
        "hoichess", "sjeng", "crafty",
    ];

    public const string GAMES_FOLDER = "/usr/games";

    /// <summary>The known engines' programs present on this machine, each once, in the order of the list.</summary>
    public static IReadOnlyList<string> Programs(string? pathVariable, Func<string, bool> fileExists)
    {
        var found = new List<string>();
        foreach (var name in KnownPrograms)
        {
            if (ProgramSearch.Find(name, pathVariable, fileExists, GAMES_FOLDER) is { } program)
            {
                found.Add(program);
            }
        }
        return found;
    }

    /// <summary>
    /// Every engine found that answers, the named ones first (one that does not answer is left out
    /// and logged).
    /// </summary>
    public static IReadOnlyList<FoundEngine> Find(IEnumerable<EngineStart> named, Action<EngineLogLevel, string> log, TimeSpan timeout)
    {
        var starts = named.Concat(Programs(Environment.GetEnvironmentVariable("PATH"), File.Exists).Select(EngineStart.Of))
            .DistinctBy(s => s.ToString()).ToList();
        var engines = new FoundEngine?[starts.Count];
        // Side by side: each waits on its own program.
        Parallel.For(0, starts.Count, i => engines[i] = Probe(starts[i], log, timeout));
        return engines.OfType<FoundEngine>().ToList();
    }

    /// <summary>The engine's name, protocol and options, asked once; null when it does not answer as an engine.</summary>
    public static FoundEngine? Probe(EngineStart start, Action<EngineLogLevel, string> log, TimeSpan timeout)
    {
        try
        {
            var session = EngineOpener.Open(start, null, timeout, (_, _) => { }, _ => { }, (_, _) => { }, logTraffic: false);
            try
            {
                return new FoundEngine(start, session.Profile);
            }
            finally
            {
                session.Quit(TimeSpan.FromMilliseconds(500));
            }
        }
        catch (EngineFailureException e)
        {
            log(EngineLogLevel.Info, "Not an engine the game can use: " + start + " (" + e.Message + ")");
            return null;
        }
    }
}
