namespace Chess.Core.Model;

// The computer's first moves from a book of main lines. Of the book's moves in the game's position
// only the legal ones count, and of those the main lines: a weight at least MAIN_LINE_SHARE of the
// best one's, so a move the book knows from a handful of games is never played. One is drawn with
// chances by weight, so the same position is not always answered the same way.
//
//   var book = new OpeningBook(polyglotBook);
//   string? move = book.Choose(record, random);   // UCI, or null: out of book, search as usual
public sealed class OpeningBook
{
    public const double MAIN_LINE_SHARE = 0.1;

    private readonly PolyglotBook book;

    public OpeningBook(PolyglotBook book) => this.book = book;

    public string Path => book.Path;

    // The main-line moves of the position in UCI with their weights, the heaviest first.
    public IReadOnlyList<(string Move, int Weight)> MainLines(GameRecord record)
    {
        if (PolyglotKey.Of(record.Fen) is not { } key)
        {
            return [];
        }
        var legal = record.LegalMoves();
        var moves = book.Entries(key)
            .Select(entry => (Move: Uci(record, entry.Move), entry.Weight))
            .Where(entry => entry.Weight > 0 && legal.Contains(entry.Move))
            .GroupBy(entry => entry.Move)
            .Select(group => (Move: group.Key, Weight: group.Max(entry => entry.Weight)))
            .OrderByDescending(entry => entry.Weight)
            .ToList();
        if (moves.Count == 0)
        {
            return moves;
        }
        int least = (int)Math.Ceiling(moves[0].Weight * MAIN_LINE_SHARE);
        return moves.Where(entry => entry.Weight >= least).ToList();
    }

    // A main-line move drawn by weight, or null when the book has none for the position.
    public string? Choose(GameRecord record, Random random)
    {
        var moves = MainLines(record);
        if (moves.Count == 0)
        {
            return null;
        }
        int draw = random.Next(moves.Sum(entry => entry.Weight));
        foreach (var (move, weight) in moves)
        {
            draw -= weight;
            if (draw < 0)
            {
                return move;
            }
        }
        return moves[^1].Move;
    }

    // The book writes castling as the king taking its rook; the record, as the king's two steps.
    private static string Uci(GameRecord record, string move)
    {
        if (move.Length == 4 && record.PieceAt(move[..2]) is 'K' or 'k' && move[..2] is "e1" or "e8")
        {
            return move[2..] switch
            {
                "h1" => "e1g1",
                "a1" => "e1c1",
                "h8" => "e8g8",
                "a8" => "e8c8",
                _ => move,
            };
        }
        return move;
    }
}
