/*
 * Feeds MistakeExplainer one position for each case and checks the kind of mistake it finds and
 * the sentence it makes. The facts give a position, the move played and the reply line; some rows
 * add the best move, mate counts or evaluations. Explain picks the kind, and Sentence then words
 * it for a language code. The last test covers reply lines that break off and input that cannot be
 * played.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Exercises;

// Each kind of mistake in a small position: the move played, the engine's reply line, and the
// sentence in both languages. The mate counts are Stockfish's for these positions.
public class MistakeExplainerTests
{
    /// <summary>
    /// Each row holds a label, the facts, the expected kind and the English and German sentences.
    /// Material is counted over the whole reply line: a knight lost for a pawn is 3 − 1 = 2 pawns.
    /// The evaluation row falls from 0.3 to −0.45, a loss of 0.75 shown as 0.8, with −0.45 shown as
    /// −0.5. The two missed mates share a position and best move, so MateBefore alone decides
    /// whether the move or the length is named. A negative MateAfter is a mate against the player
    /// who moved.
    /// </summary>
    public static TheoryData<string, MistakeFacts, MistakeKind, string, string> Cases => new()
    {
        {
            "queen walks away from the knight's defence",
            new("rnb1kb1r/ppppqp1p/5n2/6B1/8/8/PPPPPPPP/RN1QKBNR b KQkq - 0 1", "e7b4", ["g5f6"]),
            MistakeKind.Hanging, "leaves the knight on f6 undefended", "lässt den Springer auf f6 ungedeckt"
        },
        {
            "queen leaves c2 to the knight",
            new("4k3/8/8/8/3n4/8/8/R2QK3 w - - 0 1", "d1g4", ["d4c2"]),
            MistakeKind.Fork, "allows a knight fork on c2", "erlaubt eine Springergabel auf c2"
        },
        {
            "d-pawn opens the diagonal to the king",
            new("r1bqkbnr/pppppppp/2n5/8/8/4P3/PPPP1PPP/RNBQKBNR b KQkq - 0 2", "d7d5", ["f1b5"]),
            MistakeKind.Pin, "allows a pin of the knight on c6", "erlaubt eine Fesselung des Springers auf c6"
        },
        {
            "king steps in front of its rook",
            new("r5k1/8/8/7R/3K4/8/8/8 w - - 0 1", "d4d5", ["a8a5"]),
            MistakeKind.Skewer, "allows a skewer of the king on d5", "erlaubt einen Spießangriff auf den König auf d5"
        },
        {
            "rook leaves the back rank",
            new("3rr1k1/5ppp/8/8/8/8/5PPP/2R3K1 w - - 0 1", "c1c7", ["d8d1"], MateAfter: -1),
            MistakeKind.MateAllowed, "allows mate in 1", "erlaubt Matt in 1"
        },
        {
            "queen retreats instead of mating",
            new("r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4", "h5h3", ["d7d5"], Best: "h5f7", MateBefore: 1),
            MistakeKind.MateMissed, "misses Qxf7#", "übersieht Dxf7#"
        },
        {
            "a longer mate missed is told by its length",
            new("r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4", "h5h3", ["d7d5"], Best: "h5f7", MateBefore: 3),
            MistakeKind.MateMissed, "misses mate in 3", "übersieht Matt in 3"
        },
        {
            "rook takes a knight the pawn defends",
            new("4k3/8/4p3/3n4/8/8/8/3RK3 w - - 0 1", "d1d5", ["e6d5"]),
            MistakeKind.LosingTrade, "trades the rook for a knight", "tauscht den Turm gegen einen Springer"
        },
        {
            "knight gives up the guard of the queening square",
            new("7k/8/8/8/8/3N4/2p5/6K1 w - - 0 1", "d3e5", ["c2c1q"]),
            MistakeKind.PromotionAllowed, "allows a pawn to promote on c1", "erlaubt die Umwandlung eines Bauern auf c1"
        },
        {
            "a promotion later in the line",
            new("7k/8/8/8/8/8/2p1N3/6K1 w - - 0 1", "g1f2", ["h8g8", "e2g3", "c2c1q"]),
            MistakeKind.PromotionAllowed, "allows a pawn to promote on c1", "erlaubt die Umwandlung eines Bauern auf c1"
        },
        {
            "knight left to a pawn, taken back by a pawn",
            new("6k1/8/8/3p4/4N3/3P4/8/6K1 w - - 0 1", "g1h1", ["d5e4", "d3e4"]),
            MistakeKind.MaterialLost, "loses material worth 2 pawns", "verliert Material im Wert von 2 Bauern"
        },
        {
            "a quiet move that only costs the evaluation",
            new("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "f2f3", ["e7e5"], PawnsBefore: 0.3, PawnsAfter: -0.45),
            MistakeKind.EvaluationLost, "gives away 0.8 pawns (+0.3 to −0.5)", "gibt 0,8 Bauern her (+0,3 auf −0,5)"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_kind_of_mistake_is_found_and_said_in_both_languages(string why, MistakeFacts facts, MistakeKind kind, string english, string german)
    {
        var found = MistakeExplainer.Explain(facts);

        Assert.NotNull(found);
        // Assert.True is used so that a failure names the row and the kind that was found.
        Assert.True(kind == found.Kind, $"{why}: {found.Kind} instead of {kind}");
        Assert.Equal(english, found.Sentence(MistakeWords.ENGLISH));
        Assert.Equal(german, found.Sentence(MistakeWords.GERMAN));
        // A language without its own words falls back to English.
        Assert.Equal(english, found.Sentence("fr"));
    }

    [Fact]
    public void A_line_that_breaks_off_is_read_up_to_its_first_illegal_move_and_a_bad_move_gives_nothing()
    {
        // After g1h1 the pawn on d5 takes the knight on e4 and the pawn on d3 can take back. No
        // piece stands on e1 or a1, so e1e8 and a1a8 are the illegal moves that end the lines
        // below.
        var fen = "6k1/8/8/3p4/4N3/3P4/8/6K1 w - - 0 1";
        // The two legal moves before the break still count, giving 3 − 1 = 2 pawns lost.
        Assert.Equal(MistakeKind.MaterialLost, MistakeExplainer.Explain(new(fen, "g1h1", ["d5e4", "d3e4", "e1e8"]))!.Kind);
        // Without the recapture the knight is simply gone.
        Assert.Equal("loses material worth 3 pawns", MistakeExplainer.Explain(new(fen, "g1h1", ["d5e4", "a1a8"]))!.Sentence("en"));
        // A played move that goes nowhere is illegal, so there is no position to explain and the
        // result is null.
        Assert.Null(MistakeExplainer.Explain(new(fen, "e4e4", ["d5e4"])));
        // An unreadable position also gives null and does not throw.
        Assert.Null(MistakeExplainer.Explain(new("not a fen", "g1h1", [])));
    }
}
