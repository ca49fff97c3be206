using System.Text;

namespace Chess.Core.Model;

// A complete chess position kept for speed: 64 cells of piece codes (+kind White, -kind Black),
// side to move, castling rights, en passant square, the two counters and a Zobrist key.
// Make and Unmake are exact inverses and allocate nothing, so a game record can play and take
// back thousands of moves. The en passant square is kept only when a pawn of the side to move
// stands beside the pawn that double-stepped, the way the engine writes its FEN.
public sealed partial class Position
{
    public const int CASTLE_WHITE_KING = 1;
    public const int CASTLE_WHITE_QUEEN = 2;
    public const int CASTLE_BLACK_KING = 4;
    public const int CASTLE_BLACK_QUEEN = 8;

    private readonly sbyte[] cells = new sbyte[64];
    private readonly int[] kingSquare = [-1, -1];

    public PieceColor SideToMove { get; private set; }

    // Bits of the CASTLE_ constants.
    public int CastlingRights { get; private set; }

    // Square index, or -1.
    public int EnPassantSquare { get; private set; } = -1;

    public int HalfmoveClock { get; private set; }

    public int FullmoveNumber { get; private set; } = 1;

    // Pieces, side to move and castling rights; the en passant file is added by Key.
    private ulong baseKey;

    private Position()
    {
    }

    // What Unmake needs to restore a Make exactly.
    public readonly record struct Undo(sbyte Captured, int CastlingRights, int EnPassantSquare, int HalfmoveClock, ulong BaseKey);

    // Same placement, side to move, castling rights and en passant capture possibility give the same key.
    public ulong Key => EnPassantCapturePossible() ? baseKey ^ Zobrist.EnPassant[EnPassantSquare & 7] : baseKey;

    public sbyte this[int square] => cells[square];

    public static Position Initial()
    {
        var position = new Position();
        ReadOnlySpan<PieceKind> back = [PieceKind.Rook, PieceKind.Knight, PieceKind.Bishop, PieceKind.Queen, PieceKind.King, PieceKind.Bishop, PieceKind.Knight, PieceKind.Rook];
        for (int column = 0; column < 8; column++)
        {
            position.cells[column] = (sbyte)back[column];
            position.cells[8 + column] = (sbyte)PieceKind.Pawn;
            position.cells[48 + column] = (sbyte)-(sbyte)PieceKind.Pawn;
            position.cells[56 + column] = (sbyte)-(sbyte)back[column];
        }
        position.CastlingRights = 15;
        position.Refresh();
        return position;
    }

    // Fields are taken as given; PositionCheck judges whether a game can reach them.
    internal static Position FromFields(sbyte[] placement, PieceColor side, int castling, int enPassant, int halfmove, int fullmove)
    {
        var position = new Position { SideToMove = side, CastlingRights = castling, HalfmoveClock = halfmove, FullmoveNumber = fullmove };
        placement.CopyTo(position.cells, 0);
        position.EnPassantSquare = enPassant >= 0 && position.PawnBesideDoubleStep(enPassant) ? enPassant : -1;
        position.Refresh();
        return position;
    }

    public Position Clone()
    {
        var copy = new Position
        {
            SideToMove = SideToMove,
            CastlingRights = CastlingRights,
            EnPassantSquare = EnPassantSquare,
            HalfmoveClock = HalfmoveClock,
            FullmoveNumber = FullmoveNumber,
            baseKey = baseKey,
        };
        cells.CopyTo(copy.cells, 0);
        kingSquare.CopyTo(copy.kingSquare, 0);
        return copy;
    }

    public int KingSquare(PieceColor color) => kingSquare[(int)color];

    // A copy with color to move and no en passant square: the moves color would have on its turn.
    internal Position OnTurnOf(PieceColor color)
    {
        var copy = Clone();
        if (color != SideToMove)
        {
            copy.SideToMove = color;
            copy.EnPassantSquare = -1;
            copy.baseKey ^= Zobrist.BlackToMove;
        }
        return copy;
    }

    public bool InCheck => IsInCheck(SideToMove);

