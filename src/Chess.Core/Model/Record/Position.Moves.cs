/*
 * Generates the moves of a Position and answers attack queries from its cells, side to move,
 * castling rights and en passant square. LegalMoves and HasAnyLegalMove let PseudoLegalMoves fill
 * a span and then test candidates with IsLegal, which plays a move with Make, looks at the king
 * and takes it back with Unmake. The generating helpers pass a running count along: they write at
 * that index and return the new count, which the caller must store. Knight, king and sliding
 * moves, like IsAttacked, read tables of target squares that are built once, when the class is
 * initialised.
 */
namespace Chess.Core.Model;

// Move generation: pseudo-legal moves square by square (a1 to h8), kept when the mover's king is
// not attacked afterwards. Castling needs the right, empty squares between king and rook, and
// the king's square, the square it crosses and its target unattacked.
public sealed partial class Position
{
    // Enough for any position (the known maximum is 218).
    public const int MAX_MOVES = 256;

    /// <summary>
    /// Steps are kept as row and column pairs, not as index offsets, so that Targets can see when
    /// one leaves the board.
    /// </summary>
    private static readonly (int Row, int Column)[] knightSteps = [(1, 2), (2, 1), (2, -1), (1, -2), (-1, -2), (-2, -1), (-2, 1), (-1, 2)];
    private static readonly (int Row, int Column)[] kingSteps = [(1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1)];
    /// <summary>
    /// The order here and in diagonal fixes the direction numbers of rays: SlideMoves and
    /// IsAttacked tell rook lines from bishop lines by index alone.
    /// </summary>
    private static readonly (int Row, int Column)[] straight = [(1, 0), (0, 1), (-1, 0), (0, -1)];
    private static readonly (int Row, int Column)[] diagonal = [(1, 1), (-1, 1), (-1, -1), (1, -1)];

    /// <summary>
    /// Static initialisers run in textual order, so this table, kingTargets and rays must stay
    /// below the step arrays they read; above them they would find null.
    /// </summary>
    private static readonly byte[][] knightTargets = Targets(knightSteps);
    private static readonly byte[][] kingTargets = Targets(kingSteps);

    // rays[square * 8 + direction]: the squares outward from square, nearest first;
    // directions 0..3 straight, 4..7 diagonal.
    private static readonly byte[][] rays = BuildRays();

