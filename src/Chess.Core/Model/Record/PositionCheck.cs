/*
 * Turns FEN text into a Position in stages, each of which can stop with an error. TryRead lets
 * BoardUtils read the board, recodes the pieces as signed numbers in a 64-cell array, and passes
 * that array with the parsed fields to Fault, which returns the first broken rule as text or null.
 * A Position is built from the fields after Fault has passed them, and then tested for a king that
 * could be captured. Nothing is shared between calls except the constant table of castling home
 * squares.
 */
using System.Globalization;

namespace Chess.Core.Model;

// Reads a six-field FEN into a Position and refuses a position that no game can reach, naming the
// fault. The engine must never see such a position: Stockfish crashes on some (an empty board,
// castling rights without their rook).
public static class PositionCheck
{
    // Under the 75-move rule no game lasts anywhere near this long.
    public const int MAX_FULLMOVE_NUMBER = 9999;

    /// <summary>
    /// The result is true with an empty error, or false with the reason in error. The caller must
    /// look at the result before using position, because the out parameter is assigned on failure
    /// too.
    /// </summary>
    public static bool TryRead(string fen, out Position position, out string error)
    {
        position = Position.Initial();
        if (!BoardUtils.TryBoardFromFEN(fen, out var board, out error))
        {
            return false;
        }
        // BoardUtils can accept a FEN with the piece placement alone, so the count is tested here,
        // before fields[1] to fields[5] are read.
        string[] fields = fen.Trim().Split(' ');
        if (fields.Length != 6)
        {
            error = $"FEN \"{Excerpt.Of(fen)}\" gives only the piece placement; a position needs all six fields (placement, side to move, castling, en passant, halfmove clock, fullmove number).";
            return false;
        }

        var cells = new sbyte[64];
        var grid = board.Squares();
        // Squares run from a1 = 0 along the ranks to h8 = 63, so square >> 3 is the rank and
        // square & 7 the file: e4 is 28, row 3, column 4.
        for (int square = 0; square < 64; square++)
        {
            if (grid[square >> 3, square & 7] is { } piece)
            {
                // The index in the string is the piece's number, pawn 1 up to king 6; the '?'
                // fills place 0, which means an empty cell. Black pieces are negated, so a black
                // rook becomes -4.
                int kind = "?PNBRQK".IndexOf(piece.Letter[0]);
                cells[square] = (sbyte)(piece.Color == 'B' ? -kind : kind);
            }
        }
        var side = fields[1] == "b" ? PieceColor.Black : PieceColor.White;
        int castling = 0;
        foreach (char letter in fields[2])
        {
            castling |= letter switch
            {
                'K' => Position.CASTLE_WHITE_KING,
                'Q' => Position.CASTLE_WHITE_QUEEN,
                'k' => Position.CASTLE_BLACK_KING,
                'q' => Position.CASTLE_BLACK_QUEEN,
                _ => 0,
            };
        }
        int enPassant = Position.SquareIndex(fields[3]);
        int halfmove = int.Parse(fields[4], NumberStyles.None, CultureInfo.InvariantCulture);
        int fullmove = int.Parse(fields[5], NumberStyles.None, CultureInfo.InvariantCulture);

        // Fault must pass first: it makes sure that each side has exactly one king before the
        // check test below runs on the built position.
        string? fault = Fault(cells, side, castling, enPassant, halfmove, fullmove);
        if (fault is not null)
        {
            error = $"FEN \"{Excerpt.Of(fen)}\": {fault}";
            return false;
        }
        position = Position.FromFields(cells, side, castling, enPassant, halfmove, fullmove);
        // The side that just moved cannot have left its own king in check, or the side to move
        // could capture it.
        if (position.IsInCheck(Position.Opponent(side)))
        {
            error = $"FEN \"{Excerpt.Of(fen)}\": {Name(Position.Opponent(side))} is in check but {Name(side)} is to move.";
            return false;
        }
        error = string.Empty;
        return true;
    }