    public bool IsInCheck(PieceColor color)
    {
        int king = kingSquare[(int)color];
        return king >= 0 && IsAttacked(king, Opponent(color));
    }

    public Undo Make(ChessMove move)
    {
        bool white = SideToMove == PieceColor.White;
        sbyte piece = cells[move.From];
        // En passant takes the pawn beside the origin, not on the target.
        int takenSquare = move.IsEnPassant ? move.To + (white ? -8 : 8) : move.To;
        sbyte captured = cells[takenSquare];
        var undo = new Undo(captured, CastlingRights, EnPassantSquare, HalfmoveClock, baseKey);

        SetCell(move.From, 0);
        SetCell(takenSquare, 0);
        SetCell(move.To, move.Promotion != PieceKind.None ? (sbyte)(white ? (sbyte)move.Promotion : -(sbyte)move.Promotion) : piece);
        if (move.IsCastling)
        {
            bool kingSide = move.To > move.From;
            int rookFrom = kingSide ? move.From + 3 : move.From - 4;
            int rookTo = kingSide ? move.From + 1 : move.From - 1;
            SetCell(rookTo, cells[rookFrom]);
            SetCell(rookFrom, 0);
        }
        if (Math.Abs(piece) == (sbyte)PieceKind.King)
        {
            kingSquare[(int)SideToMove] = move.To;
        }

        baseKey ^= Zobrist.Castling[CastlingRights];
        CastlingRights &= castlingKept[move.From] & castlingKept[move.To];
        baseKey ^= Zobrist.Castling[CastlingRights];

        bool pawn = Math.Abs(piece) == (sbyte)PieceKind.Pawn;
        HalfmoveClock = pawn || captured != 0 ? 0 : HalfmoveClock + 1;
        if (!white)
        {
            FullmoveNumber++;
        }
        SideToMove = Opponent(SideToMove);
        baseKey ^= Zobrist.BlackToMove;
        EnPassantSquare = -1;
        if (pawn && Math.Abs(move.To - move.From) == 16)
        {
            int skipped = (move.From + move.To) / 2;
            if (PawnBesideDoubleStep(skipped))
            {
                EnPassantSquare = skipped;
            }
        }
        return undo;
    }

    public void Unmake(ChessMove move, Undo undo)
    {
        SideToMove = Opponent(SideToMove);
        bool white = SideToMove == PieceColor.White;
        if (!white)
        {
            FullmoveNumber--;
        }
        sbyte piece = move.Promotion != PieceKind.None ? (sbyte)(white ? 1 : -1) : cells[move.To];
        cells[move.From] = piece;
        if (move.IsEnPassant)
        {
            cells[move.To] = 0;
            cells[move.To + (white ? -8 : 8)] = undo.Captured;
        }
        else
        {
            cells[move.To] = undo.Captured;
        }
        if (move.IsCastling)
        {
            bool kingSide = move.To > move.From;
            int rookFrom = kingSide ? move.From + 3 : move.From - 4;
            int rookTo = kingSide ? move.From + 1 : move.From - 1;
            cells[rookFrom] = cells[rookTo];
            cells[rookTo] = 0;
        }
        if (Math.Abs(piece) == (sbyte)PieceKind.King)
        {
            kingSquare[(int)SideToMove] = move.From;
        }
        CastlingRights = undo.CastlingRights;
        EnPassantSquare = undo.EnPassantSquare;
        HalfmoveClock = undo.HalfmoveClock;
        baseKey = undo.BaseKey;
    }

    // The six FEN fields.
    public string Fen()
    {
        var text = new StringBuilder(90);
        AppendPlacement(text);
        text.Append(SideToMove == PieceColor.White ? " w " : " b ");
        text.Append(CastlingText());
        text.Append(' ');
        text.Append(EnPassantSquare < 0 ? "-" : SquareName(EnPassantSquare));
        text.Append(' ').Append(HalfmoveClock).Append(' ').Append(FullmoveNumber);
        return text.ToString();
    }

    public string Placement()
    {
        var text = new StringBuilder(71);
        AppendPlacement(text);
        return text.ToString();
    }

