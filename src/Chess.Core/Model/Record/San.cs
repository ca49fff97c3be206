/*
 * Converts between moves and their text, in both directions. Write gathers all that shapes a
 * move's text into one integer key, and Build makes the text from that key alone, so equal keys
 * can share one cached string; Uci does the same with a smaller key. TryRead works the other way:
 * it strips marks, handles castling separately, parses the rest into conditions and counts the
 * legal moves that meet them. The caller supplies the legal moves, and they must belong to the
 * position passed with them. Write plays the move on that position and takes it back, so the
 * position must not be used elsewhere meanwhile.
 */
using System.Collections.Concurrent;

namespace Chess.Core.Model;

// Standard algebraic notation for moves of a Position: writing (check '+', mate '#',
// disambiguation by file, rank or both, O-O / O-O-O, =Q) and reading, which also takes what other
// programs write: 0-0, e.p., x or :, missing '=', trailing !? annotations. Texts are shared per
// distinct move text, so writing one allocates only the first time.
public static class San
{
    /// <summary>
    /// Both caches are static and shared by all callers, hence the concurrent dictionaries. Two
    /// threads may build the same text at once, but one string is stored and both receive it.
    /// </summary>
    private static readonly ConcurrentDictionary<int, string> texts = new();
    private static readonly ConcurrentDictionary<int, string> uciTexts = new();

    /// <summary>
    /// A letter's place equals its PieceKind number, so the string serves for lookups both ways.
    /// The '?' holds place 0, PieceKind.None.
    /// </summary>
    private const string KIND_LETTERS = "?PNBRQK";

    // The move's UCI text ("e2e4", "e7e8q").
    public static string Uci(ChessMove move)
    {
        // Squares take six bits each and the promotion sits above them: e2e4 is 12 | 28 << 6 =
        // 1804.
        int key = move.From | move.To << 6 | (int)move.Promotion << 12;
        return uciTexts.TryGetValue(key, out var text) ? text : uciTexts.GetOrAdd(key, static (_, m) => BuildUci(m), move);
    }

    // The SAN of a legal move; legal holds the position's legal moves. The position is used for the
    // check test and left as it was.
    public static string Write(Position position, ChessMove move, ReadOnlySpan<ChessMove> legal)
    {
        // Kind and capture must be read before Make changes the board. An en passant capture lands
        // on an empty square, so its flag is tested as well.
        var kind = (PieceKind)Math.Abs(position[move.From]);
        bool capture = position[move.To] != 0 || move.IsEnPassant;
        // Hints count from 1, so that 0 can mean no hint: file e is 5.
        int fileHint = 0, rankHint = 0;
        if (kind == PieceKind.Pawn)
        {
            // A pawn capture names its file even when no other pawn could make it, as in "exd5"; a
            // plain pawn move has no hint.
            fileHint = capture ? (move.From & 7) + 1 : 0;
        }
        else if (kind != PieceKind.King)
        {
            Disambiguate(position, move, legal, out fileHint, out rankHint);
        }

        // After Make the opponent is to move, so InCheck tells whether this move gives check: 1
        // stands for check and 2 for mate. Stalemate gets no mark, because legal moves are looked
        // for only when in check. Unmake must follow on the same undo value.
        var undo = position.Make(move);
        int suffix = 0;
        if (position.InCheck)
        {
            suffix = position.HasAnyLegalMove() ? 1 : 2;
        }
        position.Unmake(move, undo);

        // The king moves toward the h-file, to a higher square, when castling king side (1), and
        // to a lower one on the queen side (2).
        int castle = move.IsCastling ? (move.To > move.From ? 1 : 2) : 0;
        // Build unpacks the same layout, so change both together. Hints reach 8 and need four bits
        // each. Nf3 without check is 2 | 21 << 12 = 86018.
        int key = (int)kind | fileHint << 3 | rankHint << 7 | (capture ? 1 : 0) << 11 | move.To << 12
            | (int)move.Promotion << 18 | suffix << 21 | castle << 23;
        return texts.TryGetValue(key, out var text) ? text : texts.GetOrAdd(key, static k => Build(k));
    }

