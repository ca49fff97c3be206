/*
 * Turns a MistakeExplanation into one short clause, in English or German. Sentence picks the
 * language, then English or German switches on the mistake's Kind and fills in just the fields
 * that kind needs. Piece names come from arrays indexed by PieceKind, with a separate array for
 * each German form. Evaluation losses go through Pawns and Signed, which take the culture as an
 * argument so that both languages share the rounding and sign rules.
 */
using System.Globalization;

namespace Chess.Core.Model;

/// <summary>
/// The short sentence of a mistake in English or German ("leaves the knight on f6 undefended",
/// "lässt den Springer auf f6 ungedeckt"); any other language gets the English one.
/// </summary>
public static class MistakeWords
{
    public const string ENGLISH = "en";
    public const string GERMAN = "de";

    // By PieceKind: English names; German accusative, genitive and with an indefinite article; German compound stems.
    private static readonly string[] english = ["", "pawn", "knight", "bishop", "rook", "queen", "king"];
    /// <summary>
    /// The order must follow PieceKind's numeric values, here and in the sibling arrays, because
    /// the enum is cast straight to an index.
    /// </summary>
    private static readonly string[] germanDefinite = ["", "den Bauern", "den Springer", "den Läufer", "den Turm", "die Dame", "den König"];
    private static readonly string[] germanGenitive = ["", "des Bauern", "des Springers", "des Läufers", "des Turms", "der Dame", "des Königs"];
    private static readonly string[] germanIndefinite = ["", "einen Bauern", "einen Springer", "einen Läufer", "einen Turm", "eine Dame", "einen König"];
    /// <summary>
    /// Joined directly to "gabel", hence "Damen" for "Damengabel" and "Königs" for "Königsgabel".
    /// </summary>
    private static readonly string[] germanStem = ["", "Bauern", "Springer", "Läufer", "Turm", "Damen", "Königs"];

    /// <summary>
    /// Matches by prefix and ignores case, so "de-AT" and "DE" give German too.
    /// </summary>
    public static string Sentence(MistakeExplanation mistake, string language) =>
        language.StartsWith(GERMAN, StringComparison.OrdinalIgnoreCase) ? German(mistake) : English(mistake);

    private static string English(MistakeExplanation m)
    {
        // Looked up before the switch, so Piece must be a valid index even for kinds that name no
        // piece, such as MateAllowed.
        string piece = english[(int)m.Piece];
        // The last arm takes EvaluationLost and any kind not listed: 0.9 before and -0.6 after
        // gives "gives away 1.5 pawns (+0.9 to −0.6)".
        return m.Kind switch
        {
            MistakeKind.MateAllowed => $"allows mate in {m.Count}",
            MistakeKind.MateMissed => m.Move.Length > 0 ? $"misses {m.Move}" : $"misses mate in {m.Count}",
            MistakeKind.PromotionAllowed => $"allows a pawn to promote on {m.Square}",
            MistakeKind.Fork => $"allows a {piece} fork on {m.Square}",
            MistakeKind.Pin => $"allows a pin of the {piece} on {m.Square}",
            MistakeKind.Skewer => $"allows a skewer of the {piece} on {m.Square}",
            MistakeKind.Hanging => $"leaves the {piece} on {m.Square} undefended",
            MistakeKind.LosingTrade => $"trades the {piece} for a {english[(int)m.Other]}",
            MistakeKind.MaterialLost => m.Count == 1 ? "loses a pawn" : $"loses material worth {m.Count} pawns",
            _ => $"gives away {Pawns(m.PawnsBefore - m.PawnsAfter, CultureInfo.InvariantCulture)} pawns ({Signed(m.PawnsBefore, CultureInfo.InvariantCulture)} to {Signed(m.PawnsAfter, CultureInfo.InvariantCulture)})",
        };
    }

    private static string German(MistakeExplanation m)
    {
        // German numbers by hand ("0,9"): the native game carries no culture data to look "de-DE" up in.
        var culture = GermanNumbers;
        // Kept as an index because the form depends on the arm: genitive after "Fesselung",
        // accusative after "lässt".
        int piece = (int)m.Piece;
        return m.Kind switch
        {
            MistakeKind.MateAllowed => $"erlaubt Matt in {m.Count}",
            MistakeKind.MateMissed => m.Move.Length > 0 ? $"übersieht {GermanSan(m.Move)}" : $"übersieht Matt in {m.Count}",
            MistakeKind.PromotionAllowed => $"erlaubt die Umwandlung eines Bauern auf {m.Square}",
            MistakeKind.Fork => $"erlaubt eine {germanStem[piece]}gabel auf {m.Square}",
            MistakeKind.Pin => $"erlaubt eine Fesselung {germanGenitive[piece]} auf {m.Square}",
            MistakeKind.Skewer => $"erlaubt einen Spießangriff auf {germanDefinite[piece]} auf {m.Square}",
            MistakeKind.Hanging => $"lässt {germanDefinite[piece]} auf {m.Square} ungedeckt",
            MistakeKind.LosingTrade => $"tauscht {germanDefinite[piece]} gegen {germanIndefinite[(int)m.Other]}",
            MistakeKind.MaterialLost => m.Count == 1 ? "verliert einen Bauern" : $"verliert Material im Wert von {m.Count} Bauern",
            _ => $"gibt {Pawns(m.PawnsBefore - m.PawnsAfter, culture)} Bauern her ({Signed(m.PawnsBefore, culture)} auf {Signed(m.PawnsAfter, culture)})",
        };
    }

    /// <summary>
    /// Differs from the invariant culture only in its separators, so 1.5 becomes "1,5"; the
    /// read-only wrapper keeps the shared instance from being changed.
    /// </summary>
    private static readonly CultureInfo GermanNumbers = CultureInfo.ReadOnly(new CultureInfo(CultureInfo.InvariantCulture.Name)
    {
        NumberFormat = { NumberDecimalSeparator = ",", NumberGroupSeparator = "." },
    });

    // SAN with the German piece letters: Dame, Turm, Läufer, Springer.
    public static string GermanSan(string san) => string.Concat(san.Select(c => c switch
    {
        'Q' => 'D',
        'R' => 'T',
        'B' => 'L',
        'N' => 'S',
        _ => c,
    }));

    /// <summary>
    /// Writes one decimal and no plus sign, as this is the size of a loss, not an evaluation.
    /// </summary>
    private static string Pawns(double pawns, CultureInfo culture) => pawns.ToString("0.0", culture);

    // "+0.9", "−1.5" (a true minus sign), "0.0".
    private static string Signed(double pawns, CultureInfo culture)
    {
        var text = Math.Abs(pawns).ToString("0.0", culture);
        // The sign is chosen from the rounded value, so -0.04 gives "0.0" and not "−0.0".
        return Math.Round(pawns, 1) > 0 ? "+" + text : Math.Round(pawns, 1) < 0 ? "\u2212" + text : text;
    }
}
