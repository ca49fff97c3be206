using Chess.Core.Model;

// A PGN file handed to the game on its command line (as a file manager does): its last game, replayed.
public static class PgnFile
{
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

        if (Excerpt.LooksBinary(text, out int at))
        {
            error = $"{path}: not a PGN file (binary data at character {at + 1}).";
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
