using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Platform;

// The game's files in the data folder: the game in progress ("current-game.pgn",
// replaced atomically at every save) and the finished games ("games.pgn", only ever appended to).
// A save that cannot be read is moved aside, never deleted; a finished game that cannot be appended
// waits in "games.pgn.pending" beside it and goes with the next end or at the next start, so quitting
// first loses nothing (only when even that file cannot be written does it wait in memory).
public sealed class GameSaveStore
{
    public const string SAVE_FILE = "current-game.pgn";
    public const string GAMES_FILE = "games.pgn";
    public const string PENDING_FILE = "games.pgn.pending";
    public const string SET_ASIDE_MARK = ".unreadable-";

    // Finished games neither in their file nor in the pending file, per file: they outlive the scene
    // that ended them.
    private static readonly ConcurrentDictionary<string, List<string>> pendingGames = new(StringComparer.Ordinal);

    private readonly Action<LogLevel, string> log;

    public GameSaveStore(string folder, Action<LogLevel, string>? log = null)
    {
        Folder = Path.GetFullPath(folder);
        this.log = log ?? ((_, _) => { });
    }

    /// <summary>The store of the running host: its data folder (--data-dir puts everything in one).</summary>
    public static GameSaveStore ForCurrentHost()
    {
        var host = Host.RequireCurrent();
        return new GameSaveStore(host.Folders.DataDir, host.Log.Write);
    }

    public string Folder { get; }
    public string SavePath => Path.Combine(Folder, SAVE_FILE);
    public string GamesPath => Path.Combine(Folder, GAMES_FILE);
    public string PendingPath => Path.Combine(Folder, PENDING_FILE);

    public bool HasSave => File.Exists(SavePath);

    /// <summary>The saved game's text, or none when there is none or it cannot be read (logged).</summary>
    public string? ReadSave()
    {
        RemoveStaleTemps();
        if (!HasSave) return null;
        try
        {
            using var reader = new StreamReader(SafeFile.OpenRead(SavePath), Encoding.UTF8);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Warning, $"Saved game {SavePath} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Replaces the save atomically; false (and an error line) when the folder cannot be written.</summary>
    public bool WriteSave(string pgn)
    {
        try
        {
            SafeFile.WriteAtomically(SavePath, pgn);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, $"Game in progress not saved to {SavePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>True when files can be made in the folder (a probe file is made and removed).</summary>
    public bool CanWrite()
    {
        var probe = Path.Combine(Folder, $".write-probe-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(Folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Removes the save of a game that has ended or been replaced.</summary>
    public void RemoveSave()
    {
        try
        {
            File.Delete(SavePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, $"Saved game {SavePath} could not be removed: {e.Message}");
        }
    }

    /// <summary>Moves an unreadable save aside (renamed with the time) and says why in the log; the path, or none.</summary>
    public string? SetAside(string reason) =>
        UnreadableFile.SetAside(SavePath, SET_ASIDE_MARK, "Saved game", $"could not be resumed ({reason})", "the menu starts without it", log);

    /// <summary>Games that ended but are neither in games.pgn nor kept in the pending file (only in memory).</summary>
    public int PendingGames
    {
        get
        {
            var pending = Pending();
            lock (pending) return pending.Count;
        }
    }

    /// <summary>
    /// Appends a finished game (with any that failed before) to games.pgn. The game is first kept in
    /// the pending file, so it survives a quit when games.pgn cannot take it now. The file is opened
    /// for appending only, so what it holds is never rewritten; false (logged) when it cannot be
    /// written, and the games wait for the next end or start.
    /// </summary>
    public bool AppendGame(string pgn)
    {
        var pending = Pending();
        lock (pending)
        {
            pending.Add(pgn.TrimEnd() + "\n\n");
            KeepPending(pending);
            return AppendPending(pending);
        }
    }

    /// <summary>At a start: the games an earlier run could not add go to games.pgn now (false when they still cannot).</summary>
    public bool AppendPendingGames()
    {
        var pending = Pending();
        lock (pending) return AppendPending(pending);
    }

    // The games in memory join the pending file (written whole or not at all).
    private void KeepPending(List<string> pending)
    {
        try
        {
            var kept = ReadPending() ?? "";
            Directory.CreateDirectory(Folder);
            SafeFile.WriteAtomically(PendingPath, kept + string.Concat(pending));
            pending.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, $"Finished game not kept in {PendingPath} either (it waits while the game runs): {e.Message}");
        }
    }

    // The pending file's games, then those in memory, appended to games.pgn; on success both are emptied.
    private bool AppendPending(List<string> pending)
    {
        string? kept;
        try
        {
            kept = ReadPending();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, $"Finished games waiting in {PendingPath} could not be read: {e.Message}");
            return false;
        }
        var games = (kept ?? "") + string.Concat(pending);
        if (games.Length == 0) return true;
        try
        {
            Directory.CreateDirectory(Folder);
            using var stream = SafeFile.OpenAppend(GamesPath);
            var text = new StringBuilder();
            // A game always starts after a blank line, even after an append cut short.
            if (stream.Length > 0) text.Append('\n', NewlinesNeeded(GamesPath, stream.Length));
            text.Append(games);
            var bytes = new UTF8Encoding(false).GetBytes(text.ToString());
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string where = kept != null ? $"waiting in {PendingPath}" : "waiting in memory";
            log(LogLevel.Error, $"Finished game not added to {GamesPath} ({where}, tried again at the next end or start): {e.Message}");
            return false;
        }
        pending.Clear();
        if (kept != null) RemovePending();
        return true;
    }

    // The pending file's text; none without one.
    private string? ReadPending()
    {
        if (!File.Exists(PendingPath)) return null;
        using var reader = new StreamReader(SafeFile.OpenRead(PendingPath), Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private void RemovePending()
    {
        try
        {
            File.Delete(PendingPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, $"{PendingPath} could not be removed after its games went to {GamesPath} (they would be added again): {e.Message}");
        }
    }

    // Temporary files of saves a kill interrupted (the atomic write's "<file>.<id>.tmp").
    private void RemoveStaleTemps()
    {
        if (!Directory.Exists(Folder)) return;
        try
        {
            foreach (var temp in Directory.GetFiles(Folder, SAVE_FILE + ".*.tmp")) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start */ }
    }

    private List<string> Pending() => pendingGames.GetOrAdd(GamesPath, _ => new List<string>());

    // How many line ends the file's tail lacks before a blank line.
    private static int NewlinesNeeded(string path, long length)
    {
        using var read = SafeFile.OpenRead(path);
        int count = (int)Math.Min(2, length);
        read.Seek(-count, SeekOrigin.End);
        var tail = new byte[count];
        read.ReadExactly(tail);
        int newlines = 0;
        for (int i = count - 1; i >= 0 && tail[i] == '\n'; i--) newlines++;
        return 2 - newlines;
    }
}
