using Chess.Core.Model;
using Data;
using Platform;

namespace ChessGame.Tests.Match;

// Games against the real engine: its moves, promotion, clocks, pause and restart.
public class ComputerGameTests
{
    [Fact]
    public void The_computer_answers_a_move_after_its_pause()
    {
        using var run = MatchRun.AgainstComputer();
        run.Play("e2", "e4");
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's answer", MatchRun.Limit);

        Assert.True(run.LogHas("Received Stockfish msg: bestmove "));
        Assert.Equal("w", FenField(run.Engine.FEN, 1));
        Assert.Equal("2", FenField(run.Engine.FEN, 5));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_computer_promotes_with_the_fifth_letter_of_its_move()
    {
        // Black's king is boxed in, so its only moves are the pawn's promotions.
        using var run = MatchRun.AgainstComputer(start: () => TwoPlayerGameTests.Position(b =>
        {
            b.SetWhite<King>('G', 6);
            b.SetWhite<Pawn>('H', 7);
            b.SetWhite<Pawn>('C', 2);
            b.SetBlack<King>('H', 8);
            b.SetBlack<Pawn>('A', 2);
        }), castling: "-");

        run.Play("c2", "c3");
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's promotion", MatchRun.Limit);

        var move = run.Manager.Move;
        Assert.Equal(5, move.Length);
        Assert.StartsWith("a2a1", move);
        var kinds = new Dictionary<char, string> { ['q'] = "Queen", ['r'] = "Rook", ['b'] = "Bishop", ['n'] = "Knight" };
        Assert.Equal("Black" + kinds[move[4]], run.PieceName("a1"));
        Assert.Null(run.PieceOn("a2"));
        Assert.Null(GameObject.FindObjectOfType<PopupPromotion>());
        Assert.Equal(move[4] + "7", FenField(run.Engine.FEN, 0).Split('/')[7]);
    }

    [Fact]
    public void A_clock_that_runs_out_while_the_computer_pauses_ends_the_game_and_its_move_never_comes()
    {
        // Two seconds each; the computer's pause of 4 s outlasts Black's clock.
        using var run = MatchRun.AgainstComputer(timeLimit: 2, seed: SeedForPause(4));
        run.Play("e2", "e4");
        run.WaitForEnd();

        Assert.Equal(EndGameType.TimeOver, run.Manager.EndGameType);
        Assert.True(run.LogHas("End game: TimeOver of Black"));
        Assert.Equal("00:00", run.Manager.TimeCounters[1].GetTimeText());
        var fen = run.Engine.FEN;

        // The search ran during the pause, but its move is never played.
        run.Game.RunSeconds(8);
        Assert.True(run.LogHas("UCI command: go"));
        Assert.Equal(fen, run.Engine.FEN);
        Assert.Equal(GameStateEnum.FINISHED, run.State);
        Assert.Equal("BlackPawn", run.PieceName("e7"));
    }

    [Fact]
    public void The_computers_search_runs_during_its_thinking_pause_and_its_move_comes_when_the_pause_is_over()
    {
        using var run = MatchRun.AgainstComputer(timeLimit: 1200, seed: SeedForPause(3));
        run.Play("e2", "e4");
        double turn = Time.GameTime;
        // Paced, so a slow engine thread under load cannot hide behind game time; the pause is 3 s.
        run.Game.RunUntilOrFail(() => run.LogHas("UCI command: go"), "the search", MatchRun.Limit, pace: true);
        Assert.True(Time.GameTime - turn < 1.0);

        // Normal answers in milliseconds: the move is in, but waits for the 3 s pause.
        run.Game.RunUntilOrFail(() => run.LogHas("Received Stockfish msg: bestmove"), "the best move", MatchRun.Limit, pace: true);
        Assert.True(Time.GameTime - turn < 2.5);
        Assert.NotEqual(GameStateEnum.MOVE_PIECE, run.State);
        Assert.Equal("BlackPawn", run.PieceName("e7"));
        Assert.Null(run.PieceOn("e5"));

        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's answer", MatchRun.Limit, pace: true);
        // The pause and the search overlap: the answer comes with the pause's end, not a search after it.
        Assert.InRange(Time.GameTime - turn, 3.0, 3.0 + BoardManager.PIECE_MOVE_TIME_SEC + 0.6);
    }

    [Fact]
    public void Pause_freezes_the_clocks_and_the_computers_pause_until_resumed()
    {
        using var run = MatchRun.AgainstComputer(timeLimit: 1200);
        run.Play("e2", "e4");
        run.Game.RunSeconds(0.5);
        run.PressPause();
        Assert.True(run.LogHas("Freeze time"));
        Assert.Equal(0f, Time.TimeScale);
        int black = run.Manager.TimeCounters[1].GetTimeSeconds();
        int white = run.Manager.TimeCounters[0].GetTimeSeconds();
        var fen = run.Engine.FEN;

        // The search started with the computer's turn; its move waits for the pause to end.
        run.Game.RunSeconds(10);
        Assert.Equal(black, run.Manager.TimeCounters[1].GetTimeSeconds());
        Assert.Equal(white, run.Manager.TimeCounters[0].GetTimeSeconds());
        Assert.True(run.LogHas("UCI command: go"));
        Assert.Equal(fen, run.Engine.FEN);

        run.PressElement("BtnResume", run.Manager.PopupGamePause.GameObject);
        Assert.True(run.LogHas("UnFreezeTime time"));
        // Paced: the clocks run, so game time must not race ahead of the engine's real time.
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's answer after the pause", MatchRun.Limit, pace: true);
        Assert.True(run.Manager.TimeCounters[1].GetTimeSeconds() < black);
        Assert.NotEqual(GameStateEnum.FINISHED, run.State);
    }

    [Fact]
    public void Restart_swaps_the_colours_and_the_computer_opens_as_White_with_the_board_turned()
    {
        using var run = MatchRun.AgainstComputer();
        Assert.False(run.Board.Flipped);
        run.Play("e2", "e4");
        run.PressPause();
        run.PressElement("BtnRestart", run.Manager.PopupGamePause.GameObject);
        Assert.Equal(1f, Time.TimeScale);
        run.WaitRealSeconds(0.5);
        Assert.False(run.Manager.PopupGamePause.IsOpen);

        run.Game.RunUntilOrFail(() => run.State == GameStateEnum.SELECT_MOVE, "the new game", MatchRun.Limit);
        Assert.Equal(2, run.Manager.GameCount);
        Assert.Equal(PieceColor.White, run.Board.ActiveColor);
        Assert.Equal(PlayerType.Computer, run.Manager.WhitePlayer);
        Assert.Equal(PlayerType.Human, run.Manager.BlackPlayer);
        Assert.Equal(PieceColor.Black, run.Manager.PlayerColor);
        Assert.True(run.Board.Flipped);
        Assert.Equal("WhitePawn", run.PieceName("e2"));
        Assert.Null(run.PieceOn("e4"));
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", run.Engine.FEN);

        // A press during the computer's turn picks the player's pawn and shows its targets, but plays
        // nothing; a second press puts it back.
        run.PressSquare("e7");
        Assert.Same(run.PieceOn("e7"), run.Manager.SelectedPiece);
        Assert.Equal(2, run.Board.MoveHighlightCount);
        run.PressSquare("e7");
        Assert.Null(run.Manager.SelectedPiece);

        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.Black && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's first move", MatchRun.Limit);
        Assert.Contains(" b KQkq ", run.Engine.FEN);

        // The human answers as Black on the turned board: e7 shows where e2 shows on a White board.
        run.Play("e7", "e5");
        Assert.Equal("BlackPawn", run.PieceName("e5"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_computer_plays_itself_at_Normal_to_the_end_without_an_error()
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData
            {
                WhitePlayer = PlayerType.Computer,
                BlackPlayer = PlayerType.Computer,
                ComputerStrength = ComputerStrength.Normal,
                TimeLimitSeconds = -1,
            },
        }, frameTime: 0.1f);
        run.Game.RunUntilOrFail(() => run.State == GameStateEnum.FINISHED, "the end of a computer game", TimeSpan.FromMinutes(4));

        Assert.NotEqual(EndGameType.TimeOver, run.Manager.EndGameType);
        Assert.True(run.LogHas("End game: "));
        // The game loop sees the end when it next looks, a frame or two later.
        run.Game.RunUntilOrFail(() => run.LogHas("GameLoop stopped."), "the game loop's end", MatchRun.Limit);
        Assert.Empty(run.Errors);
        run.WaitForEndPopup();
    }

    // A seed whose first pause choice is the wanted number of seconds (2, 3 or 4).
    internal static int SeedForPause(int seconds)
    {
        for (int seed = 0; ; seed++)
            if (new Random(seed).Next(2, 5) == seconds) return seed;
    }

    private static string FenField(string fen, int index) => fen.Split(' ')[index];
}

public class EngineRestartTests
{
    [Fact]
    public void An_engine_killed_mid_game_is_restarted_and_the_game_goes_on()
    {
        using var run = MatchRun.AgainstComputer();
        run.Play("e2", "e4");
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's answer", MatchRun.Limit);

        var glue = Chess.Stockfish.Glue.NativeGlue.Instance;
        int restarts = glue.Restarts;
        using (var engine = System.Diagnostics.Process.GetProcessById(glue.ProcessId!.Value))
        {
            engine.Kill();
            engine.WaitForExit(10000);
        }

        run.Play("d2", "d4");
        // The record confirms White's move. No black piece can stand on the fourth rank after one
        // move, so both pawns show there whatever the computer answered.
        run.Game.RunUntilOrFail(() => run.Engine.FEN.Contains(" b ") && run.Engine.FEN.EndsWith(" 2", StringComparison.Ordinal),
            "the position after d2d4", MatchRun.Limit, pace: true);
        Assert.Contains("/3PP3/", run.Engine.FEN);

        // The search finds the engine gone, starts another and gives it the whole game.
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's answer after the restart", MatchRun.Limit, pace: true);
        Assert.True(glue.Restarts > restarts);
        Assert.Equal("3", run.Engine.FEN.Split(' ')[5]);
        Assert.True(run.LogHas("UCI command: position startpos moves e2e4 " + run.Board.Record.Moves[1].Uci + " d2d4"));
        Assert.Empty(run.Errors);
    }
}
