using Chess.Core.Model;
using Data;
using Platform;
using Platform.Backend;

namespace ChessGame.Tests.Match;

// Takeback by Ctrl+Z restores the record, the pieces, the marks and each side's clock; review shows
// earlier positions read-only and returns to the game.
public class TakebackTests
{
    // What a takeback must bring back exactly: the record's position and moves, every piece view, the clocks.
    private sealed record Snapshot(string Fen, int Moves, string Pieces, int White, int Black, string Record = "");

    private static Snapshot Take(MatchRun run) => new(run.Board.Record.Fen, run.Board.Record.Moves.Count, Pieces(run),
        run.Manager.TimeCounters[0].GetTimeSeconds(), run.Manager.TimeCounters[1].GetTimeSeconds(), RecordText(run));

    // Every move of the record with the clock it was made at, and the repetition count where it stands.
    private static string RecordText(MatchRun run) =>
        string.Join(" ", run.Board.Record.Moves.Select(m => m.San + "@" + m.Clock)) + " rep " + run.Board.Record.RepetitionCount;

    private static string Pieces(MatchRun run)
    {
        var names = new List<string>();
        for (int row = 0; row < 8; row++)
        for (int column = 0; column < 8; column++)
        {
            var square = new Square(row, column);
            var view = run.Board.GetPiece(square);
            if (view == null) continue;
            names.Add(square.Notation() + ":" + view.GameObject.Name);
            Assert.Equal(run.Board.GetPiecePosition(square), view.Transform.Position);
        }
        return string.Join(" ", names);
    }

    private static void CtrlZ(MatchRun run)
    {
        // Under load the engine's confirmation of the last move may still be on its way, and a closing
        // promotion choice still takes the keys.
        run.Game.RunUntilOrFail(() => run.Manager.CanTakeBack && GameObject.FindObjectOfType<PopupPromotion>() == null,
            "a takeback to be offered", MatchRun.Limit, pace: true);
        run.Game.Backend.PressKey(Key.LeftControl);
        run.Game.PressKey(Key.Z);
        run.WaitForTurn("the game after the takeback");
    }

    [Theory]
    [InlineData("capture", "e2e4 d7d5", "e4d5", "exd5")]
    [InlineData("castling", "e2e4 e7e5 g1f3 b8c6 f1c4 g8f6", "e1g1", "O-O")]
    [InlineData("en passant", "e2e4 a7a6 e4e5 d7d5", "e5d6", "exd6")]
    [InlineData("check", "e2e4 f7f6", "d1h5", "Qh5+")]
    [InlineData("promotion", "a2a4 b7b5 a4b5 a7a6 b5a6 c8b7 a6b7 b8c6", "b7a8", "bxa8=Q")]
    public void Ctrl_Z_takes_back_one_half_move_of_a_two_player_game_exactly(string kind, string before, string move, string san)
    {
        using var run = MatchRun.TwoPlayers(timeLimit: 600);
        foreach (var m in before.Split(' '))
        {
            // Each side thinks a while, so the clocks differ.
            run.Game.RunSeconds(1.5);
            run.Play(m[..2], m[2..]);
        }
        // The position has just arisen: White's clock started with Black's move.
        var position = Take(run);
        int whiteAtItsTurn = position.White;
        // The player to move thinks a while, so its clock has run when the move is taken back.
        run.Game.RunSeconds(3);
        PlayWithQueen(run, move);
        Assert.Equal(san, run.Board.Record.Moves[^1].San);
        run.Game.RunSeconds(2);
        Assert.True(run.Manager.TimeCounters[0].GetTimeSeconds() < whiteAtItsTurn - 2, kind + ": White's clock did not run");

        CtrlZ(run);

        var after = Take(run);
        Assert.Equal(position.Fen, after.Fen);
        Assert.Equal(position.Moves, after.Moves);
        Assert.Equal(position.Pieces, after.Pieces);
        Assert.Equal(position.Record, after.Record);
        // White's clock as when the position arose (give or take the beat that fell during the confirmation), Black's untouched.
        Assert.InRange(after.White, position.White, position.White + 1);
        Assert.Equal(position.Black, after.Black);
        Assert.Equal(PieceColor.White, run.Board.ActiveColor);
        Assert.Equal(position.Fen, run.Engine.FEN);
        Assert.False(run.Board.threatHighlight.IsShowing());
        Assert.True(run.LogHas("Take back: 1 half-moves"));

        // The game goes on from there: the same move again.
        PlayWithQueen(run, move);
        Assert.Equal(san, run.Board.Record.Moves[^1].San);
        Assert.Empty(run.Errors);
    }