    // Writes the legal moves into buffer (at least MAX_MOVES long) and returns their number.
    public int LegalMoves(Span<ChessMove> buffer)
    {
        int count = PseudoLegalMoves(buffer);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (IsLegal(buffer[i]))
            {
                // Compacts in place: kept never exceeds i, so a write cannot overwrite a candidate
                // that is still to be tested. Entries from kept onward are leftovers and not legal
                // moves.
                buffer[kept++] = buffer[i];
            }
        }
        return kept;
    }

    /// <summary>
    /// Stops at the first legal move, so it is cheaper than LegalMoves when only mate or stalemate
    /// is in question. False means either of them; InCheck tells which.
    /// </summary>
    public bool HasAnyLegalMove()
    {
        Span<ChessMove> buffer = stackalloc ChessMove[MAX_MOVES];
        int count = PseudoLegalMoves(buffer);
        for (int i = 0; i < count; i++)
        {
            if (IsLegal(buffer[i]))
            {
                return true;
            }
        }
        return false;
    }

    // For a pseudo-legal move: the mover's king is safe afterwards.
    public bool IsLegal(ChessMove move)
    {
        // Read before Make, which hands the turn to the opponent; afterwards SideToMove would name
        // the wrong king.
        PieceColor mover = SideToMove;
        var undo = Make(move);
        bool legal = !IsInCheck(mover);
        // Must run on every path after Make, because the callers go on testing moves on this same
        // position. The position is changed for a moment, even though the method reads like a
        // query.
        Unmake(move, undo);
        return legal;
    }

    // Whether a piece of color attacks square.
    public bool IsAttacked(int square, PieceColor color)
    {
        // Searches outward from the square for an attacker instead of generating the attacker's
        // moves. Whose turn it is, pins and whatever stands on the square itself play no part. For
        // White attacking e4 (28, row 3, column 4) the pawn cells are 19 (d3) and 21 (f3).
        int sign = color == PieceColor.White ? 1 : -1;
        int row = square >> 3, column = square & 7;
        // A white pawn attacks from the row below.
        int pawnRow = row - sign;
        // As uint, -1 becomes a huge number, so one comparison rejects rows below 0 and above 7.
        if ((uint)pawnRow < 8)
        {
            sbyte pawn = (sbyte)sign;
            if (column > 0 && cells[pawnRow * 8 + column - 1] == pawn)
            {
                return true;
            }
            if (column < 7 && cells[pawnRow * 8 + column + 1] == pawn)
            {
                return true;
            }
        }
        sbyte knight = (sbyte)(sign * (int)PieceKind.Knight);
        foreach (byte from in knightTargets[square])
        {
            if (cells[from] == knight)
            {
                return true;
            }
        }
        sbyte king = (sbyte)(sign * (int)PieceKind.King);
        foreach (byte from in kingTargets[square])
        {
            if (cells[from] == king)
            {
                return true;
            }
        }
        sbyte queen = (sbyte)(sign * (int)PieceKind.Queen);
        sbyte rook = (sbyte)(sign * (int)PieceKind.Rook);
        sbyte bishop = (sbyte)(sign * (int)PieceKind.Bishop);
        for (int direction = 0; direction < 8; direction++)
        {
            // Directions 0 to 3 can hold a rook attacker and 4 to 7 a bishop; the queen counts on
            // both.
            sbyte slider = direction < 4 ? rook : bishop;
            foreach (byte from in rays[square * 8 + direction])
            {
                sbyte code = cells[from];
                if (code == 0)
                {
                    continue;
                }
                if (code == slider || code == queen)
                {
                    return true;
                }
                // The nearest piece on the ray blocks everything behind it, whichever colour it
                // has.
                break;
            }
        }
        return false;
    }

    private int PseudoLegalMoves(Span<ChessMove> buffer)
    {
        int count = 0;
        int sign = SideToMove == PieceColor.White ? 1 : -1;
        for (int square = 0; square < 64; square++)
        {
            // Multiplying by sign makes the mover's pieces positive and the opponent's negative
            // for either colour, so the result can be cast to PieceKind and one set of helpers
            // serves both sides.
            int code = cells[square] * sign;
            if (code <= 0)
            {
                continue;
            }
            switch ((PieceKind)code)
            {
                case PieceKind.Pawn:
                    count = PawnMoves(square, sign, buffer, count);
                    break;
                case PieceKind.Knight:
                    count = StepMoves(square, knightTargets[square], sign, buffer, count);
                    break;
                case PieceKind.King:
                    count = StepMoves(square, kingTargets[square], sign, buffer, count);
                    count = CastlingMoves(square, buffer, count);
                    break;
                case PieceKind.Bishop:
                    count = SlideMoves(square, 4, 8, sign, buffer, count);
                    break;
                case PieceKind.Rook:
                    count = SlideMoves(square, 0, 4, sign, buffer, count);
                    break;
                case PieceKind.Queen:
                    count = SlideMoves(square, 0, 8, sign, buffer, count);
                    break;
            }
        }
        return count;
    }

    private int PawnMoves(int square, int sign, Span<ChessMove> buffer, int count)
    {
        int row = square >> 3, column = square & 7;
        // A pawn must not stand on its last row: forward would then lie outside the board and the
        // read of cells would throw.
        int forward = square + 8 * sign;
        int lastRow = sign > 0 ? 7 : 0;
        int startRow = sign > 0 ? 1 : 6;
        if (cells[forward] == 0)
        {
            count = AddPawnMove(square, forward, lastRow, MoveFlags.None, buffer, count);
            int twoAhead = forward + 8 * sign;
            // Nested in the test of forward, since a double step may not jump over a piece. The
            // row is compared first, which keeps twoAhead from being read when it is off the
            // board.
            if (row == startRow && cells[twoAhead] == 0)
            {
                buffer[count++] = new ChessMove((byte)square, (byte)twoAhead, PieceKind.None, MoveFlags.DoubleStep);
            }
        }
        for (int side = -1; side <= 1; side += 2)
        {
            int targetColumn = column + side;
            if ((uint)targetColumn >= 8)
            {
                // Without this skip a capture would wrap round the edge: from a2 (8), forward is
                // 16 and side -1 would give 15, which is h2.
                continue;
            }
            int target = forward + side;
            if (cells[target] * sign < 0)
            {
                count = AddPawnMove(square, target, lastRow, MoveFlags.None, buffer, count);
            }
            else if (target == EnPassantSquare)
            {
                buffer[count++] = new ChessMove((byte)square, (byte)target, PieceKind.None, MoveFlags.EnPassant);
            }
        }
        return count;
    }

    /// <summary>
    /// Adds one move, or four when the target is on the last row, one for each piece the pawn can
    /// become. For a white pawn going from 52 to 60, 60 &gt;&gt; 3 is 7, so four entries are
    /// written.
    /// </summary>
    private static int AddPawnMove(int from, int to, int lastRow, MoveFlags flags, Span<ChessMove> buffer, int count)
    {
        if (to >> 3 != lastRow)
        {
            buffer[count++] = new ChessMove((byte)from, (byte)to, PieceKind.None, flags);
            return count;
        }
        buffer[count++] = new ChessMove((byte)from, (byte)to, PieceKind.Queen, flags);
        buffer[count++] = new ChessMove((byte)from, (byte)to, PieceKind.Rook, flags);
        buffer[count++] = new ChessMove((byte)from, (byte)to, PieceKind.Bishop, flags);
        buffer[count++] = new ChessMove((byte)from, (byte)to, PieceKind.Knight, flags);
        return count;
    }

    private int StepMoves(int square, byte[] targets, int sign, Span<ChessMove> buffer, int count)
    {
        foreach (byte target in targets)
        {
            // Zero is an empty square and a negative product an enemy piece; only the mover's own
            // pieces block a step.
            if (cells[target] * sign <= 0)
            {
                buffer[count++] = new ChessMove((byte)square, target);
            }
        }
        return count;
    }

    private int SlideMoves(int square, int firstDirection, int endDirection, int sign, Span<ChessMove> buffer, int count)
    {
        for (int direction = firstDirection; direction < endDirection; direction++)
        {
            foreach (byte target in rays[square * 8 + direction])
            {
                int code = cells[target] * sign;
                if (code > 0)
                {
                    break;
                }
                buffer[count++] = new ChessMove((byte)square, target);
                // The capture has already been written above; the slider cannot pass the piece it
                // takes.
                if (code < 0)
                {
                    break;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// Does not look for the rook but relies on CastlingRights, from which Make removes a right
    /// once the king or rook leaves home or the rook is taken there. The crossed square has to be
    /// tested here, because IsLegal sees only the king's final square.
    /// </summary>
    private int CastlingMoves(int square, Span<ChessMove> buffer, int count)
    {
        bool white = SideToMove == PieceColor.White;
        int home = white ? 4 : 60;
        if (square != home)
        {
            return count;
        }
        PieceColor enemy = Opponent(SideToMove);
        int kingSide = white ? CASTLE_WHITE_KING : CASTLE_BLACK_KING;
        int queenSide = white ? CASTLE_WHITE_QUEEN : CASTLE_BLACK_QUEEN;
        if ((CastlingRights & kingSide) != 0 && cells[home + 1] == 0 && cells[home + 2] == 0
            && !IsAttacked(home, enemy) && !IsAttacked(home + 1, enemy) && !IsAttacked(home + 2, enemy))
        {
            buffer[count++] = new ChessMove((byte)home, (byte)(home + 2), PieceKind.None, MoveFlags.Castling);
        }
        // Three squares must be empty but only two of them unattacked: the rook passes home - 3
        // (b1 or b8), the king does not.
        if ((CastlingRights & queenSide) != 0 && cells[home - 1] == 0 && cells[home - 2] == 0 && cells[home - 3] == 0
            && !IsAttacked(home, enemy) && !IsAttacked(home - 1, enemy) && !IsAttacked(home - 2, enemy))
        {
            buffer[count++] = new ChessMove((byte)home, (byte)(home - 2), PieceKind.None, MoveFlags.Castling);
        }
        return count;
    }

    /// <summary>
    /// Row and column are checked separately, so a step off one edge cannot reappear on the other.
    /// For a knight on a1 only (1, 2) and (2, 1) stay on the board, giving 10 and 17.
    /// </summary>
    private static byte[][] Targets((int Row, int Column)[] steps)
    {
        var table = new byte[64][];
        for (int square = 0; square < 64; square++)
        {
            var list = new List<byte>(8);
            foreach (var (dr, dc) in steps)
            {
                int r = (square >> 3) + dr, c = (square & 7) + dc;
                if ((uint)r < 8 && (uint)c < 8)
                {
                    list.Add((byte)(r * 8 + c));
                }
            }
            table[square] = list.ToArray();
        }
        return table;
    }

    private static byte[][] BuildRays()
    {
        var directions = straight.Concat(diagonal).ToArray();
        var table = new byte[64 * 8][];
        for (int square = 0; square < 64; square++)
        {
            for (int d = 0; d < 8; d++)
            {
                var list = new List<byte>(7);
                int r = (square >> 3) + directions[d].Row, c = (square & 7) + directions[d].Column;
                // Walks until the edge, so the squares come out nearest first, as blocking
                // requires. From a1, direction 0 gives 8, 16 up to 56 and direction 4 gives 9, 18
                // up to 63; direction 2 leaves the board at once and yields an empty array, which
                // callers simply loop over.
                while ((uint)r < 8 && (uint)c < 8)
                {
                    list.Add((byte)(r * 8 + c));
                    r += directions[d].Row;
                    c += directions[d].Column;
                }
                table[square * 8 + d] = list.ToArray();
            }
        }
        return table;
    }
}
