/*
 * Feeds strings to the match as key presses through Type and reads the outcome from the panel's
 * notice and the SAN of the record. Desk opens a 1280 by 800 window, where the side panel exists
 * that Notice relies on. After an Enter that plays a move, a test waits for the turn before it
 * types the next one.
 */
using Chess.Core.Model;
using Platform.Backend;

namespace ChessGame.Tests.Match;

// Moves typed on the keyboard in a match: shown in the panel as typed, played by Enter, refused with
// the reason; the keys they take do not flip the board or start anything else.
public class TypedMoveTests
{
    /// <summary>
    /// Letters and digits are found by offset, so 'e' becomes Key.A + 4, which needs these keys to
    /// be consecutive in the enum. Line feed, backspace and \x1b stand for Enter, Backspace and
    /// Escape; an unlisted character throws.
    /// </summary>
    private static void Type(MatchRun run, string keys)
    {
        foreach (char c in keys)
        {
            // 'n' and 'N' map to the same key, so only Shift, pressed on the backend just before
            // the letter, tells them apart.
            if (char.IsUpper(c)) run.Game.Backend.PressKey(Key.LeftShift);
            run.Game.PressKey(c switch
            {
                >= 'a' and <= 'z' => Key.A + (c - 'a'),
                >= 'A' and <= 'Z' => Key.A + (c - 'A'),
                >= '0' and <= '9' => Key.D0 + (c - '0'),
                '-' => Key.Minus,
                '=' => Key.Equal,
                '\n' => Key.Enter,
                '\b' => Key.Backspace,
                '\x1b' => Key.Escape,
                _ => throw new ArgumentException(c.ToString()),
            });
        }
    }

    private static string Notice(MatchRun run) => run.Manager.SidePanel!.NoticeText;

    private static string Moves(MatchRun run) => string.Join(' ', run.Board.Record.Moves.Select(m => m.San));

    private static MatchRun Desk(string? fen = null) => new(new GameSceneBuilder.Setup
    {
        GameData = new GameData { BlackPlayer = Data.PlayerType.Human, TimeLimitSeconds = 600 },
        StartFen = fen,
    }, width: 1280, height: 800);

    [Fact]
    public void Typed_moves_in_SAN_and_by_their_squares_are_played_through_the_board()
    {
        using var run = Desk();
        Type(run, "e4");
        Assert.Equal("Move: e4_", Notice(run));
        Type(run, "\n");
        run.WaitForTurn("e4");
        Type(run, "e5\n");
        run.WaitForTurn("e5");
        // "n" alone starts a new game and "f" turns the board: Enter first opens the line for them.
        Type(run, "\nnf3\n");
        run.WaitForTurn("Nf3");
        Assert.False(run.Board.Flipped);
        Assert.Null(run.Manager.OpenChoice);
        Type(run, "b8c6\n");
        run.WaitForTurn("Nc6");
        Type(run, "Bc4\n");
        run.WaitForTurn("Bc4");
        // The record holds SAN whichever way a move was typed: "nf3" became Nf3 and "b8c6" became
        // Nc6.
        Assert.Equal("e4 e5 Nf3 Nc6 Bc4", Moves(run));
        Assert.Equal(PieceColor.Black, run.Manager.Clocks.Running);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Castling_and_a_promotion_are_typed_whole()
    {
        // White's pawn on g7 has g8 free before it, also after Black has castled long. Castling is
        // typed once in capitals and once in small letters.
        using var run = Desk("r3k3/6P1/8/8/8/8/8/R3K2R w KQq - 0 1");
        Type(run, "O-O\n");
        run.WaitForTurn("O-O");
        Type(run, "o-o-o\n");
        run.WaitForTurn("O-O-O");
        Type(run, "g8=Q\n");
        run.WaitForTurn("g8=Q");
        // "=Q" already names the piece, so the choice must not open.
        Assert.Null(Platform.GameObject.FindObjectOfType<PopupPromotion>());
        Assert.Equal("O-O O-O-O g8=Q", Moves(run));
        Assert.Equal("WhiteQueen", run.PieceName("g8"));
    }

    /// <summary>
    /// In the last case three backspaces meet two characters: the third finds an empty line and
    /// must do no harm, and the notice names only d5.
    /// </summary>
    [Theory]
    [InlineData("e5\n", "e5 is not a legal move here")]
    [InlineData("\nkd3\n", "kd3 is not a legal move here")]
    [InlineData("e4\b\b\bd5\n", "d5 is not a legal move here")]
    public void A_move_that_is_not_legal_is_refused_with_the_reason_and_nothing_moves(string keys, string said)
    {
        using var run = Desk();
        Type(run, keys);
        run.Game.RunFrames(2);
        Assert.Equal(said, Notice(run));
        Assert.Empty(run.Board.Record.Moves);
        Assert.Equal(GameStateEnum.SELECT_MOVE, run.State);
    }

    [Fact]
    public void An_ambiguous_move_names_the_moves_it_may_be_and_Esc_drops_the_text_without_pausing()
    {
        // The knights on b1 and f1 both reach d2.
        using var run = Desk("4k3/7p/8/8/8/8/7P/1N2KN2 w - - 0 1");
        Type(run, "\nnd2\n");
        Assert.Equal("nd2 could be Nbd2 / Nfd2: say which", Notice(run));
        Type(run, "\nnf");
        Assert.Equal("Move: nf_", Notice(run));
        // The first Esc only clears the typed text; the second finds none and opens the pause
        // popup.
        Type(run, "\x1b");
        Assert.Equal("", Notice(run));
        Assert.False(run.Manager.PopupGamePause.IsOpen);
        Type(run, "\x1b");
        run.Game.RunFrames(2);
        Assert.True(run.Manager.PopupGamePause.IsOpen);
    }
}