    // Reads SAN (or what other programs write for it) against the legal moves. False with the
    // reason when the text names no legal move, or more than one.
    public static bool TryRead(Position position, ReadOnlySpan<char> text, ReadOnlySpan<ChessMove> legal, out ChessMove move, out string error)
    {
        move = default;
        error = string.Empty;
        var core = StripDecorations(text);
        // A text of marks alone, such as "!?", ends up empty. It must stop here because TryParse
        // reads the first character without a test.
        if (core.IsEmpty)
        {
            error = $"\"{Excerpt.Of(text.ToString())}\" is not a move.";
            return false;
        }

        if (IsCastlingText(core, out bool kingSide))
        {
            foreach (var candidate in legal)
            {
                if (candidate.IsCastling && (candidate.To > candidate.From) == kingSide)
                {
                    move = candidate;
                    return true;
                }
            }
            error = $"{Excerpt.Of(text.ToString())}: {ColorName(position.SideToMove)} cannot castle {(kingSide ? "king" : "queen")}side here.";
            return false;
        }

        if (!TryParse(core, out var kind, out int fromFile, out int fromRank, out int target, out var promotion))
        {
            error = $"\"{Excerpt.Of(text.ToString())}\" is not a move in algebraic notation.";
            return false;
        }

        int found = 0;
        // Piece codes are negative for Black, so the sign turns the mover's pieces positive and
        // comparable with kind: a black knight gives -2 * -1 = 2.
        int sign = position.SideToMove == PieceColor.White ? 1 : -1;
        foreach (var candidate in legal)
        {
            // Promotion must agree both ways, so "e8" does not match a move to e8 that promotes.
            // The scan goes on after a match, to find out whether the text is ambiguous.
            if (candidate.To != target || candidate.Promotion != promotion || position[candidate.From] * sign != (int)kind
                || (fromFile >= 0 && (candidate.From & 7) != fromFile) || (fromRank >= 0 && candidate.From >> 3 != fromRank))
            {
                continue;
            }
            move = candidate;
            found++;
        }
        if (found == 1)
        {
            return true;
        }
        error = found == 0
            ? NoMatchReason(position, Excerpt.Of(text.ToString()), kind, target, promotion)
            : $"{Excerpt.Of(text.ToString())} is ambiguous: {found} {ColorName(position.SideToMove)} moves match it.";
        // The loop leaves the last match in move, so it is cleared when several moves matched.
        move = default;
        return false;
    }

    private static string NoMatchReason(Position position, string text, PieceKind kind, int target, PieceKind promotion)
    {
        if (kind == PieceKind.Pawn && target >> 3 == (position.SideToMove == PieceColor.White ? 7 : 0) && promotion == PieceKind.None)
        {
            return $"{text}: a pawn reaching the last rank must name its promotion piece (=Q, =R, =B or =N).";
        }
        return $"{text} is not a legal move for {ColorName(position.SideToMove)} here.";
    }

    /// <summary>
    /// Looks for other legal moves by the same kind of piece to the same square. A pinned piece has
    /// no such legal move and so forces no hint.
    /// </summary>
    private static void Disambiguate(Position position, ChessMove move, ReadOnlySpan<ChessMove> legal, out int fileHint, out int rankHint)
    {
        bool others = false, sameFile = false, sameRank = false;
        sbyte code = position[move.From];
        foreach (var other in legal)
        {
            if (other.To != move.To || other.From == move.From || position[other.From] != code)
            {
                continue;
            }
            others = true;
            sameFile |= (other.From & 7) == (move.From & 7);
            sameRank |= other.From >> 3 == move.From >> 3;
        }
        fileHint = rankHint = 0;
        if (!others)
        {
            return;
        }
        // The file is preferred, then the rank, then both. Knights on b1 and f3 give "Nbd2"; rooks
        // on a1 and a5 give "R1a3"; a queen on h4 with others on e4 and h1 needs "Qh4e1".
        if (!sameFile)
        {
            fileHint = (move.From & 7) + 1;
        }
        else if (!sameRank)
        {
            rankHint = (move.From >> 3) + 1;
        }
        else
        {
            fileHint = (move.From & 7) + 1;
            rankHint = (move.From >> 3) + 1;
        }
    }

    /// <summary>
    /// Takes nothing but the key, so whatever changes the text must be in the key, or moves with
    /// different texts would share one cached string.
    /// </summary>
    private static string Build(int key)
    {
        var kind = (PieceKind)(key & 7);
        int fileHint = key >> 3 & 15, rankHint = key >> 7 & 15;
        bool capture = (key >> 11 & 1) != 0;
        int to = key >> 12 & 63;
        var promotion = (PieceKind)(key >> 18 & 7);
        int suffix = key >> 21 & 3, castle = key >> 23 & 3;
        var text = new System.Text.StringBuilder(8);
        // Castling text replaces piece, hints and target, but still takes the check or mate mark
        // below.
        if (castle != 0)
        {
            text.Append(castle == 1 ? "O-O" : "O-O-O");
        }
        else
        {
            if (kind != PieceKind.Pawn)
            {
                text.Append(KIND_LETTERS[(int)kind]);
            }
            if (fileHint > 0)
            {
                text.Append((char)('a' + fileHint - 1));
            }
            if (rankHint > 0)
            {
                text.Append((char)('0' + rankHint));
            }
            if (capture)
            {
                text.Append('x');
            }
            text.Append(Position.SquareName(to));
            if (promotion != PieceKind.None)
            {
                text.Append('=').Append(KIND_LETTERS[(int)promotion]);
            }
        }
        if (suffix != 0)
        {
            text.Append(suffix == 1 ? '+' : '#');
        }
        return text.ToString();
    }

