namespace Chess.Core.Model;

// Pieces carry the letter form of a colour: 'W' or 'B'.
public enum PieceColor
{
    White = 0,
    Black = 1,
}
