using System.Text.RegularExpressions;

namespace Chess.Core.Model;

/// <summary>Why a typed move was not taken.</summary>
public enum TypedMoveFault
{
    None,
    Empty,
    NotLegal,
    Ambiguous,
    NoPromotionPiece,
}

/// <summary>
/// A move typed on the keyboard, in SAN ("Nf3", "exd5", "O-O", "e8=Q") or coordinates ("e2e4",
/// "e7e8q"), read against the legal moves of a position. Checks, marks and spaces are ignored, "0-0"
/// is castling, and the letters' case only counts where it tells two moves apart (a b-pawn's capture
/// from a bishop's).
/// </summary>
public static partial class TypedMove
{
    /// <summary>The legal move meant, in UCI; else the fault, and for an ambiguous text the moves it may mean (SAN).</summary>
    public static TypedMoveFault Resolve(GameRecord record, string text, out string uci, out IReadOnlyList<string> candidates)
    {
        uci = "";
        candidates = [];
        string typed = Normalise(text);
        if (typed.Length == 0) return TypedMoveFault.Empty;
        var legal = record.LegalMoves();
        var sans = record.LegalMovesSan();

        if (Coordinates().IsMatch(typed))
        {
            string squares = typed.ToLowerInvariant().Replace("-", "", StringComparison.Ordinal).Replace("x", "", StringComparison.Ordinal);
            int exact = IndexOf(legal, squares);
            if (exact >= 0)
            {
                uci = legal[exact];
                return TypedMoveFault.None;
            }
            if (squares.Length == 4 && legal.Any(m => m.Length == 5 && m.StartsWith(squares, StringComparison.Ordinal)))
                return TypedMoveFault.NoPromotionPiece;
            // Not a move by its squares: it may still be SAN ("b1c3" never is, "bxc3" may be).
        }

        var same = Matches(sans, typed, StringComparison.Ordinal);
        if (same.Count == 1)
        {
            uci = legal[same[0]];
            return TypedMoveFault.None;
        }
        var alike = same.Count > 1 ? same : Matches(sans, typed, StringComparison.OrdinalIgnoreCase);
        // "Nd2" when two knights reach d2: the moves it may mean, to choose from.
        if (alike.Count == 0) alike = Enumerable.Range(0, sans.Count).Where(i => Short(sans[i]) is { } brief && string.Equals(brief, typed, StringComparison.OrdinalIgnoreCase)).ToList();
        if (alike.Count == 1)
        {
            uci = legal[alike[0]];
            return TypedMoveFault.None;
        }
        if (alike.Count > 1)
        {
            candidates = alike.Select(i => sans[i]).ToList();
            return TypedMoveFault.Ambiguous;
        }
        // A promotion typed without its piece ("e8").
        bool promotion = sans.Any(san => san.Contains('=', StringComparison.Ordinal)
            && string.Equals(Bare(san)[..^1], typed, StringComparison.OrdinalIgnoreCase));
        return promotion ? TypedMoveFault.NoPromotionPiece : TypedMoveFault.NotLegal;
    }

    // The text as compared: no spaces, check or mate signs or marks; "0" castles as "O"; no "=".
    private static string Normalise(string text)
    {
        var kept = new System.Text.StringBuilder();
        foreach (char c in text.Trim())
        {
            if (c is ' ' or '+' or '#' or '!' or '?' or '=') continue;
            kept.Append(c == '0' ? 'O' : c);
        }
        return kept.ToString();
    }

    private static string Bare(string san) => Normalise(san);

    // A piece's move without the file or rank that tells it from another's ("Nbd2" is "Nd2").
    private static string? Short(string san)
    {
        string bare = Bare(san).Replace("x", "", StringComparison.Ordinal);
        return bare.Length > 3 && "KQRBN".Contains(bare[0], StringComparison.Ordinal) ? bare[0] + bare[^2..] : null;
    }
    private static List<int> Matches(IReadOnlyList<string> sans, string typed, StringComparison comparison)
    {
        var found = new List<int>();
        for (int i = 0; i < sans.Count; i++)
        {
            string san = Bare(sans[i]);
            // A capture may be typed without its "x" ("ed5", "Nxe5" as "Ne5").
            if (string.Equals(san, typed, comparison) || string.Equals(san.Replace("x", "", StringComparison.Ordinal), typed, comparison))
                found.Add(i);
        }
        return found;
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == item) return i;
        return -1;
    }

    [GeneratedRegex("^[a-hA-H][1-8][-xX]?[a-hA-H][1-8][qrbnQRBN]?$")]
    private static partial Regex Coordinates();
}