    private static string BuildUci(ChessMove move)
    {
        string text = Position.SquareName(move.From) + Position.SquareName(move.To);
        return move.Promotion == PieceKind.None ? text : text + char.ToLowerInvariant(KIND_LETTERS[(int)move.Promotion]);
    }

    // Drops check and mate marks, annotation marks and an "e.p." suffix.
    private static ReadOnlySpan<char> StripDecorations(ReadOnlySpan<char> text)
    {
        var core = text.Trim();
        // The suffix goes first because it can hide a mark: "exd6+ e.p." becomes "exd6+", then
        // "exd6".
        if (core.EndsWith("e.p.", StringComparison.OrdinalIgnoreCase))
        {
            core = core[..^4].TrimEnd();
        }
        while (!core.IsEmpty && core[^1] is '+' or '#' or '!' or '?')
        {
            core = core[..^1];
        }
        return core;
    }

    /// <summary>
    /// kingSide is also false when the text is not castling at all, so it has meaning only when the
    /// result is true.
    /// </summary>
    private static bool IsCastlingText(ReadOnlySpan<char> core, out bool kingSide)
    {
        kingSide = core is "O-O" or "0-0" or "o-o";
        return kingSide || core is "O-O-O" or "0-0-0" or "o-o-o";
    }

    // [KQRBN][file][rank][x|:|-]square[=][QRBN]; file and rank are -1 when not given.
    private static bool TryParse(ReadOnlySpan<char> core, out PieceKind kind, out int fromFile, out int fromRank, out int target, out PieceKind promotion)
    {
        kind = PieceKind.Pawn;
        fromFile = fromRank = target = -1;
        promotion = PieceKind.None;
        // The search is case-sensitive, so "Bxc3" is a bishop's move and "bxc3" a pawn's. Places 0
        // and 1 ('?' and 'P') are not taken as a piece prefix.
        int index = KIND_LETTERS.IndexOf(core[0]);
        if (index >= 2)
        {
            kind = (PieceKind)index;
            core = core[1..];
        }

        // Promotion at the end: "=Q", "Q", or "(Q)"; a lower-case letter only after a rank digit.
        if (core.Length >= 3 && core[^1] == ')' && core[^3] == '(')
        {
            // Rewrites "e8(Q)" as "e8Q", so that the next step handles both forms.
            core = core[..^3].ToString() + core[^2];
        }
        // The length test leaves at least two characters after the letter is removed, so the look
        // for '=' stays in bounds.
        if (core.Length >= 3 && LetterKind(core[^1]) is var promoted && promoted != PieceKind.None
            && (char.IsUpper(core[^1]) || core[^2] is >= '1' and <= '8' || core[^2] == '='))
        {
            promotion = promoted;
            core = core[..^1];
            if (core[^1] == '=')
            {
                core = core[..^1];
            }
        }
        if (core.Length < 2)
        {
            return false;
        }
        // With the promotion gone, the target is the last two characters, and what is left before
        // it can be a capture mark and origin hints.
        target = Position.SquareIndex(core[^2..]);
        if (target < 0)
        {
            return false;
        }
        core = core[..^2];
        // The mark is dropped without being compared with the board, so "Nf3" and "Nxf3" match the
        // same moves.
        if (!core.IsEmpty && core[^1] is 'x' or ':' or '-' or 'X')
        {
            core = core[..^1];
        }
        if (core.Length > 2)
        {
            return false;
        }
        foreach (char c in core)
        {
            // A file must come before a rank and each may appear once: "b1" passes, "1b" and "bb"
            // do not. A full origin works too, so "e2e4" reads as a pawn move from file 4, rank 1
            // to e4.
            if (c is >= 'a' and <= 'h' && fromFile < 0 && fromRank < 0)
            {
                fromFile = c - 'a';
            }
            else if (c is >= '1' and <= '8' && fromRank < 0)
            {
                fromRank = c - '1';
            }
            else
            {
                return false;
            }
        }
        // A promotion letter after another piece's move, as in "Nf8=Q", makes the text invalid.
        return promotion == PieceKind.None || kind == PieceKind.Pawn;
    }

    /// <summary>
    /// Ignores case, which the caller tests itself. King and pawn letters give None, as a pawn
    /// cannot become either.
    /// </summary>
    private static PieceKind LetterKind(char letter)
    {
        return char.ToUpperInvariant(letter) switch
        {
            'Q' => PieceKind.Queen,
            'R' => PieceKind.Rook,
            'B' => PieceKind.Bishop,
            'N' => PieceKind.Knight,
            _ => PieceKind.None,
        };
    }

    private static string ColorName(PieceColor color) => color == PieceColor.White ? "White" : "Black";
}
