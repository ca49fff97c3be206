/*
 * Plays matches from the normal start or from a FEN and holds the game record against what the
 * player sees and what the engine confirms. A test drives moves through MatchRun, then reads the
 * end type, log, popup texts and the analytics event, or compares the board square by square with
 * the record. ShowsTheRecord does that comparison and LastGameEndResult reads the event file. The
 * last test feeds the board a wrong confirmation by hand, which has to arrive before the engine's
 * own.
 */
using System.Text.Json;
using Chess.Core.Model;
using Data;
using Platform;

namespace ChessGame.Tests.Match;

// The match on its game record: the draw rules players know, start positions taken whole, and the
// engine's confirmations compared with the record.
public class RecordMatchTests
{
    [Fact]
    public void Knights_out_and_back_twice_repeat_the_position_a_third_time_a_draw()
    {
        using var run = MatchRun.TwoPlayers();
        // Four half-moves bring the start position back. It stands once at the start, a second
        // time after four half-moves and a third time after eight, so the game must still be open
        // before each of the eight is played.
        string[] shuffle = ["g1f3", "g8f6", "f3g1", "f6g8"];
        foreach (var move in shuffle.Concat(shuffle))
        {
            Assert.NotEqual(GameStateEnum.FINISHED, run.State);
            run.Play(move[..2], move[2..]);
        }

        Assert.Equal(EndGameType.ThreefoldRepetition, run.Manager.EndGameType);
        // The side named is the one to move: after eight half-moves that is White.
        Assert.True(run.LogHas("End game: ThreefoldRepetition of White"));
        var popup = run.WaitForEndPopup();
        Assert.False(popup.txtWinner.ActiveSelf);
        Assert.Equal("Draw", popup.txtTitle.Text);
        Assert.Equal("Threefold repetition", popup.txtSubTitle.Text);
        Assert.Equal("Draw_ThreefoldRepetition_Man", LastGameEndResult(run));
        // Every engine reply was the record's position.
        Assert.DoesNotContain(run.Errors, e => e.Message.Contains("differs", StringComparison.Ordinal));
    }

