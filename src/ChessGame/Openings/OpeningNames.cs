using System.Diagnostics;
using Chess.Core.Model;
using Platform;

// The names of openings for the match's panel and its PGN, from Debian's classification data
// (pgn-extract's eco.pgn), read once on a thread of its own so that no frame waits for it. Without
// the file games are simply not named.
public static class OpeningNames
{
    // Names another classification file (PGN with ECO and Opening tags), or "none" for no names.
    public const string PATH_VARIABLE = "CHESS_ECO";

    // The panel names the opening until the game is this many half-moves past its last named
    // position: then it has left the opening.
    public const int PLIES_PAST_LAST_NAMED = 10;

    private static readonly object gate = new();
    private static Task<OpeningCatalog?>? loading;

    // Starts reading the data unless it is read or being read; what became of it goes to the log.
    public static void LoadInBackground()
    {
        lock (gate)
        {
            if (loading != null) return;
            var done = new TaskCompletionSource<OpeningCatalog?>();
            loading = done.Task;
            // The log of the host that asked; the thread has none of its own.
            var host = Host.Current;
            var log = host?.Log;
            void Write(LogLevel level, string line)
            {
                if (log != null) log.Write(level, line);
                else Log.Write(level, line);
            }
            // A thread of its own: the thread pool rasterises the first scene's pictures meanwhile.
            new Thread(() =>
            {
                done.SetResult(Load(Write));
                // A still screen draws no frame: the one that shows the name is asked for.
                host?.Wake();
            })
            { IsBackground = true, Name = "Opening names" }.Start();
        }
    }

    // The data if it has been read; null while it is read or when there is none.
    public static OpeningCatalog? Ready => loading is { IsCompletedSuccessfully: true } task ? task.Result : null;

    // The data, waiting for it to be read (started now if it was not).
    public static OpeningCatalog? Wait()
    {
        LoadInBackground();
        return loading!.GetAwaiter().GetResult();
    }

    // The game's opening for its PGN tags (the data waited for, once).
    public static OpeningName? Of(GameRecord record) => Wait()?.Classify(record);

    // What the panel shows: "B90 Sicilian: Najdorf" while the game is in its opening, else null.
    public static string? PanelLine(GameRecord record)
    {
        if (Ready?.ClassifyWithPly(record) is not { } found) return null;
        return record.Moves.Count - found.Ply < PLIES_PAST_LAST_NAMED ? found.Name.Eco + " " + found.Name.Text : null;
    }

    private static OpeningCatalog? Load(Action<LogLevel, string> log)
    {
        var path = Environment.GetEnvironmentVariable(PATH_VARIABLE) is { Length: > 0 } named ? named : OpeningCatalog.DEBIAN_PATH;
        if (path == "none")
        {
            log(LogLevel.Info, "No opening names: " + PATH_VARIABLE + "=none.");
            return null;
        }
        var clock = Stopwatch.StartNew();
        try
        {
            if (OpeningCatalog.TryLoad(path, out var catalog, out var error))
            {
                log(LogLevel.Info, $"Opening names: {catalog!.Positions} positions from {path} in {clock.ElapsedMilliseconds} ms.");
                return catalog;
            }
            log(LogLevel.Warning, "No opening names: " + error + (path == OpeningCatalog.DEBIAN_PATH ? " (sudo apt-get install pgn-extract)" : ""));
        }
        catch (Exception e)
        {
            // Whatever the file holds, the game plays on without names.
            log(LogLevel.Warning, "No opening names: " + path + " could not be read: " + e.Message);
        }
        return null;
    }
}
