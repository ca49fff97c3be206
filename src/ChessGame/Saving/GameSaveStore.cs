using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Platform;

// The game's files in the data folder: the game in progress ("current-game.pgn",
// replaced atomically at every save) and the finished games ("games.pgn", only ever appended to).
// A save that cannot be read is moved aside, never deleted; a finished game that cannot be appended
// waits in "games.pgn.pending" beside it and goes with the next end or at the next start, so quitting
// first loses nothing (only when even that file cannot be written does it wait in memory).
// Another game may write the same folder (one reached by two names): a save replaces only the version
// this game last read or wrote. Finding another game's save there, this game keeps its own in
// "current-game.pgn.instance-<id>", which the next start adds to games.pgn; the other save is left alone.
public sealed class GameSaveStore
{
    public const string SAVE_FILE = "current-game.pgn";
    public const string GAMES_FILE = "games.pgn";
    public const string PENDING_FILE = "games.pgn.pending";
    public const string SET_ASIDE_MARK = ".unreadable-";
    public const string INSTANCE_MARK = ".instance-";

    // Finished games neither in their file nor in the pending file, per file: they outlive the scene
    // that ended them.
    private static readonly ConcurrentDictionary<string, List<string>> pendingGames = new(StringComparer.Ordinal);

    // The saves of games that found another game's save in their place, per writer.
    private static readonly ConcurrentDictionary<string, (SeenFiles Writer, string Path)> ownSaves = new(StringComparer.Ordinal);

    private readonly Action<LogLevel, string> log;
    private readonly SeenFiles seen;

    public GameSaveStore(string folder, Action<LogLevel, string>? log = null, SeenFiles? seen = null)
    {
        Folder = Path.GetFullPath(folder);
        this.log = log ?? ((_, _) => { });
        this.seen = seen ?? new SeenFiles();
    }

    /// <summary>The store of the running host: its data folder (--data-dir puts everything in one).</summary>
    public static GameSaveStore ForCurrentHost()
    {
        var host = Host.RequireCurrent();
        return new GameSaveStore(host.Folders.DataDir, host.Log.Write, host.SeenFiles);
    }

    public string Folder { get; }
    public string SavePath => Path.Combine(Folder, SAVE_FILE);
    public string GamesPath => Path.Combine(Folder, GAMES_FILE);
    public string PendingPath => Path.Combine(Folder, PENDING_FILE);

    public bool HasSave => File.Exists(SavePath);

    /// <summary>Why the last write that failed failed, short enough for the screen: the file's name and the
    /// system's reason (the log has the whole path).</summary>
    public string? LastProblem { get; private set; }

    private static string Problem(string path, Exception e)
    {
        string reason = e is UnauthorizedAccessException ? "no permission"
            : System.Text.RegularExpressions.Regex.Replace(e.Message.Replace($" : '{path}'", "", StringComparison.Ordinal),
                "'(/[^']*)'", m => "'" + Path.GetFileName(m.Groups[1].Value) + "'").TrimEnd('.');
        return $"{Path.GetFileName(path)} cannot be written ({reason})";
    }

    /// <summary>The saved game's text, or none when there is none or it cannot be read (logged).</summary>
    public string? ReadSave()
    {
        RemoveStaleTemps();
        if (!HasSave) return null;
        try
        {
            seen.Look(SavePath);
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
            if (ownSaves.TryGetValue(OwnKey, out var kept))
            {
                SafeFile.WriteAtomically(kept.Path, pgn);
                return true;
            }
            if (SafeFile.WriteIfUnchanged(SavePath, pgn, seen.Of(SavePath), out var written))
            {
                seen.Saw(SavePath, written);
                return true;
            }
            var own = SavePath + INSTANCE_MARK + seen.Id;
            ownSaves[OwnKey] = (seen, own);
            log(LogLevel.Warning, $"{SavePath} holds another game's save, written since this game read it: it is left alone, "
                + $"and this game is kept in {own} (games.pgn takes it at the next start)");
            SafeFile.WriteAtomically(own, pgn);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, $"Game in progress not saved to {SavePath}: {e.Message}");
            LastProblem = Problem(SavePath, e);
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
            LastProblem = Problem(Folder, e);
            return false;
        }
    }

    /// <summary>Removes the save of a game that has ended or been replaced.</summary>
    public void RemoveSave()
    {
        try
        {
            if (ownSaves.TryRemove(OwnKey, out var own)) File.Delete(own.Path);
            // Only the version this game saw: another game's save stays.
            else if (SafeFile.Stamp(SavePath) == seen.Of(SavePath)) File.Delete(SavePath);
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

    /// <summary>At a start: the games an earlier run could not add go to games.pgn now (false when they still cannot),
    /// and so do the saves of games that found another game's save in their place, once their game has ended.</summary>
    public bool AppendPendingGames()
    {
        var pending = Pending();
        lock (pending)
        {
            foreach (var own in StrandedSaves())
            {
                string text;
                try { text = File.ReadAllText(own); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                pending.Add(text.TrimEnd() + "\n\n");
                KeepPending(pending);
                if (pending.Count > 0) break; // not kept: the save stays for the next start
                File.Delete(own);
                log(LogLevel.Info, $"The game kept in {own} goes to {GamesPath}");
            }
            return AppendPending(pending);
        }
    }

    // Saves of other games of this folder whose game no longer runs: another process's that has ended,
    // or one of this process's whose host is gone.
    private IEnumerable<string> StrandedSaves()
    {
        if (!Directory.Exists(Folder)) return [];
        var running = ownSaves.Values.Where(o => !o.Writer.Ended).Select(o => o.Path).ToHashSet(StringComparer.Ordinal);
        return Directory.GetFiles(Folder, SAVE_FILE + INSTANCE_MARK + "*")
            .Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal) && !running.Contains(f))
            .Where(f => OwnerEnded(Path.GetFileName(f)[(SAVE_FILE + INSTANCE_MARK).Length..]));
    }

    private static bool OwnerEnded(string id)
    {
        var pid = id.Split('-')[0];
        return pid == Environment.ProcessId.ToString(CultureInfo.InvariantCulture) || !Directory.Exists("/proc/" + pid);
    }

    private string OwnKey => seen.Id + "|" + SavePath;

    // The games in memory join the pending file (written whole or not at all).
    private void KeepPending(List<string> pending)
    {
        try
        {
            // Another game may add to it meanwhile: then read again and add to what it wrote.
            for (int attempt = 0; ; attempt++)
            {
                var before = SafeFile.Stamp(PendingPath);
                var kept = ReadPending() ?? "";
                Directory.CreateDirectory(Folder);
                if (SafeFile.WriteIfUnchanged(PendingPath, kept + string.Concat(pending), before, out _)) break;
                if (attempt == 20) throw new IOException($"{PendingPath} keeps changing under another game");
            }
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
            LastProblem = Problem(GamesPath, e);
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
