using Chess.Core.Model;

// A PGN file handed to the game on its command line (as a file manager does): its last game, replayed.
public static class PgnFile
{
    // A file manager may hand a file:// address instead of a path: the local file it names (its %xx
    // escapes undone); anything else is taken as a path as it is.
    public static string? PathOf(string? argument) =>
        argument != null && argument.StartsWith("file://", StringComparison.OrdinalIgnoreCase)
            && Uri.TryCreate(argument, UriKind.Absolute, out var uri) && uri.IsFile && (uri.Host.Length == 0 || uri.Host == "localhost")
            ? Uri.UnescapeDataString(uri.AbsolutePath)
            : argument;

    // False with a line for the user when the file cannot be read or its game cannot be replayed.
    public static bool TryReadLastGame(string path, out GameRecord record, out string error)
    {
        record = GameRecord.NewGame();
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                error = $"{path}: is a folder, not a PGN file.";
                return false;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? $"{path}: no such file." : $"{path}: cannot be read ({e.Message}).";
            return false;
        }

        var games = Pgn.Read(text);
        if (games.Count == 0)
        {
            error = $"{path}: no game in it.";
            return false;
        }
        var game = games[^1];
        if (game.Error is { } fault)
        {
            error = games.Count == 1 ? $"{path}: {fault}" : $"{path}: game {games.Count} of {games.Count}, {fault}";
            return false;
        }
        record = game.Record;
        error = string.Empty;
        return true;
    }
}
