using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using Platform;
using Platform.Backend;

namespace ChessGame.Tests.Analysis;

// The analysis board in the match, with the real engine and the real scene: opened from the position
// shown, moves on the board make variations and leave the game as it was, the lines go into the game's
// PGN, and against the computer it opens only once the game is over.
public sealed class AnalysisBoardTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("analysis-board-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static void Key(MatchRun run, Key key, int frames = 3)
    {
        run.Game.PressKey(key);
        run.Game.RunFrames(frames);
    }

    // A click on the origin and one on the target, as the board takes them in analysis.
    private static void Click(MatchRun run, string from, string to)
    {
        run.PressSquare(from);
        run.Game.RunFrames(2);
        run.PressSquare(to);
        run.Game.RunFrames(3);
    }

    private static string Rows(MatchRun run) => VariationRows.Text(run.Manager.AnalysisBoard!.List.Rows);

    // The real engine, on one thread and a small hash: several tests run side by side.
    private static AnalysisLines SmallEngine()
    {
        var lines = GameObject.FindObjectOfType<AnalysisLines>()!;
        lines.NewEngine = () => AnalysisEngine.ForCurrentGame(new EngineResources(1, 16));
        return lines;
    }

    [Fact]
    public void Between_two_players_a_move_in_analysis_makes_a_variation_and_the_game_stays_as_it_was()
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = 600 } },
            dataDir: Path.Combine(dir, "data"), width: 1280, height: 800);
        foreach (var move in new[] { "e2e4", "e7e5", "g1f3", "b8c6" }) run.Play(move[..2], move[2..]);
        var analysis = run.Manager.AnalysisBoard!;
        SmallEngine();
        int whiteTime = run.Manager.TimeCounters[0].GetTimeSeconds();

        // From the review of Black's first move.
        Key(run, Platform.Backend.Key.Left);
        Key(run, Platform.Backend.Key.Left);
        Assert.Equal(2, run.Manager.ShownPly);
        Key(run, Platform.Backend.Key.L);
        Assert.True(run.Manager.Analysing);
        Assert.Equal("e5", analysis.Shown!.San);
        Assert.Equal("1. e4 e5 2. Nf3 Nc6", Rows(run));

        // A move of the side to move (White) makes a variation in place of 2. Nf3; the reply goes on in it.
        Click(run, "d2", "d4");
        Assert.Equal("1. e4 e5 2. Nf3 | (2. d4) | 2... Nc6", Rows(run));
        Assert.NotNull(run.PieceOn("d4"));
        Assert.Null(run.PieceOn("d2"));
        Click(run, "e5", "d4");
        Assert.Equal("1. e4 e5 2. Nf3 | (2. d4 exd4) | 2... Nc6", Rows(run));
        // A move the rules refuse leaves everything as it was.
        Click(run, "g1", "g3");
        Assert.Equal("exd4", analysis.Shown!.San);
        Assert.Equal(["e4", "e5", "Nf3", "Nc6"], run.Board.Record.Moves.Select(m => m.San));
        // A typed move goes the same way: 3. c3 in the line.
        run.Game.PressKey(Platform.Backend.Key.C);
        run.Game.PressKey(Platform.Backend.Key.D3);
        run.Game.PressKey(Platform.Backend.Key.Enter);
        run.Game.RunFrames(3);
        Assert.Equal("1. e4 e5 2. Nf3 | (2. d4 exd4 3. c3) | 2... Nc6", Rows(run));

        // A move of the list clicked shows its position.
        var d4 = analysis.Tree!.MainLine.Moves[2].Variations[0].Moves[0];
        run.Game.Press(analysis.List.MoveArea(d4)!.Value.Center);
        run.Game.RunFrames(2);
        Assert.Same(d4, analysis.Shown);
        Assert.NotNull(run.PieceOn("d4"));
        Assert.NotNull(run.PieceOn("e5"));

        // Up/Down between the lines at a point; Left/Right along the line shown.
        Key(run, Platform.Backend.Key.Home);
        Assert.Null(analysis.Shown);
        Key(run, Platform.Backend.Key.Right);
        Key(run, Platform.Backend.Key.Right);
        Key(run, Platform.Backend.Key.Right);
        Assert.Equal("Nf3", analysis.Shown!.San);
        Key(run, Platform.Backend.Key.Down);
        Assert.Equal("d4", analysis.Shown!.San);
        Key(run, Platform.Backend.Key.End);
        Assert.Equal("c3", analysis.Shown!.San);
        // The line of the game's own moves: no line takes the place of the moves played.
        Assert.False(analysis.CanPromote);
        Assert.True(analysis.CanDelete);

        // Esc leaves: the desk shows the review it came from, the game's record and clocks untouched.
        Key(run, Platform.Backend.Key.Escape);
        Assert.False(run.Manager.Analysing);
        Assert.Equal(2, run.Manager.ShownPly);
        Assert.NotNull(run.PieceOn("e5"));
        Assert.Null(run.PieceOn("f3"));
        Assert.Equal(["e4", "e5", "Nf3", "Nc6"], run.Board.Record.Moves.Select(m => m.San));
        Assert.True(run.Manager.TimeCounters[0].GetTimeSeconds() <= whiteTime);

        // The game's PGN carries the line; the game itself is the four moves played.
        string pgn = run.Manager.GamePgn();
        var read = Assert.Single(Pgn.Read(pgn));
        Assert.Null(read.Error);
        Assert.Equal(["e4", "e5", "Nf3", "Nc6"], read.Record.Moves.Select(m => m.San));
        Assert.Equal(["d4", "exd4", "c3"], Assert.Single(read.Tree.MainLine.Moves[2].Variations).Moves.Select(m => m.San));
        Assert.Contains("[%clk", pgn);

        // The game goes on live; the next analysis finds the line again beside the new move.
        Key(run, Platform.Backend.Key.End);
        run.Play("f1", "b5");
        Key(run, Platform.Backend.Key.L);
        Assert.Equal("Bb5", analysis.Shown!.San);
        Assert.Equal("1. e4 e5 2. Nf3 | (2. d4 exd4 3. c3) | 2... Nc6 3. Bb5", Rows(run));
        // After the game's last move the game stays as played: what goes on is a line in place of that move.
        Click(run, "a7", "a6");
        Assert.Equal("a6", analysis.Shown!.San);
        Assert.Equal("1. e4 e5 2. Nf3 | (2. d4 exd4 3. c3) | 2... Nc6 3. Bb5 | (3. Bb5 a6)", Rows(run));
        Assert.Equal(5, analysis.Tree!.MainLine.Moves.Count);
        Assert.False(analysis.CanPromote);
        // Delete takes the line away and shows where it branched off.
        analysis.Show(analysis.Tree!.MainLine.Moves[2].Variations[0].Moves[1]);
        run.PressElement("BtnAnalysis_delete");
        run.Game.RunFrames(3);
        Assert.Equal("1. e4 e5 2. Nf3 Nc6 3. Bb5 | (3. Bb5 a6)", Rows(run));
        Assert.Equal("e5", analysis.Shown!.San);
        Key(run, Platform.Backend.Key.Escape);
        Assert.DoesNotContain("(2. d4", run.Manager.GamePgn());
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Against_the_computer_the_board_opens_only_after_the_end_and_its_lines_are_saved_with_the_game()
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Computer, TimeLimitSeconds = -1 } },
            dataDir: Path.Combine(dir, "computer"), width: 1280, height: 800);
        run.Play("e2", "e4");
        SmallEngine();
        Key(run, Platform.Backend.Key.L);
        Assert.False(run.Manager.Analysing);
        Assert.True(run.LogHas("Analysis board refused: the game against the computer is still being played"));
        Assert.Equal("Analysis opens when the game is over", run.Manager.SidePanel!.NoticeText);
        Assert.False(run.Manager.CanOpenAnalysis);

        // White resigns while the computer thinks, Black to move.
        Assert.Equal(PieceColor.Black, run.Board.ActiveColor);
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.White);
        var popup = run.WaitForEndPopup();
        Assert.Equal(PieceColor.White, popup.ActiveColor);
        // The end popup's own button opens it on the final position; leaving brings the popup back.
        run.PressElement("BtnAnalysisBoard", popup.GameObject);
        run.Game.RunUntilOrFail(() => run.Manager.Analysing && run.Manager.OpenGameEnd == null, "the analysis board", MatchRun.Limit);
        var analysis = run.Manager.AnalysisBoard!;
        Assert.Equal(run.Board.Record.Moves[^1].San, analysis.Shown!.San);
        // 1. d4 in place of the game's first move, with a line of three moves played as an engine's line.
        analysis.ToStart();
        Assert.Equal(3, analysis.PlayLine(["d2d4", "d7d5", "c2c4"]));
        Assert.Equal("c4", analysis.Shown!.San);
        Assert.Equal(PieceColor.Black, analysis.SideToMove);
        // A line that stops at a move the rules refuse plays what came before it.
        Assert.Equal(1, analysis.PlayLine(["e7e6", "e1e3"]));
        Key(run, Platform.Backend.Key.Escape);
        run.Game.RunUntilOrFail(() => run.Manager.OpenGameEnd != null, "the end popup again", MatchRun.Limit);
        Assert.False(run.Manager.Analysing);
        // The popup again tells the same end: White resigned, whoever was to move.
        Assert.Equal(PieceColor.White, run.Manager.OpenGameEnd!.ActiveColor);

        var game = Assert.Single(Pgn.Read(run.Manager.GamePgn()));
        Assert.Equal("0-1", game.Result);
        Assert.Equal(run.Board.Record.Moves.Select(m => m.San), game.Record.Moves.Select(m => m.San));
        Assert.Equal(["d4", "d5", "c4", "e6"], Assert.Single(game.Tree.MainLine.Moves[0].Variations).Moves.Select(m => m.San));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void An_opened_game_takes_a_promoted_line_as_its_main_line_and_opens_again_on_it()
    {
        string path = Path.Combine(dir, "club.pgn");
        File.WriteAllText(path, "[Event \"Club\"]\n[White \"Ann\"]\n[Black \"Bob\"]\n[Result \"*\"]\n\n1. d4 {a queen's pawn} d5 (1... Nf6 2. c4 e6) 2. c4 *\n");
        var options = GameOptions.Parse([path, "--data-dir", Path.Combine(dir, "opened")], out var error)!;
        Assert.Null(error);
        using var run = new MatchRun(options.SceneSetup(), dataDir: Path.Combine(dir, "opened"), width: 1280, height: 800);
        Assert.True(run.Manager.ViewingOpenedGame);
        SmallEngine();
        Key(run, Platform.Backend.Key.Home);
        Key(run, Platform.Backend.Key.Right);
        Key(run, Platform.Backend.Key.L);
        var analysis = run.Manager.AnalysisBoard!;
        Assert.Equal("1. d4 d5 | (1... Nf6 2. c4 e6) | 2. c4", Rows(run));
        Key(run, Platform.Backend.Key.Right);
        Key(run, Platform.Backend.Key.Down);
        Assert.Equal("Nf6", analysis.Shown!.San);
        // An opened file's game may take any line as its main line, and grow at its end.
        Assert.True(analysis.CanPromote);
        Key(run, Platform.Backend.Key.P);
        Assert.Equal("1. d4 Nf6 | (1... d5 2. c4) | 2. c4 e6", Rows(run));
        Key(run, Platform.Backend.Key.End);
        Click(run, "b1", "c3");
        Assert.Equal("1. d4 Nf6 | (1... d5 2. c4) | 2. c4 e6 3. Nc3", Rows(run));
        Assert.Contains("1. d4 {a queen's pawn} 1... Nf6 (1... d5 2. c4) 2. c4 e6 3. Nc3 *", run.Manager.GamePgn().ReplaceLineEndings(" "));
        // A new line at 2... and the Main line button: it takes the main line's place.
        Key(run, Platform.Backend.Key.Left);
        Key(run, Platform.Backend.Key.Left);
        Click(run, "g7", "g6");
        Assert.Equal("1. d4 Nf6 | (1... d5 2. c4) | 2. c4 e6 | (2... g6) | 3. Nc3", Rows(run));
        run.PressElement("BtnAnalysis_main_line");
        run.Game.RunFrames(2);
        Assert.Equal("1. d4 Nf6 | (1... d5 2. c4) | 2. c4 g6 | (2... e6 3. Nc3)", Rows(run));
        Assert.Equal("g6", analysis.Shown!.San);

        // Leaving opens the game again on its new main line, its text as it now stands.
        Key(run, Platform.Backend.Key.Escape);
        run.Game.RunUntilOrFail(() => GameObject.FindObjectOfType<GameManager>() is { Opened: not null } m && m != run.Manager, "the game opened again", MatchRun.Limit);
        run.Game.RunFrames(5);
        var reopened = GameObject.FindObjectOfType<GameManager>()!;
        Assert.Equal(["d4", "Nf6", "c4", "g6"], reopened.boardManager.Record.Moves.Select(m => m.San));
        Assert.True(reopened.ViewingOpenedGame);
        string text = reopened.GamePgn().ReplaceLineEndings(" ");
        Assert.Contains("1. d4 {a queen's pawn} 1... Nf6 (1... d5 2. c4) 2. c4 g6 (2... e6 3. Nc3) *", text);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_position_editor_opens_its_position_on_the_analysis_board_as_a_game_of_its_own()
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Computer, TimeLimitSeconds = -1 } },
            dataDir: Path.Combine(dir, "editor"), width: 1280, height: 800);
        run.Game.Backend.PressKey(Platform.Backend.Key.LeftControl);
        run.Game.Backend.PressKey(Platform.Backend.Key.E);
        run.Game.RunFrames(2);
        var editor = PositionEditor.Open!;
        run.Game.Press(editor.ButtonCenter("editor_clear"));
        run.Game.RunFrames(1);
        foreach (var (piece, square) in new[] { ('K', "e1"), ('k', "e8"), ('P', "e7") }) editor.Place(square, piece);
        run.Game.RunFrames(1);
        Assert.Null(editor.Refusal);
        run.Game.Press(editor.ButtonCenter("editor_analysis"));
        run.Game.RunUntilOrFail(() => GameObject.FindObjectOfType<GameManager>() is { } m && m != run.Manager, "the new scene", MatchRun.Limit);
        SmallEngine();
        run.Game.RunUntilOrFail(() => GameObject.FindObjectOfType<GameManager>() is { Analysing: true } m && m != run.Manager, "the analysis board", MatchRun.Limit);
        var manager = GameObject.FindObjectOfType<GameManager>()!;
        var analysis = manager.AnalysisBoard!;
        Assert.Null(analysis.Shown);
        Assert.Equal("4k3/4P3/8/8/8/8/8/4K3 w - - 0 1", analysis.ShownRecord.Fen);
        // Its own main line grows: the promotion asks for its piece like a move in the game.
        Assert.Equal(PgnPlayKind.Continued, analysis.Play("Kd2").Kind);
        Assert.Equal(PgnPlayKind.Continued, analysis.Play("Kd7").Kind);
        run.PressSquare("e7");
        run.Game.RunFrames(2);
        run.PressSquare("e8");
        run.Game.RunUntilOrFail(() => GameObject.FindObjectOfType<PopupPromotion>() != null, "the promotion choice", MatchRun.Limit);
        run.Game.RunSeconds(0.5);
        run.PressElement("BtnQ");
        run.Game.RunUntilOrFail(() => analysis.Shown?.San == "e8=Q+", "the promotion", MatchRun.Limit);
        Assert.Equal("1. Kd2 Kd7 2. e8=Q+", VariationRows.Text(analysis.List.Rows));
        Assert.Contains("[FEN \"4k3/4P3/8/8/8/8/8/4K3 w - - 0 1\"]", manager.GamePgn());
        Assert.Contains("1. Kd2 Kd7 2. e8=Q+ *", manager.GamePgn().ReplaceLineEndings(" "));
        Assert.Empty(run.Errors);

        // The game ends with the board open: its engine's process ends with it.
        var lines = GameObject.FindObjectOfType<AnalysisLines>()!;
        run.Game.RunUntilOrFail(() => lines.Engine?.ProcessId != null, "the analysis engine's process", MatchRun.Limit);
        int pid = lines.Engine!.ProcessId!.Value;
        run.Dispose();
        Assert.False(Directory.Exists("/proc/" + pid), "the analysis engine's process " + pid + " outlived the game");
    }

    [Fact]
    public void The_engine_searches_only_while_the_board_is_open_follows_the_position_and_its_line_is_played_as_moves()
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 } },
            dataDir: Path.Combine(dir, "lines"), width: 1280, height: 800);
        run.Play("e2", "e4");
        run.Play("c7", "c5");
        var lines = SmallEngine();
        var analysis = run.Manager.AnalysisBoard!;
        Assert.Null(lines.Engine);
        Assert.False(lines.Panel.GameObject.ActiveSelf);

        Key(run, Platform.Backend.Key.Left);
        Key(run, Platform.Backend.Key.L);
        var engine = lines.Engine!;
        Assert.True(lines.Panel.GameObject.ActiveSelf && lines.Bar.GameObject.ActiveSelf);
        string afterE4 = analysis.ShownRecord.Fen;
        run.Game.RunUntilOrFail(() => engine.Snapshot.Fen == afterE4 && engine.Snapshot.Lines.Count > 0 && engine.Snapshot.Lines[0].Depth >= 8, "lines for 1. e4", MatchRun.Limit);
        int? pid = engine.ProcessId;
        Assert.NotNull(pid);
        Assert.True(Directory.Exists("/proc/" + pid));

        // Another position shown: the search starts again there.
        Key(run, Platform.Backend.Key.Right);
        string afterC5 = analysis.ShownRecord.Fen;
        run.Game.RunUntilOrFail(() => engine.Snapshot.Fen == afterC5 && engine.Snapshot.Lines.Count > 0, "lines for 1... c5", MatchRun.Limit);
        Assert.Same(engine, lines.Engine);

        // The best line clicked: its moves are played on the board from the position shown, the game's
        // own moves kept, a line after its last move.
        Key(run, Platform.Backend.Key.Left);
        run.Game.RunUntilOrFail(() => engine.Snapshot.Fen == afterE4 && engine.Snapshot.Lines.Count > 0 && engine.Snapshot.Lines[0].UciMoves.Count >= 3
            && lines.Panel.RowArea(0).Width > 0, "a line of a few moves to click", MatchRun.Limit);
        run.Game.RunFrames(2);
        var best = engine.Snapshot.Lines[0];
        run.Game.Press(lines.Panel.RowArea(0).Center);
        run.Game.RunFrames(3);
        var path = PgnTree.PathTo(analysis.Shown!).Select(m => m.Uci).ToList();
        Assert.Equal("e2e4", path[0]);
        Assert.Equal(best.UciMoves.Take(path.Count - 1), path.Skip(1));
        Assert.True(path.Count > 2);
        Assert.Equal(["e4", "c5"], analysis.Tree!.MainLine.Moves.Select(m => m.San));
        Assert.Equal(["e4", "c5"], run.Board.Record.Moves.Select(m => m.San));

        // Leaving ends the engine: its process is gone from the process table.
        Key(run, Platform.Backend.Key.Escape);
        Assert.False(run.Manager.Analysing);
        Assert.Null(lines.Engine);
        Assert.False(Directory.Exists("/proc/" + pid), "the analysis engine's process " + pid + " is still running");
        Assert.False(lines.Panel.GameObject.ActiveSelf);
        Assert.True(run.LogHas("Analysis engine ended (process " + pid + ")"));
        Assert.Empty(run.Errors);
    }
}
