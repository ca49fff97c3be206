/*
 * Checks the hint from request to arrow, along with its traces in the log, the record and the PGN.
 * Two tests ask the real engine by button or key, wait for the arrow to carry a move and check
 * that move against the legal moves of the position. The last test replaces the controller's
 * engine call with a task it completes itself, so that the answer lands after a move has been
 * played.
 */
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Data;
using Platform;
using Platform.Backend;

namespace ChessGame.Tests.Match;

// The hint: a second, full-strength engine's move shown as an arrow during the player's turn.
public class HintTests
{
    private static (HintController hint, BoardArrow arrow) HintOf(MatchRun run) =>
        (GameObject.FindObjectOfType<HintController>()!, GameObject.FindObjectOfType<BoardArrow>()!);

    /// <summary>
    /// Builds a separate record from the FEN, so the hint is judged by the rules and not by the
    /// engine that gave it; an unreadable FEN fails with the parser's error.
    /// </summary>
    private static IReadOnlyList<string> Legal(string fen)
    {
        Assert.True(GameRecord.TryFromFen(fen, out var record, out var error), error);
        return record.LegalMoves();
    }

    [Fact]
    public void The_hint_button_shows_a_legal_move_above_the_pieces_until_the_player_moves()
    {
        using var run = MatchRun.AgainstComputer(ComputerStrength.Normal);
        var (hint, arrow) = HintOf(run);
        // Taken before asking, as this is the position the hint must be legal in.
        var fen = run.Engine.FEN;

        run.PressElement("HintButton");
        run.Game.RunUntilOrFail(() => arrow.Move is not null, "the hint", MatchRun.Limit, pace: true);

        var move = arrow.Move!;
        Assert.Contains(move, Legal(fen));
        var sprite = arrow.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.True(sprite.Enabled);
        Assert.True(sprite.SortingOrder > PieceBehavior.SORTING_ORDER_TOP);
        Assert.Equal(1, hint.HintsShown);
        Assert.True(run.LogHas("Hint: " + move));
        // The hint came from a process of its own; the opponent's level stayed as the match set it.
        Assert.NotNull(FullStrengthEngine.Shared.ProcessId);
        Assert.NotEqual(NativeGlue.Instance.ProcessId, FullStrengthEngine.Shared.ProcessId);
        Assert.Equal(ComputerLevel.Of(ComputerStrength.Normal).StrengthCommands()[1], NativeGlue.Instance.OptionCommand("UCI_Elo"));

        // Counted in the game's record: a comment on the position it was asked in.
        var san = run.Board.Record.LegalMovesSan()[run.Board.Record.LegalMoves().ToList().IndexOf(move)];
        // The two legal-move lists share one order, so the index of the hint's coordinates picks
        // its SAN. Index 0 means before any move has been made.
        Assert.Equal([HintController.HintComment(san)], run.Board.Record.CommentsAfter(0));

        // Coordinates are split into origin and target: "g1f3" gives "g1" and "f3".
        run.Play(move[..2], move[2..4]);
        Assert.Null(arrow.Move);
        Assert.False(sprite.Enabled);
        // The comment belongs to the start position, so the PGN has it ahead of move number 1.
        Assert.Contains("{" + HintController.HintComment(san) + "} 1. " + san, Pgn.Write(run.Board.Record, new PgnTags()));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void H_asks_only_on_the_players_turn()
    {
        using var run = MatchRun.AgainstComputer(ComputerStrength.Normal);
        var (hint, arrow) = HintOf(run);
        run.Play("e2", "e4");
        Assert.Equal(PieceColor.Black, run.Board.ActiveColor);

        // Play has returned with Black to move, so this key press falls in the computer's turn and
        // must start no request.
        run.Game.PressKey(Key.H);
        run.Game.RunFrames(2);
        Assert.False(hint.Asking);
        Assert.Null(arrow.Move);

        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's answer", MatchRun.Limit);
        run.Game.PressKey(Key.H);
        run.Game.RunUntilOrFail(() => arrow.Move is not null, "the hint", MatchRun.Limit, pace: true);
        Assert.Contains(arrow.Move!, Legal(run.Engine.FEN));
    }

    [Fact]
    public void A_hint_that_arrives_after_the_position_changed_is_dropped()
    {
        using var run = MatchRun.TwoPlayers();
        var (hint, arrow) = HintOf(run);
        var answer = new TaskCompletionSource<string?>();
        CancellationToken asked = default;
        // Hands the controller a task that stays open until the test completes it, and keeps the
        // token for checking. A default token cannot be cancelled, so the later cancellation check
        // also proves that this function was called.
        hint.AskEngine = (_, cancel) =>
        {
            asked = cancel;
            return answer.Task;
        };

        hint.RequestHint();
        Assert.True(hint.Asking);
        run.Play("e2", "e4");
        // The search for the old position is called off when the position moves on.
        Assert.True(asked.IsCancellationRequested);
        // The late answer was legal in the old position, so legality there is no reason to show
        // it; two frames give the controller time to handle it.
        answer.SetResult("e2e4");
        run.Game.RunFrames(2);

        Assert.False(hint.Asking);
        Assert.Null(arrow.Move);
        Assert.Equal(0, hint.HintsShown);
    }
}