    // Pieces, rules model and check mark show the record's position after every kind of move: a double
    // step, en passant, castling, promotions with a capture (chosen in the popup), and a take-back.
    [Fact]
    public void The_board_shows_the_records_position_after_every_kind_of_move_and_a_take_back()
    {
        // White can castle king-side, and each side has a pawn one step from promotion with a rook
        // to capture diagonally: b7 takes a8, b2 takes a1. The pawn on d4 is placed to take en
        // passant once e2 has gone to e4.
        using var run = MatchRun.TwoPlayersFrom("r3k3/1P6/8/8/3p4/8/1p2P3/R3K2R w Kq - 0 1");
        // Play returns as soon as the promotion popup is up, with the move still unfinished. The
        // 0.4 s lets the popup's animation end before the button is pressed; then the popup must
        // be gone and the turn settled before the board is compared.
        void Promote(string from, string to, string piece)
        {
            run.Play(from, to);
            var popup = GameObject.FindObjectOfType<PopupPromotion>()!;
            run.WaitRealSeconds(0.4);
            run.PressElement("Btn" + piece, popup.GameObject);
            run.Game.RunUntilOrFail(() => popup.GameObject.IsDestroyed, "the promotion choice closed", MatchRun.Limit);
            run.WaitForTurn("the move after the promotion");
        }

        run.Play("e2", "e4");
        ShowsTheRecord(run);
        run.Play("d4", "e3");
        ShowsTheRecord(run);
        // Castling is entered as the king's two-square step; the comparison that follows also
        // proves the rook went to f1.
        run.Play("e1", "g1");
        ShowsTheRecord(run);
        Promote("b2", "a1", "N");
        ShowsTheRecord(run);
        Promote("b7", "a8", "Q");
        ShowsTheRecord(run);
        Assert.Equal(["e4", "dxe3", "O-O", "bxa1=N", "bxa8=Q+"], run.Board.Record.Moves.Select(m => m.San));
        // The new queen on a8 checks the king on e8 along the empty eighth rank, so the check mark
        // must show until the take-back.
        Assert.True(run.Board.threatHighlight.IsShowing());

        run.Manager.TakeBack();
        run.WaitForTurn("the taken-back position");
        ShowsTheRecord(run);
        Assert.False(run.Board.threatHighlight.IsShowing());
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Compares the rules model with the placement field of the record's FEN, then the piece
    /// objects on all 64 squares by name. An upper-case letter is White, so 'N' expects
    /// "WhiteKnight"; an empty square expects null.
    /// </summary>
    private static void ShowsTheRecord(MatchRun run)
    {
        var record = run.Board.Record;
        Assert.Equal(record.Fen.Split(' ')[0], run.Board.Board.PositionFEN());
        var kinds = new Dictionary<char, string> { ['p'] = "Pawn", ['n'] = "Knight", ['b'] = "Bishop", ['r'] = "Rook", ['q'] = "Queen", ['k'] = "King" };
        foreach (var file in "abcdefgh")
        {
            foreach (var rank in "12345678")
            {
                string square = $"{file}{rank}";
                var piece = record.PieceAt(square);
                string? expected = piece is { } letter ? (char.IsUpper(letter) ? "White" : "Black") + kinds[char.ToLowerInvariant(letter)] : null;
                Assert.Equal(expected, run.PieceName(square));
            }
        }
    }

    /// <summary>
    /// Black has a rook in both cases, but the result turns on White's material, as White is the
    /// side that would win on time.
    /// </summary>
    [Theory]
    // Black's flag falls while White has only king and knight: no mate is possible, a draw.
    [InlineData("r3k3/8/8/8/8/8/8/1N2K3 w - - 0 1", "TimeOverDraw", "Draw", "Time over, no mating material", "Draw_TimeOverDraw_Man")]
    // With a rook White could mate: the flag fall loses.
    [InlineData("r3k3/8/8/8/8/8/8/RN2K3 w - - 0 1", "TimeOver", "Time over", "", "Win_Man")]
    public void A_flag_fall_against_a_side_that_cannot_mate_is_a_draw(string fen, string endType, string title, string subtitle, string result)
    {
        using var run = MatchRun.TwoPlayersFrom(fen, timeLimit: 3);
        // This move starts Black's clock. Black then makes no move, so its three seconds run out.
        run.Play("b1", "c3");
        // White's recorded clock is still the full limit, because no clock runs before the first
        // move.
        Assert.Equal(TimeSpan.FromSeconds(3), run.Board.Record.Moves[0].Clock);
        run.WaitForEnd();

        Assert.Equal(endType, run.Manager.EndGameType.ToString());
        Assert.True(run.LogHas($"End game: {endType} of Black"));
        var popup = run.WaitForEndPopup();
        Assert.Equal(title, popup.txtTitle.Text);
        Assert.Equal(subtitle, popup.txtSubTitle.Text);
        Assert.Equal(endType == "TimeOver", popup.txtWinner.ActiveSelf);
        Assert.Equal(result, LastGameEndResult(run));
    }

    [Fact]
    public void The_german_popup_has_its_own_short_text_for_a_draw_on_time()
    {
        using var run = MatchRun.TwoPlayers(language: "de");
        // The end is reported directly instead of being played out, since the test is about the
        // texts alone.
        run.Manager.OnGameEnd(EndGameType.TimeOverDraw, PieceColor.White);
        var popup = run.WaitForEndPopup();
        Assert.Equal("Remis", popup.txtTitle.Text);
        Assert.Equal("Zeit abgelaufen, kein Mattmaterial", popup.txtSubTitle.Text);
    }

    /// <summary>
    /// With the queen on g7, guarded by its king, the king on h8 is in check and cannot escape.
    /// With the queen on g6 it is not in check, but g7, g8 and h7 are all covered.
    /// </summary>
    [Theory]
    // Black is mated, or stalemated, before anyone moves: the game ends at once.
    [InlineData("7k/6Q1/6K1/8/8/8/8/8 b - - 0 1", EndGameType.Checkmate)]
    [InlineData("7k/8/6Q1/6K1/8/8/8/8 b - - 0 1", EndGameType.Stalemate)]
    public void A_start_position_that_is_already_over_ends_at_once(string fen, EndGameType end)
    {
        // The constructor's wait for the new game accepts a finished state too, so it returns here
        // although no turn ever begins.
        using var run = MatchRun.TwoPlayersFrom(fen);
        Assert.Equal(GameStateEnum.FINISHED, run.State);
        Assert.Equal(end, run.Manager.EndGameType);
        Assert.True(run.LogHas($"End game: {end} of Black"));
    }

    [Fact]
    public void A_start_position_is_taken_whole_side_to_move_en_passant_and_move_number()
    {
        // Black to move at move 31 may take en passant on e3 at once.
        using var run = MatchRun.TwoPlayersFrom("4k3/8/8/8/3pP3/8/8/4K3 b - e3 0 31");
        Assert.Equal(PieceColor.Black, run.Board.ActiveColor);
        run.Play("d4", "e3");
        // The captured pawn stood on e4, beside the target square e3, so it has to be removed
        // separately.
        Assert.Null(run.PieceOn("e4"));
        // The capture leaves the halfmove clock at 0 and clears the en passant square; the move
        // number goes from 31 to 32 because Black has moved.
        Assert.Equal("4k3/8/8/8/8/4p3/8/4K3 w - - 0 32", run.Board.Record.Fen);
        Assert.Equal("dxe3", run.Board.Record.Moves[0].San);
    }

    [Fact]
    public void An_engine_reply_that_differs_from_the_record_is_logged_with_both_positions()
    {
        using var run = MatchRun.TwoPlayers();
        // Pressed square by square, as Play would wait for the engine's confirmation and the wrong
        // one has to come first.
        run.PressSquare("e2");
        run.PressSquare("e4");
        run.Game.RunUntilOrFail(() => run.Board.Record.Moves.Count == 1, "the move in the record", MatchRun.Limit);
        // The same position except that the pawn stands on e3 and not on e4.
        const string wrong = "rnbqkbnr/pppppppp/8/8/8/4P3/PPPP1PPP/RNBQKBNR b KQkq - 0 1";
        run.Board.OnMoveMade(ConfirmedPosition.Parse(wrong));
        Assert.True(run.LogHas($"engine FEN {wrong}, record FEN rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1"));
        Assert.Contains(run.Errors, e => e.Message.Contains("differs from the game record's", StringComparison.Ordinal));
        // The record stays the truth, and the engine's own reply, coming later, changes nothing.
        run.WaitForTurn("Black's turn");
        run.Game.RunSeconds(0.5);
        Assert.Equal(PieceColor.Black, run.Board.ActiveColor);
        Assert.Single(run.Errors, e => e.Message.Contains("differs", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each event is a line of JSON, and the last matching one belongs to the game just ended. The
    /// closing quote in the search text keeps "game_end_result" from matching by itself. Call it
    /// after the game has ended: a missing event or parameter throws.
    /// </summary>
    private static string LastGameEndResult(MatchRun run)
    {
        var file = Path.Combine(run.Game.Host.Folders.DataDir, "analytics", "events.jsonl");
        var last = File.ReadLines(file).Last(l => l.Contains("\"game_end\"", StringComparison.Ordinal));
        using var json = JsonDocument.Parse(last);
        return json.RootElement.GetProperty("params").EnumerateArray()
            .First(p => p.GetProperty("name").GetString() == "game_end_result").GetProperty("value").GetString()!;
    }
}
