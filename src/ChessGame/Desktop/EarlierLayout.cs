using Platform;

// Earlier versions kept the games and the rating beside the preferences (the config folder) and the log
// in the data folder. The first start of this one moves them where they belong now, each file in one step
// (SafeFile.MoveWhole), so a start killed half-way leaves every file whole at one of its places and the
// next start moves the rest. A file already at its new place is never replaced: an equal one is dropped,
// a different one is kept beside it.
public static class EarlierLayout
{
    private static readonly string[] GAME_FILES =
        [GameSaveStore.SAVE_FILE, GameSaveStore.GAMES_FILE, GameSaveStore.PENDING_FILE, RatingStore.FILE];
    private static readonly string[] LOG_FILES = ["game.log", "game.log.1", "game.log.2", "game.log.3"];
    private const string EARLIER_MARK = ".earlier-";

    // Moves what is still at an earlier place; the lines for the log (written once the log is open).
    public static List<(LogLevel Level, string Text)> MoveFiles(DataFolders folders)
    {
        var said = new List<(LogLevel, string)>();
        if (folders.IsOneFolder) return said;
        foreach (var name in GAME_FILES) Move(Path.Combine(folders.ConfigDir, name), Path.Combine(folders.DataDir, name), said);
        foreach (var name in LOG_FILES)
            Move(Path.Combine(folders.DataDir, "logs", name), Path.Combine(folders.StateDir, "logs", name), said);
        return said;
    }

    private static void Move(string from, string to, List<(LogLevel, string)> said)
    {
        if (!File.Exists(from)) return;
        try
        {
            if (SafeFile.MoveWhole(from, to))
            {
                said.Add((LogLevel.Info, $"Moved {from} to {to}, where this version keeps it"));
                return;
            }
            if (SameBytes(from, to))
            {
                File.Delete(from); // a move cut short after its copy was made whole
                return;
            }
            var aside = to + EARLIER_MARK + DateTime.UtcNow.ToString("yyyyMMddTHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            if (SafeFile.MoveWhole(from, aside)) said.Add((LogLevel.Warning, $"{to} exists already; the earlier {from} is kept as {aside}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            said.Add((LogLevel.Warning, $"{from} could not be moved to {to} (it stays where it is): {e.Message}"));
        }
    }

    private static bool SameBytes(string a, string b)
    {
        using var first = SafeFile.OpenRead(a);
        using var second = SafeFile.OpenRead(b);
        if (first.Length != second.Length) return false;
        Span<byte> x = stackalloc byte[4096], y = stackalloc byte[4096];
        int n;
        while ((n = first.Read(x)) > 0)
        {
            second.ReadExactly(y[..n]);
            if (!x[..n].SequenceEqual(y[..n])) return false;
        }
        return true;
    }
}