    // A move; a pawn reaching the last rank becomes a queen.
    private static void PlayWithQueen(MatchRun run, string move)
    {
        var mover = run.Board.ActiveColor;
        run.Play(move[..2], move[2..]);
        if (GameObject.FindObjectOfType<PopupPromotion>() is not { } popup) return;
        run.WaitRealSeconds(0.4);
        run.PressElement("BtnQ", popup.GameObject);
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor != mover && run.State == GameStateEnum.SELECT_MOVE, "the promotion", MatchRun.Limit);
    }

    [Fact]
    public void A_promotion_is_taken_back_to_the_pawn()
    {
        using var run = MatchRun.TwoPlayers(() => TwoPlayerGameTests.Position(b =>
        {
            b.SetWhite<King>('E', 1);
            b.SetWhite<Pawn>('H', 7);
            b.SetBlack<King>('A', 5);
            b.SetBlack<Pawn>('C', 7);
        }), castling: "-");
        var position = Take(run);
        run.Play("h7", "h8");
        var popup = GameObject.FindObjectOfType<PopupPromotion>()!;
        run.WaitRealSeconds(0.4);
        run.PressElement("BtnQ", popup.GameObject);
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.Black && run.State == GameStateEnum.SELECT_MOVE, "the promotion", MatchRun.Limit);
        Assert.Equal("WhiteQueen", run.PieceName("h8"));

        CtrlZ(run);

        Assert.Equal(position, Take(run));
        Assert.Equal("WhitePawn", run.PieceName("h7"));
        Assert.Null(run.PieceOn("h8"));
    }

    [Fact]
    public void Against_the_computer_a_takeback_removes_its_reply_and_the_players_move()
    {
        using var run = MatchRun.AgainstComputer(seed: ComputerGameTests.SeedForPause(2));
        Assert.False(run.Manager.CanTakeBack);
        var start = Take(run);
        run.Play("e2", "e4");
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's answer", MatchRun.Limit);
        Assert.Equal(2, run.Board.Record.Moves.Count);

        CtrlZ(run);

        Assert.Equal(start, Take(run));
        Assert.True(run.LogHas("Take back: 2 half-moves"));
        run.Play("d2", "d4");
        Assert.Equal("d4", run.Board.Record.Moves[0].San);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_takeback_during_the_computers_search_stops_it_and_discards_its_move()
    {
        // Grandmaster thinks long enough to be caught searching.
        using var run = MatchRun.AgainstComputer(ComputerStrength.Grandmaster, seed: ComputerGameTests.SeedForPause(2));
        var start = Take(run);
        run.Play("e2", "e4");
        run.Game.RunUntilOrFail(() => run.LogHas("UCI command: go "), "the computer's search", MatchRun.Limit, pace: true);

        run.Game.Backend.PressKey(Key.LeftControl);
        run.Game.PressKey(Key.Z);
        run.WaitForTurn("the game after the takeback");

        Assert.True(run.LogHas("Take back: 1 half-moves"));
        Assert.Equal(start, Take(run));
        Assert.Equal(PieceColor.White, run.Board.ActiveColor);
        // Whatever the stopped search answers is dropped: no black move appears.
        var until = DateTime.UtcNow.AddSeconds(3);
        run.Game.RunUntilOrFail(() => DateTime.UtcNow > until, "a while for a late answer", MatchRun.Limit, pace: true);
        Assert.Empty(run.Board.Record.Moves);
        Assert.Equal(start.Fen, run.Engine.FEN);
        Assert.Equal(GameStateEnum.SELECT_MOVE, run.State);
        run.Play("d2", "d4");
        Assert.Equal("d4", run.Board.Record.Moves[0].San);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Review_shows_earlier_positions_read_only_and_returns_to_the_game()
    {
        using var run = MatchRun.TwoPlayers(timeLimit: 600);
        foreach (var m in new[] { "e2e4", "d7d5", "e4d5", "d8d5" }) run.Play(m[..2], m[2..]);
        var live = Take(run);

        run.Game.PressKey(Key.Left);
        Assert.True(run.Manager.Reviewing);
        Assert.Equal(3, run.Manager.ShownPly);
        Assert.Equal("WhitePawn", run.PieceName("d5"));
        Assert.Equal("BlackQueen", run.PieceName("d8"));
        Assert.True(run.Board.lastMoveMarks[1].Enabled);
        // The portrait screen has no move list: the review and its move are named above the board.
        run.Game.RunFrames(1);
        Assert.Equal("Review · 2. exd5", run.Game.LastFrame.TextOf("PortraitReview")?.Text);
        run.Game.PressKey(Key.Home);
        Assert.Equal(0, run.Manager.ShownPly);
        Assert.Equal("WhitePawn", run.PieceName("e2"));
        Assert.False(run.Board.lastMoveMarks[0].Enabled);
        run.Game.PressKey(Key.Right);
        Assert.Equal("WhitePawn", run.PieceName("e4"));
        // The clock of the side to move keeps running in review, and a press on the board moves nothing.
        int white = run.Manager.TimeCounters[0].GetTimeSeconds();
        run.Game.RunSeconds(2.5);
        Assert.True(run.Manager.TimeCounters[0].GetTimeSeconds() < white);
        Assert.Equal(BoardInputMode.None, run.Manager.InputMode);

        // End returns to the live position, with nothing of the game changed.
        run.Game.PressKey(Key.End);
        Assert.False(run.Manager.Reviewing);
        run.Game.RunFrames(1);
        Assert.Null(run.Game.LastFrame.TextOf("PortraitReview"));
        Assert.Equal(live with { White = run.Manager.TimeCounters[0].GetTimeSeconds() }, Take(run));

        // A press on the board in review returns to the game too, and the move is played as usual.
        run.Game.PressKey(Key.Left);
        Assert.True(run.Manager.Reviewing);
        run.PressSquare("b1");
        Assert.False(run.Manager.Reviewing);
        run.Play("b1", "c3");
        Assert.Equal("Nc3", run.Board.Record.Moves[^1].San);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void After_the_end_view_board_opens_the_review_at_the_last_move()
    {
        // Rook to a8 mates the cornered king.
        using var run = MatchRun.TwoPlayers(() => TwoPlayerGameTests.Position(b =>
        {
            b.SetWhite<King>('G', 6);
            b.SetWhite<Rook>('A', 1);
            b.SetBlack<King>('H', 8);
        }), castling: "-");
        run.Play("a1", "a8");
        var popup = run.WaitForEndPopup();
        Assert.False(run.Manager.CanTakeBack);
        run.PressElement("BtnViewBoard", popup.GameObject);
        run.WaitRealSeconds(0.5);
        Assert.True(run.Manager.Reviewing);
        Assert.Equal(1, run.Manager.ShownPly);
        Assert.Equal("1-0", run.Manager.Result);
        run.Game.PressKey(Key.Left);
        Assert.Equal("WhiteRook", run.PieceName("a1"));
        run.Game.Backend.PressKey(Key.LeftControl);
        run.Game.PressKey(Key.Z);
        Assert.Single(run.Board.Record.Moves);
    }
}
