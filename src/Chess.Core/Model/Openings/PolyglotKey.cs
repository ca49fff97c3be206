namespace Chess.Core.Model;

// The key a Polyglot opening book files a position under: the exclusive or of the format's random
// numbers for every piece on its square, each castling right kept, the en passant file when a pawn of
// the side to move stands beside the pawn that double-stepped, and White to move.
public static class PolyglotKey
{
    public static ulong Of(Position position)
    {
        ulong key = 0;
        for (int square = 0; square < 64; square++)
        {
            sbyte code = position[square];
            if (code != 0)
            {
                // Black pawn 0, white pawn 1, black knight 2, ... white king 11.
                int kind = 2 * (Math.Abs(code) - 1) + (code > 0 ? 1 : 0);
                key ^= PolyglotRandom.Values[64 * kind + square];
            }
        }
        int rights = position.CastlingRights;
        ReadOnlySpan<int> flags = [Position.CASTLE_WHITE_KING, Position.CASTLE_WHITE_QUEEN, Position.CASTLE_BLACK_KING, Position.CASTLE_BLACK_QUEEN];
        for (int i = 0; i < flags.Length; i++)
        {
            if ((rights & flags[i]) != 0)
            {
                key ^= PolyglotRandom.Values[PolyglotRandom.CASTLE + i];
            }
        }
        // The position keeps its en passant square only when such a pawn stands beside it, as the
        // format counts it (a pinned pawn too).
        if (position.EnPassantSquare >= 0)
        {
            key ^= PolyglotRandom.Values[PolyglotRandom.EN_PASSANT + (position.EnPassantSquare & 7)];
        }
        if (position.SideToMove == PieceColor.White)
        {
            key ^= PolyglotRandom.Values[PolyglotRandom.TURN];
        }
        return key;
    }

    // The key of the position a FEN describes; null when no game can reach it.
    public static ulong? Of(string fen) => PositionCheck.TryRead(fen, out var position, out _) ? Of(position) : null;
}
