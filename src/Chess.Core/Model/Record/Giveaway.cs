namespace Chess.Core.Model;

/// <summary>
/// Material a move hands over, read from the rules alone: the other side's best capture after it,
/// each capture followed by the exchange on its square (the least valuable piece takes first, and a
/// side stops taking when that would lose), less what the move itself took. A move that loses a
/// minor piece's worth or more this way while nothing of its side was attacked gives material away
/// for nothing: a move no player, however new to the game, makes on purpose.
/// </summary>
public static class Giveaway
{
    // Pawns by kind; the king is never taken, so its worth only orders it last among the takers.
    private static readonly int[] worth = [0, 1, 3, 3, 5, 9, 100];

    /// <summary>A knight for a pawn, a rook for a minor piece: enough to count as given away.</summary>
    public const int PIECE = 2;

    /// <summary>Material that a side's lead is decided by: 5 pawns or more.</summary>
    public const int DECISIVE_LEAD = 5;

    /// <summary>The most the side to move wins with one capture and the exchange after it; 0 with none.</summary>
    public static int BestCapture(Position position)
    {
        Span<ChessMove> legal = stackalloc ChessMove[Position.MAX_MOVES];
        int count = position.LegalMoves(legal);
        int best = 0;
        foreach (var move in legal[..count])
        {
            if (IsCapture(position, move))
            {
                best = Math.Max(best, CaptureGain(position, move));
            }
        }
        return best;
    }

    /// <summary>
    /// Nothing of the side to move is attacked: it is not in check, and the other side, were it to
    /// move now, could win less than a piece with any capture.
    /// </summary>
    public static bool IsQuiet(Position position) =>
        !position.InCheck && BestCapture(position.OnTurnOf(Position.Opponent(position.SideToMove))) < PIECE;

    /// <summary>What the move loses in pawns (negative: it wins) once the other side takes the best it can.</summary>
    public static int Loss(Position position, ChessMove move)
    {
        int taken = Taken(position, move);
        var after = position.Clone();
        after.Make(move);
        return BestCapture(after) - taken;
    }

    /// <summary>The move gives a piece or more away while nothing of its side was attacked.</summary>
    public static bool GivesAwayForNothing(Position position, ChessMove move) =>
        IsQuiet(position) && Loss(position, move) >= PIECE;

    /// <summary>
    /// The legal moves (UCI) without those that give material away for nothing; all of them where
    /// something is attacked already, or where every move would give something away.
    /// </summary>
    public static IReadOnlyList<string> SaneMoves(Position position)
    {
        Span<ChessMove> legal = stackalloc ChessMove[Position.MAX_MOVES];
        int count = position.LegalMoves(legal);
        var all = new List<string>(count);
        var sane = new List<string>(count);
        bool quiet = IsQuiet(position);
        foreach (var move in legal[..count])
        {
            all.Add(San.Uci(move));
            if (!quiet || Loss(position, move) < PIECE)
            {
                sane.Add(San.Uci(move));
            }
        }
        return sane.Count > 0 ? sane : all;
    }

    /// <summary>The side's material less the other side's, in pawns.</summary>
    public static int MaterialLead(Position position, PieceColor side)
    {
        int lead = 0;
        for (int square = 0; square < 64; square++)
        {
            sbyte code = position[square];
            if (code != 0 && Math.Abs(code) != (int)PieceKind.King)
            {
                lead += (code > 0) == (side == PieceColor.White) ? Worth(code) : -Worth(code);
            }
        }
        return lead;
    }

    // A capture that starts an exchange: what it takes less what the other side then wins back on that square.
    private static int CaptureGain(Position position, ChessMove move)
    {
        int taken = Taken(position, move);
        var undo = position.Make(move);
        int back = Exchange(position, move.To);
        position.Unmake(move, undo);
        return taken - back;
    }

    // The side to move takes on square with its least valuable piece while that gains; 0 if it stops.
    private static int Exchange(Position position, int square)
    {
        if (position[square] == 0)
        {
            return 0;
        }
        Span<ChessMove> legal = stackalloc ChessMove[Position.MAX_MOVES];
        int count = position.LegalMoves(legal);
        ChessMove? cheapest = null;
        foreach (var move in legal[..count])
        {
            if (move.To == square && (cheapest is not { } current || Cheaper(position, move, current)))
            {
                cheapest = move;
            }
        }
        return cheapest is { } take ? Math.Max(0, CaptureGain(position, take)) : 0;
    }

    // The less valuable taker first; of two promotions, the queen.
    private static bool Cheaper(Position position, ChessMove move, ChessMove than)
    {
        int a = Worth(position[move.From]), b = Worth(position[than.From]);
        return a < b || (a == b && move.Promotion > than.Promotion);
    }

    private static bool IsCapture(Position position, ChessMove move) => move.IsEnPassant || position[move.To] != 0;

    // What the move takes, a promotion counted as the pawn's gain.
    private static int Taken(Position position, ChessMove move)
    {
        int taken = move.IsEnPassant ? 1 : Worth(position[move.To]);
        return move.Promotion == PieceKind.None ? taken : taken + worth[(int)move.Promotion] - 1;
    }

    private static int Worth(sbyte code) => worth[Math.Abs(code)];
}
