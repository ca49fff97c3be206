/*
 * Tells ordinary moves, en passant and castling apart in a MovementResult.
 */
namespace Chess.Core.Model;

public enum MoveType
{
    Normal = 0,
    EnPassant = 1,
    Castling = 2,
}
