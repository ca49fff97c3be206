using System.Collections.Frozen;
using System.Globalization;

namespace Chess.Core.Model;

// The rules model of one game: the grid, set-up, attack test and move execution.
// It knows no turn, castling rights, en passant square or counters: callers pass them from the FEN.
// Public coordinates are an upper-case column letter and a 1-based row; inside, 0-based indices.
public sealed partial class Board
{
    private static readonly char[] letters = ['A', 'B', 'C', 'D', 'E', 'F', 'G', 'H'];

    // Letters[i] is the file letter of column index i.
    public static readonly IReadOnlyList<char> Letters = Array.AsReadOnly(letters);

    // Upper-case file letter to 1-based column number.
    public static readonly IReadOnlyDictionary<char, int> Columns =
        letters.Select((letter, index) => (letter, index)).ToFrozenDictionary(e => e.letter, e => e.index + 1);

    private readonly Piece?[,] _cases = new Piece?[8, 8];

    // Every piece created on this board, captured and promoted ones included.
    private readonly List<Piece> _pieces = new();

    private Board()
    {
    }

    internal IReadOnlyList<Piece> Pieces => _pieces;

    public static Board NewGame()
    {
        var board = new Board();
        board.InitGame();
        return board;
    }

    public static Board NewEmpty()
    {
        return new Board();
    }

    // The grid itself, [row index, column index]; for reading.
    public Piece?[,] Squares()
    {
        return _cases;
    }

    public T SetWhite<T>(char column, int row) where T : Piece
    {
        return Place<T>(PieceColor.White, column, row);
    }

    public T SetBlack<T>(char column, int row) where T : Piece
    {
        return Place<T>(PieceColor.Black, column, row);
    }

    public void PromotePawn<T>(char column, int row, PieceColor color) where T : Piece
    {
        if (color == PieceColor.Black)
        {
            SetBlack<T>(column, row);
        }
        else
        {
            SetWhite<T>(column, row);
        }
    }

    // Whether a pawn of color stands on its last row at (column, row).
    public bool IsPromotion(char column, int row, PieceColor color)
    {
        bool lastRow = (row == 8 && color == PieceColor.White) || (row == 1 && color == PieceColor.Black);
        return lastRow && GetPiece(column, row) is Pawn pawn && pawn.Color == ColorLetter(color);
    }

    // Null when color has no king; a position without one counts as not in check.
    public string? GetKingSquare(PieceColor color)
    {
        return FindKing(color, out int row, out int column) ? letters[column] + (row + 1).ToString(CultureInfo.InvariantCulture) : null;
    }

    public bool IsKingChecked(PieceColor color)
    {
        return FindKing(color, out int row, out int column) && isChecked(row, column, color);
    }

    // Applies a move that IsLegalMove accepted, with that call's result; promotion is separate.
    public void MakeMove(string fromSquare, string toSquare, MovementResult checkLegalResult)
    {
        int fromRow = ANUtils.ANRow(fromSquare) - 1, fromColumn = ColumnOf(ANUtils.ANColumn(fromSquare));
        int toRow = ANUtils.ANRow(toSquare) - 1, toColumn = ColumnOf(ANUtils.ANColumn(toSquare));
        // Moving "nothing" would silently wipe the target: a misuse, so leave the grid alone.
        if (!OnBoard(fromRow, fromColumn) || !OnBoard(toRow, toColumn) || _cases[fromRow, fromColumn] is null)
        {
            return;
        }
        MovePiece(fromRow, fromColumn, toRow, toColumn);

        if (checkLegalResult.MoveType == MoveType.EnPassant && checkLegalResult.CapturedSquare is { } captured)
        {
            clearBoardPosition(ANUtils.ANColumn(captured), ANUtils.ANRow(captured));
        }
        if (checkLegalResult.MoveType == MoveType.Castling && checkLegalResult.RookCastlingMove is { } rookMove)
        {
            var squares = GameUtils.Split(rookMove, 2).ToArray();
            var rook = GetPiece(ANUtils.ANColumn(squares[0]), ANUtils.ANRow(squares[0]));
            setPiece(rook, ANUtils.ANColumn(squares[1]), ANUtils.ANRow(squares[1]));
            clearBoardPosition(ANUtils.ANColumn(squares[0]), ANUtils.ANRow(squares[0]));
        }
    }

