namespace Chess.Core.Model;

/// <summary>
/// Finds what went wrong with a move from the rules alone, once the engine has given its line: the
/// first kind that fits, from the gravest (a mate) to the plainest (pawns of evaluation lost).
/// </summary>
public static class MistakeExplainer
{
    // Material by kind; the king counts only as what a pin or skewer holds.
    private static readonly int[] material = [0, 1, 3, 3, 5, 9, 0];
    private const int KING_WEIGHT = 100;

    /// <summary>The explanation, or null when the position or the move cannot be read.</summary>
    public static MistakeExplanation? Explain(MistakeFacts facts)
    {
        if (!PositionCheck.TryRead(facts.Fen, out var before, out _) || !TryFind(before, facts.Played, out var played)) return null;
        var mover = before.SideToMove;
        if (facts.MateAfter is < 0 and var allowed) return new(MistakeKind.MateAllowed, Count: -allowed);
        if (facts.MateBefore is > 0 and var had)
        {
            return had == 1 && facts.Best is { } best && TryFind(before, best, out var mate)
                ? new(MistakeKind.MateMissed, Move: SanOf(before, mate))
                : new(MistakeKind.MateMissed, Count: had);
        }

        var afterPlayed = before.Clone();
        afterPlayed.Make(played);
        var line = ReadLine(afterPlayed, facts.Refutation);
        var found = FromReply(before, played, afterPlayed, line, mover)
            ?? PromotionIn(afterPlayed, line);
        if (found != null) return found;

        int lost = MaterialLost(before, played, line, mover);
        return lost >= 1
            ? new(MistakeKind.MaterialLost, Count: lost)
            : new(MistakeKind.EvaluationLost, PawnsBefore: facts.PawnsBefore, PawnsAfter: facts.PawnsAfter);
    }

    // What the opponent's first reply shows: a piece taken for free, a bad trade, a fork, a pin or skewer.
    private static MistakeExplanation? FromReply(Position before, ChessMove played, Position afterPlayed, List<ChessMove> line, PieceColor mover)
    {
        if (line.Count == 0) return null;
        var reply = line[0];
        if (reply.Promotion != PieceKind.None) return new(MistakeKind.PromotionAllowed, Square: Position.SquareName(reply.To));
        sbyte taken = afterPlayed[reply.To];
        if (taken != 0 && !reply.IsEnPassant)
        {
            sbyte gained = before[played.To];
            if (gained != 0 && reply.To == played.To && Value(taken) > Value(gained))
            {
                return new(MistakeKind.LosingTrade, Kind(taken), Position.SquareName(reply.To), Kind(gained));
            }
            if (!afterPlayed.IsAttacked(reply.To, mover)) return new(MistakeKind.Hanging, Kind(taken), Position.SquareName(reply.To));
        }
        var afterReply = afterPlayed.Clone();
        afterReply.Make(reply);
        return Fork(afterReply, reply.To, mover) ?? PinOrSkewer(afterReply, reply.To, mover);
    }

    // A promotion anywhere in the opponent's part of the line.
    private static MistakeExplanation? PromotionIn(Position afterPlayed, List<ChessMove> line)
    {
        for (int i = 0; i < line.Count; i += 2)
        {
            if (line[i].Promotion != PieceKind.None) return new(MistakeKind.PromotionAllowed, Square: Position.SquareName(line[i].To));
        }
        return null;
    }

    // The piece that moved attacks two of the mover's pieces worth more than itself, or the king and one more.
    private static MistakeExplanation? Fork(Position position, int attacker, PieceColor mover)
    {
        int value = Value(position[attacker]);
        int targets = 0;
        for (int square = 0; square < 64; square++)
        {
            sbyte code = position[square];
            if (code == 0 || ColorOf(code) != mover || !Attacks(position, attacker, square)) continue;
            if (Kind(code) == PieceKind.King || Value(code) > value || !position.IsAttacked(square, mover)) targets++;
        }
        return targets >= 2 ? new(MistakeKind.Fork, Kind(position[attacker]), Position.SquareName(attacker)) : null;
    }