    public string CastlingText()
    {
        if (CastlingRights == 0)
        {
            return ChessConstants.CASTLING_NONE;
        }
        return castlingTexts[CastlingRights];
    }

    // Neither side keeps more than a king with one bishop, one knight or two knights.
    public bool IsInsufficientMaterial() => IsInsufficientMaterial(PieceColor.White) && IsInsufficientMaterial(PieceColor.Black);

    // No series of legal moves can mate: kings alone, or with one knight or bishop between them, or with
    // bishops only, all on squares of one colour. (The game's insufficient material also counts two
    // knights, which can mate only with the other side's help.)
    public bool IsDeadPosition()
    {
        int minors = 0, lightBishops = 0, darkBishops = 0;
        for (int square = 0; square < 64; square++)
        {
            switch ((PieceKind)Math.Abs(cells[square]))
            {
                case PieceKind.Knight: minors++; break;
                case PieceKind.Bishop:
                    minors++;
                    if (((square >> 3) + (square & 7)) % 2 == 0) darkBishops++;
                    else lightBishops++;
                    break;
                case PieceKind.Pawn or PieceKind.Rook or PieceKind.Queen: return false;
            }
        }
        return minors <= 1 || minors == lightBishops || minors == darkBishops;
    }

    // A lone king, or king with one bishop, one knight or two knights.
    public bool IsInsufficientMaterial(PieceColor color)
    {
        int sign = color == PieceColor.White ? 1 : -1;
        int bishops = 0, knights = 0;
        for (int square = 0; square < 64; square++)
        {
            int code = cells[square] * sign;
            switch ((PieceKind)code)
            {
                case PieceKind.Bishop: bishops++; break;
                case PieceKind.Knight: knights++; break;
                case PieceKind.Pawn or PieceKind.Rook or PieceKind.Queen: return false;
            }
        }
        return (bishops == 0 && knights <= 2) || (bishops == 1 && knights == 0);
    }

    public static string SquareName(int square) => squareNames[square];

    // -1 unless text is a lower-case square name such as "e4".
    public static int SquareIndex(ReadOnlySpan<char> text)
    {
        return text.Length == 2 && text[0] is >= 'a' and <= 'h' && text[1] is >= '1' and <= '8'
            ? (text[1] - '1') * 8 + (text[0] - 'a')
            : -1;
    }

    public static PieceColor Opponent(PieceColor color) => color == PieceColor.White ? PieceColor.Black : PieceColor.White;

    private void AppendPlacement(StringBuilder text)
    {
        for (int row = 7; row >= 0; row--)
        {
            int empty = 0;
            for (int column = 0; column < 8; column++)
            {
                sbyte code = cells[row * 8 + column];
                if (code == 0)
                {
                    empty++;
                    continue;
                }
                if (empty > 0)
                {
                    text.Append((char)('0' + empty));
                    empty = 0;
                }
                text.Append(PieceLetter(code));
            }
            if (empty > 0)
            {
                text.Append((char)('0' + empty));
            }
            if (row > 0)
            {
                text.Append('/');
            }
        }
    }

    // FEN letter of a piece code: upper case White, lower case Black.
    public static char PieceLetter(sbyte code)
    {
        char letter = "?PNBRQK"[Math.Abs(code)];
        return code < 0 ? char.ToLowerInvariant(letter) : letter;
    }

    // Whether a pawn of the side to move could take on the skipped square (pins aside).
    private bool PawnBesideDoubleStep(int skipped)
    {
        bool whiteToMove = SideToMove == PieceColor.White;
        int doubled = skipped + (whiteToMove ? -8 : 8);
        sbyte ownPawn = (sbyte)(whiteToMove ? 1 : -1);
        int column = doubled & 7;
        return (column > 0 && cells[doubled - 1] == ownPawn) || (column < 7 && cells[doubled + 1] == ownPawn);
    }