    private void InitGame()
    {
        foreach (char letter in letters)
        {
            SetWhite<Pawn>(letter, 2);
            SetBlack<Pawn>(letter, 7);
        }
        SetWhite<Rook>('A', 1);
        SetWhite<Rook>('H', 1);
        SetBlack<Rook>('A', 8);
        SetBlack<Rook>('H', 8);
        SetWhite<Knight>('B', 1);
        SetWhite<Knight>('G', 1);
        SetBlack<Knight>('B', 8);
        SetBlack<Knight>('G', 8);
        SetWhite<Bishop>('C', 1);
        SetWhite<Bishop>('F', 1);
        SetBlack<Bishop>('C', 8);
        SetBlack<Bishop>('F', 8);
        SetWhite<Queen>('D', 1);
        SetBlack<Queen>('D', 8);
        SetWhite<King>('E', 1);
        SetBlack<King>('E', 8);
    }

    private T Place<T>(PieceColor color, char column, int row) where T : Piece
    {
        RequireOnBoard(column, row);
        T piece = PieceFactory.Create<T>(color);
        _pieces.Add(piece);
        setPiece(piece, column, row);
        return piece;
    }

    private Piece? GetPiece(char column, int row)
    {
        int c = ColumnOf(column), r = row - 1;
        return OnBoard(r, c) ? _cases[r, c] : null;
    }

    private void setPiece(Piece? piece, char column, int row)
    {
        _cases[row - 1, ColumnOf(column)] = piece;
    }

    private void clearBoardPosition(char column, int row)
    {
        setPiece(null, column, row);
    }

    private void MovePiece(int fromRow, int fromColumn, int toRow, int toColumn)
    {
        _cases[toRow, toColumn] = _cases[fromRow, fromColumn];
        _cases[fromRow, fromColumn] = null;
    }

    // Every square strictly between origin and target is empty. Only asked along a rank, file
    // or diagonal (or for adjacent squares); neither end is examined.
    private bool isFreePath(int row, int column, int targetRow, int targetColumn)
    {
        int stepRow = Math.Sign(targetRow - row), stepColumn = Math.Sign(targetColumn - column);
        int r = row + stepRow, c = column + stepColumn;
        while (r != targetRow || c != targetColumn)
        {
            if (!OnBoard(r, c) || _cases[r, c] is not null)
            {
                return false;
            }
            r += stepRow;
            c += stepColumn;
        }
        return true;
    }

    // Whether a piece of the other colour than color attacks (row, column). A piece standing on
    // the square itself is not asked about it.
    private bool isChecked(int row, int column, PieceColor color)
    {
        char own = ColorLetter(color);
        for (int r = 0; r < 8; r++)
        {
            for (int c = 0; c < 8; c++)
            {
                var piece = _cases[r, c];
                if (piece is null || piece.Color == own || (r == row && c == column))
                {
                    continue;
                }
                if (piece.IsValidMovement(true, r, c, row, column) && (piece is Knight || isFreePath(r, c, row, column)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private bool FindKing(PieceColor color, out int row, out int column)
    {
        char own = ColorLetter(color);
        for (row = 0; row < 8; row++)
        {
            for (column = 0; column < 8; column++)
            {
                if (_cases[row, column] is King king && king.Color == own)
                {
                    return true;
                }
            }
        }
        row = column = -1;
        return false;
    }

    private static char ColorLetter(PieceColor color)
    {
        return color == PieceColor.Black ? 'B' : 'W';
    }

    private static string ColorName(PieceColor color)
    {
        return color == PieceColor.Black ? "Black" : "White";
    }

    // Column index of an upper-case letter, -1 off the board.
    private static int ColumnOf(char letter)
    {
        return letter is >= 'A' and <= 'H' ? letter - 'A' : -1;
    }

    private static bool OnBoard(int row, int column)
    {
        return (uint)row < 8 && (uint)column < 8;
    }

    private static void RequireOnBoard(char column, int row)
    {
        if (!OnBoard(row - 1, ColumnOf(column)))
        {
            throw new ArgumentOutOfRangeException(nameof(column), $"Square {column}{row} is not on the board (columns A..H, rows 1..8).");
        }
    }
}