    // A line piece that attacks one of the mover's pieces with a dearer one behind it (a pin) or a
    // cheaper one of at least a minor piece's worth (a skewer).
    private static MistakeExplanation? PinOrSkewer(Position position, int attacker, PieceColor mover)
    {
        var kind = Kind(position[attacker]);
        if (kind is not (PieceKind.Bishop or PieceKind.Rook or PieceKind.Queen)) return null;
        foreach (var (rowStep, columnStep) in Directions(kind))
        {
            int front = NextPiece(position, attacker, rowStep, columnStep);
            if (front < 0 || ColorOf(position[front]) != mover) continue;
            int behind = NextPiece(position, front, rowStep, columnStep);
            if (behind < 0 || ColorOf(position[behind]) != mover) continue;
            int frontWeight = Weight(position[front]), behindWeight = Weight(position[behind]);
            if (behindWeight > frontWeight && frontWeight > 0)
            {
                return new(MistakeKind.Pin, Kind(position[front]), Position.SquareName(front));
            }
            if (frontWeight > behindWeight && Value(position[behind]) >= 3)
            {
                return new(MistakeKind.Skewer, Kind(position[front]), Position.SquareName(front));
            }
        }
        return null;
    }

    private static int MaterialLost(Position before, ChessMove played, List<ChessMove> line, PieceColor mover)
    {
        var position = before.Clone();
        int start = Balance(position, mover);
        position.Make(played);
        foreach (var move in line) position.Make(move);
        return start - Balance(position, mover);
    }

    private static int Balance(Position position, PieceColor side)
    {
        int sum = 0;
        for (int square = 0; square < 64; square++)
        {
            sbyte code = position[square];
            if (code != 0) sum += ColorOf(code) == side ? Value(code) : -Value(code);
        }
        return sum;
    }

    // The line's moves as long as each is legal where it stands.
    private static List<ChessMove> ReadLine(Position start, IReadOnlyList<string> moves)
    {
        var line = new List<ChessMove>();
        var position = start.Clone();
        foreach (var text in moves)
        {
            if (!TryFind(position, text, out var move)) break;
            line.Add(move);
            position.Make(move);
        }
        return line;
    }

    private static bool TryFind(Position position, string uci, out ChessMove move)
    {
        Span<ChessMove> legal = stackalloc ChessMove[Position.MAX_MOVES];
        int count = position.LegalMoves(legal);
        foreach (var candidate in legal[..count])
        {
            if (string.Equals(San.Uci(candidate), uci, StringComparison.OrdinalIgnoreCase))
            {
                move = candidate;
                return true;
            }
        }
        move = default;
        return false;
    }

    private static string SanOf(Position position, ChessMove move)
    {
        Span<ChessMove> legal = stackalloc ChessMove[Position.MAX_MOVES];
        int count = position.LegalMoves(legal);
        return San.Write(position, move, legal[..count]);
    }

    // Whether the piece on from attacks square, by its own way of moving (pawns diagonally forward).
    private static bool Attacks(Position position, int from, int square)
    {
        sbyte code = position[from];
        int rows = (square >> 3) - (from >> 3), columns = (square & 7) - (from & 7);
        switch (Kind(code))
        {
            case PieceKind.Pawn:
                return Math.Abs(columns) == 1 && rows == (code > 0 ? 1 : -1);
            case PieceKind.Knight:
                return Math.Abs(rows * columns) == 2;
            case PieceKind.King:
                return Math.Max(Math.Abs(rows), Math.Abs(columns)) == 1;
            default:
                foreach (var (rowStep, columnStep) in Directions(Kind(code)))
                {
                    if (NextPiece(position, from, rowStep, columnStep) == square) return true;
                }
                return false;
        }
    }

    private static readonly (int, int)[] straightSteps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
    private static readonly (int, int)[] diagonalSteps = [(1, 1), (1, -1), (-1, 1), (-1, -1)];
    private static readonly (int, int)[] allSteps = [.. straightSteps, .. diagonalSteps];

    private static (int, int)[] Directions(PieceKind kind) => kind switch
    {
        PieceKind.Rook => straightSteps,
        PieceKind.Bishop => diagonalSteps,
        PieceKind.Queen => allSteps,
        _ => [],
    };

    // The first occupied square from `from` in the direction, or -1.
    private static int NextPiece(Position position, int from, int rowStep, int columnStep)
    {
        int row = (from >> 3) + rowStep, column = (from & 7) + columnStep;
        for (; (uint)row < 8 && (uint)column < 8; row += rowStep, column += columnStep)
        {
            if (position[row * 8 + column] != 0) return row * 8 + column;
        }
        return -1;
    }

    private static PieceKind Kind(sbyte code) => (PieceKind)Math.Abs(code);

    private static PieceColor ColorOf(sbyte code) => code > 0 ? PieceColor.White : PieceColor.Black;

    private static int Value(sbyte code) => material[Math.Abs(code)];

    private static int Weight(sbyte code) => Kind(code) == PieceKind.King ? KING_WEIGHT : Value(code);
}
