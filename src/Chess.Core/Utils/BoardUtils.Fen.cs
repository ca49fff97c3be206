/*
 * Parsing runs in two stages on one board: the placement field is read row by row and puts pieces
 * on the board as it goes, then, if the text has six fields, the other five are checked for form
 * only and their values are not returned. The private checkers return null when all is well or a
 * message without the FEN, and the first message ends the work. TryBoardFromFEN adds the quoted
 * FEN in front and hands the text out; BoardFromFEN turns it into an exception.
 */
using System.Globalization;
using Chess.Core.Model;

// Builds a board from a FEN text: the placement alone or a whole FEN, whose other fields are
// checked too. Malformed input is reported by naming the field and what is wrong with it.
public static partial class BoardUtils
{
    private const string PIECE_LETTERS = "PNBRQK";

    // Throws FormatException with the text TryBoardFromFEN reports.
    public static Board BoardFromFEN(string fen)
    {
        return TryBoardFromFEN(fen, out var board, out var error) ? board : throw new FormatException(error);
    }

    /// <summary>
    /// Both out values are set on each path: success gives an empty error, failure an empty board.
    /// A null or blank text is a reported failure, not an exception.
    /// </summary>
    public static bool TryBoardFromFEN(string fen, out Board board, out string error)
    {
        board = Board.NewEmpty();
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(fen))
        {
            error = "FEN is empty.";
            return false;
        }
        // Only outer white space is forgiven. A doubled space inside yields an empty field, so six
        // fields become seven and the count check refuses them.
        string[] fields = fen.Trim().Split(' ');
        if (fields.Length != 1 && fields.Length != 6)
        {
            error = $"FEN \"{Excerpt.Of(fen)}\" has {fields.Length} fields; expected the piece placement alone or all six fields separated by single spaces.";
            return false;
        }
        string? problem = PlacementProblem(fields[0], board);
        if (problem is null && fields.Length == 6)
        {
            problem = OtherFieldsProblem(fields);
        }
        if (problem is not null)
        {
            error = $"FEN \"{Excerpt.Of(fen)}\": {problem}";
            // The placement may have been partly set up before the problem was found, so the
            // caller gets a fresh board instead of the half-filled one.
            board = Board.NewEmpty();
            return false;
        }
        return true;
    }

    // Rows from 8 down to 1, each 8 cells of piece letters and digits 1..8.
    private static string? PlacementProblem(string placement, Board board)
    {
        string[] rows = placement.Split('/');
        if (rows.Length != 8)
        {
            return $"piece placement has {rows.Length} rows, not 8.";
        }
        for (int i = 0; i < 8; i++)
        {
            // FEN lists the top row first: i = 0 is row 8, i = 7 is row 1.
            int row = 8 - i;
            int cells = 0;
            bool afterDigit = false;
            foreach (char symbol in rows[i])
            {
                bool digit = symbol is >= '1' and <= '8';
                // Adjacent digits are refused even when the sum fits: "44" fails, "8" passes.
                if (digit && afterDigit)
                {
                    return $"piece placement row {row} (\"{Excerpt.Of(rows[i])}\") has two digits in a row.";
                }
                afterDigit = digit;
                if (digit)
                {
                    cells += symbol - '0';
                }
                else if (PIECE_LETTERS.Contains(char.ToUpperInvariant(symbol)))
                {
                    // Board.Letters is indexed only up to 7, yet counting goes on, so nine pawns
                    // place eight and are reported as 9 cells.
                    if (cells < 8)
                    {
                        Place(board, symbol, Board.Letters[cells], row);
                    }
                    cells++;
                }
                else
                {
                    return $"piece placement row {row} (\"{Excerpt.Of(rows[i])}\") has '{Excerpt.Of(symbol.ToString())}', which is neither a piece letter nor a digit 1..8.";
                }
            }
            if (cells != 8)
            {
                return $"piece placement row {row} (\"{Excerpt.Of(rows[i])}\") describes {cells} cells, not 8.";
            }
        }
        return null;
    }

    /// <summary>
    /// The symbol must already be one of PIECE_LETTERS in either case, since whatever the named
    /// cases miss is placed as a king.
    /// </summary>
    private static void Place(Board board, char symbol, char column, int row)
    {
        bool white = char.IsUpper(symbol);
        switch (char.ToUpperInvariant(symbol))
        {
            case 'P': _ = white ? board.SetWhite<Pawn>(column, row) : board.SetBlack<Pawn>(column, row); break;
            case 'N': _ = white ? board.SetWhite<Knight>(column, row) : board.SetBlack<Knight>(column, row); break;
            case 'B': _ = white ? board.SetWhite<Bishop>(column, row) : board.SetBlack<Bishop>(column, row); break;
            case 'R': _ = white ? board.SetWhite<Rook>(column, row) : board.SetBlack<Rook>(column, row); break;
            case 'Q': _ = white ? board.SetWhite<Queen>(column, row) : board.SetBlack<Queen>(column, row); break;
            default: _ = white ? board.SetWhite<King>(column, row) : board.SetBlack<King>(column, row); break;
        }
    }

    private static string? OtherFieldsProblem(string[] fields)
    {
        if (fields[1] is not ("w" or "b"))
        {
            return $"active colour \"{Excerpt.Of(fields[1])}\" is not \"w\" or \"b\".";
        }
        string castling = fields[2];
        // Order is free, so "qK" passes. "KK" fails because one distinct letter is fewer than two,
        // and an empty field fails on the length.
        bool castlingValid = castling == ChessConstants.CASTLING_NONE
            || (castling.Length is >= 1 and <= 4 && castling.All("KQkq".Contains) && castling.Distinct().Count() == castling.Length);
        if (!castlingValid)
        {
            return $"castling availability \"{Excerpt.Of(castling)}\" is not \"-\" or letters of \"KQkq\", each at most once.";
        }
        string enPassant = fields[3];
        bool enPassantValid = enPassant == ChessConstants.EN_PASSANT_NONE
            || (enPassant.Length == 2 && enPassant[0] is >= 'a' and <= 'h' && enPassant[1] is '3' or '6');
        if (!enPassantValid)
        {
            return $"en passant square \"{Excerpt.Of(enPassant)}\" is not \"-\" or a lower-case square on rank 3 or 6.";
        }
        // NumberStyles.None admits digits only, so "-1", "+5" and values too large for an int are
        // all refused.
        if (!int.TryParse(fields[4], NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            return $"halfmove clock \"{Excerpt.Of(fields[4])}\" is not a non-negative decimal number.";
        }
        if (!int.TryParse(fields[5], NumberStyles.None, CultureInfo.InvariantCulture, out int fullMove) || fullMove < 1)
        {
            return $"fullmove number \"{Excerpt.Of(fields[5])}\" is not a positive decimal number.";
        }
        return null;
    }
}
