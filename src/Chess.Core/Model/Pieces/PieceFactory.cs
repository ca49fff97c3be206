/*
 * Picks the constructor by comparing typeof(T) with each concrete kind, so a new kind needs its
 * own arm here.
 */
namespace Chess.Core.Model;

// Creates a piece of kind T; the kinds take their colour at creation.
internal static class PieceFactory
{
    public static T Create<T>(PieceColor color) where T : Piece
    {
        // Piece itself satisfies the constraint but matches no kind, so it throws.
        Piece piece = typeof(T) switch
        {
            var t when t == typeof(Pawn) => new Pawn(color),
            var t when t == typeof(Knight) => new Knight(color),
            var t when t == typeof(Bishop) => new Bishop(color),
            var t when t == typeof(Rook) => new Rook(color),
            var t when t == typeof(Queen) => new Queen(color),
            var t when t == typeof(King) => new King(color),
            _ => throw new ArgumentException($"{typeof(T).Name} is not a chess piece kind.", nameof(T)),
        };
        // Cannot fail: each arm builds exactly the type it matched.
        return (T)piece;
    }
}
