using Chess.Core.Model;
using Platform;

/// <summary>
/// A PGN file of puzzles: its first game sets up a position of its own ([FEN]) and has moves, and is not
/// one of our exercises. Such a file opened is offered for practice before it is listed as games.
/// </summary>
public static class PuzzleFile
{
    // The first game is looked for in the file's first bytes, so a large file is not read for it.
    private const int HEAD_BYTES = 64 * 1024;

    public static bool FirstGameIsPuzzle(string path)
    {
        string head;
        try
        {
            using var stream = SafeFile.OpenRead(path);
            var bytes = new byte[HEAD_BYTES];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            head = System.Text.Encoding.UTF8.GetString(bytes, 0, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        var games = Pgn.Read(head);
        return games.Count > 0 && IsPuzzle(games[0]);
    }

    public static bool IsPuzzle(PgnGame game) =>
        game.Error == null && game.Tags[PgnTags.FEN] != null && game.Record.Moves.Count > 0 && game.Tags[ExercisePgn.MISTAKE] == null;

    /// <summary>The puzzles of an indexed document, due today; a game that is none is left out with a log line.</summary>
    public static IReadOnlyList<Exercise> Read(PgnDocument document, DateOnly today)
    {
        var games = new List<PgnGame>();
        for (int number = 1; number <= document.Games.Count; number++)
        {
            if (document.TryReadGame(number, out var game, out var error)) games.Add(game);
            else Log.Warning("Puzzles: " + error);
        }
        var (puzzles, problems) = PuzzlePgn.Of(games, today);
        foreach (var problem in problems) Log.Warning($"Puzzles: {document.Path}, {problem}");
        return puzzles;
    }

    /// <summary>The offer's two rows: practise the puzzles, or open the file's games as games.</summary>
    public sealed class Offer(string practise, string openAsGames, string status) : IPickerSource
    {
        public const int PRACTISE = 0, OPEN_AS_GAMES = 1;

        public IReadOnlyList<int> Matching(string typed) => [PRACTISE, OPEN_AS_GAMES];
        public string RowText(int item) => item == PRACTISE ? practise : openAsGames;
        public string Status => status;
        public int Version => 0;
    }
}
