using Chess.Core.Model;

// A PGN file handed to the game on its command line (as a file manager does): one of its games, replayed.
public static class PgnFile
{
    // A file manager may hand a file:// address instead of a path: the local file it names (its %xx
    // escapes undone); anything else is taken as a path as it is.
    public static string? PathOf(string? argument) =>
        argument != null && argument.StartsWith("file://", StringComparison.OrdinalIgnoreCase)
            && Uri.TryCreate(argument, UriKind.Absolute, out var uri) && uri.IsFile && (uri.Host.Length == 0 || uri.Host == "localhost")
            ? Uri.UnescapeDataString(uri.AbsolutePath)
            : argument;

    // Game `number` (1: the first; null: the last) of the file; false with a line for the user when the
    // file cannot be read or the game cannot be replayed.
    public static bool TryReadGame(string path, int? number, out PgnGame game, out int count, out string error)
    {
        game = null!;
        count = 0;
        if (!PgnDocument.TryOpen(path, out var document, out error)) return false;
        using (document)
        {
            document.Index();
            count = document.Games.Count;
            return document.TryReadGame(number ?? count, out game, out error);
        }
    }
}
