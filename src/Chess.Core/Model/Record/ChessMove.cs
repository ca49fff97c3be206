namespace Chess.Core.Model;

// One move on a Position, by 0-based square indices (row * 8 + column, a1 = 0, h8 = 63).
// Promotion is a piece kind (Knight..Queen) or None.
public readonly record struct ChessMove(byte From, byte To, PieceKind Promotion = PieceKind.None, MoveFlags Flags = MoveFlags.None)
{
    public bool IsCastling => (Flags & MoveFlags.Castling) != 0;

    public bool IsEnPassant => (Flags & MoveFlags.EnPassant) != 0;

    // Same squares and promotion; the flags follow from the position.
    public bool SameAs(int from, int to, PieceKind promotion)
    {
        return From == from && To == to && Promotion == promotion;
    }
}

[Flags]
public enum MoveFlags : byte
{
    None = 0,
    EnPassant = 1,
    Castling = 2,
    DoubleStep = 4,
}

// Kinds in the order their codes are stored: a piece is +kind for White, -kind for Black.
public enum PieceKind : sbyte
{
    None = 0,
    Pawn = 1,
    Knight = 2,
    Bishop = 3,
    Rook = 4,
    Queen = 5,
    King = 6,
}