    private bool EnPassantCapturePossible()
    {
        if (EnPassantSquare < 0)
        {
            return false;
        }
        bool whiteToMove = SideToMove == PieceColor.White;
        int doubled = EnPassantSquare + (whiteToMove ? -8 : 8);
        sbyte ownPawn = (sbyte)(whiteToMove ? 1 : -1);
        int column = doubled & 7;
        return (column > 0 && cells[doubled - 1] == ownPawn && IsLegal(new ChessMove((byte)(doubled - 1), (byte)EnPassantSquare, PieceKind.None, MoveFlags.EnPassant)))
            || (column < 7 && cells[doubled + 1] == ownPawn && IsLegal(new ChessMove((byte)(doubled + 1), (byte)EnPassantSquare, PieceKind.None, MoveFlags.EnPassant)));
    }

    private void SetCell(int square, sbyte code)
    {
        sbyte old = cells[square];
        if (old != 0)
        {
            baseKey ^= Zobrist.Piece(old, square);
        }
        cells[square] = code;
        if (code != 0)
        {
            baseKey ^= Zobrist.Piece(code, square);
        }
    }

    // Kings and key from the cells and fields.
    private void Refresh()
    {
        kingSquare[0] = kingSquare[1] = -1;
        baseKey = 0;
        for (int square = 0; square < 64; square++)
        {
            sbyte code = cells[square];
            if (code == (sbyte)PieceKind.King)
            {
                kingSquare[0] = square;
            }
            else if (code == -(sbyte)PieceKind.King)
            {
                kingSquare[1] = square;
            }
            if (code != 0)
            {
                baseKey ^= Zobrist.Piece(code, square);
            }
        }
        baseKey ^= Zobrist.Castling[CastlingRights];
        if (SideToMove == PieceColor.Black)
        {
            baseKey ^= Zobrist.BlackToMove;
        }
    }

    private static readonly string[] squareNames =
        Enumerable.Range(0, 64).Select(i => $"{(char)('a' + i % 8)}{(char)('1' + i / 8)}").ToArray();

    private static readonly string[] castlingTexts = Enumerable.Range(0, 16).Select(bits =>
        string.Concat((bits & 1) != 0 ? "K" : "", (bits & 2) != 0 ? "Q" : "", (bits & 4) != 0 ? "k" : "", (bits & 8) != 0 ? "q" : "")).ToArray();

    // Rights kept when a move starts on or lands on a square: a king or rook leaving home, or a
    // rook taken at home, withdraws them.
    private static readonly int[] castlingKept = BuildCastlingKept();

    private static int[] BuildCastlingKept()
    {
        var kept = Enumerable.Repeat(15, 64).ToArray();
        kept[4] = 15 & ~(CASTLE_WHITE_KING | CASTLE_WHITE_QUEEN);
        kept[0] = 15 & ~CASTLE_WHITE_QUEEN;
        kept[7] = 15 & ~CASTLE_WHITE_KING;
        kept[60] = 15 & ~(CASTLE_BLACK_KING | CASTLE_BLACK_QUEEN);
        kept[56] = 15 & ~CASTLE_BLACK_QUEEN;
        kept[63] = 15 & ~CASTLE_BLACK_KING;
        return kept;
    }

    // Fixed seed: keys are the same in every run, so they may be stored.
    private static class Zobrist
    {
        public static readonly ulong[] Pieces = new ulong[13 * 64];
        public static readonly ulong[] Castling = new ulong[16];
        public static readonly ulong[] EnPassant = new ulong[8];
        public static readonly ulong BlackToMove;

        static Zobrist()
        {
            ulong state = 0x9E3779B97F4A7C15;
            for (int i = 0; i < Pieces.Length; i++)
            {
                Pieces[i] = Next(ref state);
            }
            for (int i = 0; i < Castling.Length; i++)
            {
                Castling[i] = Next(ref state);
            }
            for (int i = 0; i < EnPassant.Length; i++)
            {
                EnPassant[i] = Next(ref state);
            }
            BlackToMove = Next(ref state);
        }

        public static ulong Piece(sbyte code, int square) => Pieces[(code + 6) * 64 + square];

        // splitmix64
        private static ulong Next(ref ulong state)
        {
            ulong z = state += 0x9E3779B97F4A7C15;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
            return z ^ (z >> 31);
        }
    }
}