    private static string? Fault(sbyte[] cells, PieceColor side, int castling, int enPassant, int halfmove, int fullmove)
    {
        foreach (var color in new[] { PieceColor.White, PieceColor.Black })
        {
            sbyte king = (sbyte)(color == PieceColor.White ? 6 : -6);
            int kings = cells.Count(c => c == king);
            if (kings != 1)
            {
                return kings == 0 ? $"{Name(color)} has no king." : $"{Name(color)} has {kings} kings; a side has exactly one.";
            }
        }
        if (TooManyOfAKind(cells) is { } tooMany)
        {
            return tooMany;
        }
        for (int column = 0; column < 8; column++)
        {
            // These are the two squares of the file on ranks 1 and 8: column 3 gives 3 (d1) and 59
            // (d8).
            foreach (int square in new[] { column, 56 + column })
            {
                if (Math.Abs(cells[square]) == (int)PieceKind.Pawn)
                {
                    return $"a {(cells[square] > 0 ? "white" : "black")} pawn stands on {Position.SquareName(square)}; pawns never stand on rank 1 or 8.";
                }
            }
        }
        // A right needs both its king and its rook at home; a right whose bit is not set is
        // skipped, whatever stands there.
        foreach (var (bit, letter, king, rook) in castlingHomes)
        {
            if ((castling & bit) != 0 && (cells[king.Square] != king.Code || cells[rook.Square] != rook.Code))
            {
                string color = king.Code > 0 ? "white" : "black";
                return $"castling right {letter} needs the {color} king on {Position.SquareName(king.Square)} and a {color} rook on {Position.SquareName(rook.Square)}.";
            }
        }
        if (enPassant >= 0)
        {
            bool whiteToMove = side == PieceColor.White;
            // After e2e4 Black is to move and the en passant square is e3 (20): the pawn stands on
            // 20 + 8 = 28 (e4) and came from 20 - 8 = 12 (e2). With White to move the signs are
            // reversed.
            int pawnSquare = enPassant + (whiteToMove ? -8 : 8);
            int fromSquare = enPassant + (whiteToMove ? 8 : -8);
            sbyte enemyPawn = (sbyte)(whiteToMove ? -1 : 1);
            string mover = whiteToMove ? "black" : "white";
            int rank = whiteToMove ? 6 : 3;
            // This test must come before the cell lookups: on the right rank both neighbours lie
            // inside the array, while a square such as e8 (60) would give 68.
            if (enPassant >> 3 != rank - 1)
            {
                return $"en passant square {Position.SquareName(enPassant)} cannot follow a move of {Name(Position.Opponent(side))}: with {Name(side)} to move it lies on rank {rank}.";
            }
            // The halfmove clock must be 0 because the double step was a pawn move, and a pawn
            // move resets it.
            if (cells[pawnSquare] != enemyPawn || cells[enPassant] != 0 || cells[fromSquare] != 0 || halfmove != 0)
            {
                return $"en passant square {Position.SquareName(enPassant)} has no {mover} pawn that just made a double step: that needs a {mover} pawn on "
                    + $"{Position.SquareName(pawnSquare)}, {Position.SquareName(enPassant)} and {Position.SquareName(fromSquare)} empty, and the halfmove clock at 0.";
            }
        }
        // Counts the half-moves made since move 1 with White to move: at move 3 with Black to move
        // it is 2 * 2 + 1 = 5.
        int played = 2 * (fullmove - 1) + (side == PieceColor.Black ? 1 : 0);
        if (fullmove > MAX_FULLMOVE_NUMBER)
        {
            return $"fullmove number {fullmove} is out of range (1..{MAX_FULLMOVE_NUMBER}).";
        }
        // The clock cannot exceed the half-moves played, nor the 75-move limit, so the smaller one
        // counts. The message below depends on which of the two was passed.
        int maxHalfmove = Math.Min(ChessConstants.RULE_75_MOVES_HALF_MOVES, played);
        if (halfmove > maxHalfmove)
        {
            return halfmove > ChessConstants.RULE_75_MOVES_HALF_MOVES
                ? $"halfmove clock {halfmove} is out of range (0..{ChessConstants.RULE_75_MOVES_HALF_MOVES}: the 75-move rule ends the game there)."
                : $"halfmove clock {halfmove} is more than the {played} half-moves a game has played by move {fullmove}.";
        }
        return null;
    }

    // A side starts with 8 pawns, and every piece beyond its first set (one queen, two rooks, two bishops,
    // two knights) is a promoted pawn, which is then missing from the pawns.
    private static string? TooManyOfAKind(sbyte[] cells)
    {
        foreach (var color in new[] { PieceColor.White, PieceColor.Black })
        {
            int sign = color == PieceColor.White ? 1 : -1;
            int Count(PieceKind kind) => cells.Count(c => c == sign * (int)kind);
            int pawns = Count(PieceKind.Pawn);
            if (pawns > 8)
            {
                return $"{Name(color)} has {pawns} pawns; a side has at most 8.";
            }
            // Two queens and three knights make 1 + 1 = 2 promoted pieces, which leaves room for
            // at most 6 pawns. Max keeps a missing piece from cancelling a surplus of another
            // kind.
            int promoted = Math.Max(0, Count(PieceKind.Queen) - 1) + Math.Max(0, Count(PieceKind.Rook) - 2)
                + Math.Max(0, Count(PieceKind.Bishop) - 2) + Math.Max(0, Count(PieceKind.Knight) - 2);
            if (pawns + promoted > 8)
            {
                return $"{Name(color)} has {pawns} pawns besides {promoted} promoted {(promoted == 1 ? "piece" : "pieces")}; a side has 8 pawns to promote.";
            }
        }
        return null;
    }

    private readonly record struct Home(int Square, sbyte Code);

    /// <summary>
    /// Codes follow the cell coding used above: 6 for a king, 4 for a rook, negative for Black.
    /// King and rook squares must match the numbering from a1 = 0, so e1 is 4 and h8 is 63.
    /// </summary>
    private static readonly (int Bit, char Letter, Home King, Home Rook)[] castlingHomes =
    [
        (Position.CASTLE_WHITE_KING, 'K', new Home(4, 6), new Home(7, 4)),
        (Position.CASTLE_WHITE_QUEEN, 'Q', new Home(4, 6), new Home(0, 4)),
        (Position.CASTLE_BLACK_KING, 'k', new Home(60, -6), new Home(63, -4)),
        (Position.CASTLE_BLACK_QUEEN, 'q', new Home(60, -6), new Home(56, -4)),
    ];

    private static string Name(PieceColor color) => color == PieceColor.White ? "White" : "Black";
}
