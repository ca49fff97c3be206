using Chess.Core.Model;
using Chess.Stockfish.Glue.Parsing;
using Chess.Stockfish.Glue.Process;
using Chess.Stockfish.Glue.Protocol;

namespace Chess.Stockfish.Glue;

/// <summary>What a program the player picked turned out to be: an engine, or the reason it is none.</summary>
public sealed record EngineExamination(FoundEngine? Engine, string Refusal)
{
    public bool IsEngine => Engine is not null;
}

/// <summary>
/// Decides whether a program the player picked is an engine the game can play: a file that can be
/// run, that answers "uci" or "xboard" and then finds a legal move in the start position. Only such
/// a program is ever added; the program is started directly with its arguments, never by a shell.
/// </summary>
public static class EngineCandidate
{
    private const UnixFileMode ANY_EXECUTE = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    // A quick move: any engine finds one at depth 1 well within this.
    private const string TRIAL_SEARCH = "go depth 1 movetime 300";

    /// <summary>Why the file cannot be an engine before anything is run, or null when it may be one.</summary>
    public static string? Unusable(string path)
    {
        if (!System.IO.Path.IsPathRooted(path))
        {
            return "not a full path";
        }
        if (Directory.Exists(path))
        {
            return "a folder, not a program";
        }
        if (!File.Exists(path))
        {
            return "no such file";
        }
        try
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ANY_EXECUTE) == 0)
            {
                return "not a program (the file may not be run)";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        return null;
    }

    /// <summary>Runs the program once to see what it is; it is ended before this returns.</summary>
    public static EngineExamination Examine(EngineStart start, TimeSpan timeout)
    {
        if (Unusable(start.Path) is { } reason)
        {
            return new EngineExamination(null, reason);
        }
        string? move = null;
        using var moved = new ManualResetEventSlim();
        EngineSession session;
        try
        {
            session = EngineOpener.Open(start, null, timeout, (_, best) =>
            {
                move = best;
                moved.Set();
            }, _ => moved.Set(), (_, _) => { }, logTraffic: false);
        }
        catch (EngineFailureException e)
        {
            return new EngineExamination(null, e.Message);
        }
        try
        {
            var profile = session.Profile;
            session.NewGame();
            session.SetPosition(PositionSetUp.Initial);
            session.StartSearch(TRIAL_SEARCH);
            // An xboard engine thinks for whole seconds; either is given the timeout beyond that.
            var wait = (session.TimeBudget(TRIAL_SEARCH) ?? TimeSpan.Zero) + timeout;
            if (!moved.Wait(wait) || move is null)
            {
                return new EngineExamination(null, session.IsAlive ? "it found no move in the start position within " + wait.TotalSeconds + " s" : "it exited when asked for a move");
            }
            if (!GameRecord.NewGame().Apply(move).IsLegal)
            {
                return new EngineExamination(null, "its move \"" + Shorten(move) + "\" is not legal in the start position");
            }
            return new EngineExamination(new FoundEngine(start, profile), "");
        }
        catch (EngineFailureException e)
        {
            return new EngineExamination(null, e.Message);
        }
        finally
        {
            session.Quit(TimeSpan.FromMilliseconds(500));
        }
    }

    private static string Shorten(string text) => text.Length <= 20 ? text : text[..20] + "…";
}
