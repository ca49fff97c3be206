using ChessGame.Tests.Match;
using Chess.Core.Model;
using Data;
using Platform;
using Platform.Headless;

namespace ChessGame.Tests.Saving;

// A match killed (no exit code runs) and brought back by "Continue" in the next launch on the same
// data folder: same position, clocks, record, marks and game count; the computer thinks again when
// it was its turn.
[Collection(EngineCollection.NAME)]
public sealed class ResumeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("resume-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private sealed record Expected(string Fen, string[] Uci, string[] San, TimeSpan?[] Clocks, int White, int Black, int GameCount);

    private static Expected Snapshot(MatchRun run) => new(
        run.Board.Record.Fen,
        run.Board.Record.Moves.Select(m => m.Uci).ToArray(),
        run.Board.Record.Moves.Select(m => m.San).ToArray(),
        run.Board.Record.Moves.Select(m => m.Clock).ToArray(),
        run.Manager.TimeCounters[0].GetTimeSeconds(),
        run.Manager.TimeCounters[1].GetTimeSeconds(),
        run.Manager.GameCount);

    private MatchRun Match(PlayerType black, int timeLimit = 1200) => new(new GameSceneBuilder.Setup
    {
        GameData = new GameData { BlackPlayer = black, ComputerStrength = ComputerStrength.Good, TimeLimitSeconds = timeLimit },
    }, dataDir: dir);

    private void WaitForWhite(MatchRun run, string what) =>
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE, what, MatchRun.Limit);

    // Records compare by their texts: the same moves, SAN and clock of every move, the same FEN.
    private static void AssertSame(Expected expected, Expected actual)
    {
        Assert.Equal(expected.Fen, actual.Fen);
        Assert.Equal(expected.Uci, actual.Uci);
        Assert.Equal(expected.San, actual.San);
        Assert.Equal(expected.Clocks, actual.Clocks);
        Assert.Equal((expected.White, expected.Black, expected.GameCount), (actual.White, actual.Black, actual.GameCount));
    }

    private static readonly Dictionary<char, string> Kinds = new()
    {
        ['p'] = "Pawn", ['n'] = "Knight", ['b'] = "Bishop", ['r'] = "Rook", ['q'] = "Queen", ['k'] = "King",
    };

    // Every square's piece view is the record's piece.
    private static void AssertPiecesShowTheRecord(MatchRun run)
    {
        for (char file = 'a'; file <= 'h'; file++)
            for (char rank = '1'; rank <= '8'; rank++)
            {
                var square = $"{file}{rank}";
                var expected = run.Board.Record.PieceAt(square) is { } letter
                    ? (char.IsUpper(letter) ? "White" : "Black") + Kinds[char.ToLowerInvariant(letter)]
                    : null;
                Assert.True(expected == run.PieceName(square), $"{square}: {expected} expected, {run.PieceName(square)} shown");
            }
    }

    [Fact]
    public void A_match_killed_while_paused_continues_with_the_same_position_clocks_and_record()
    {
        Expected expected;
        using (var run = Match(PlayerType.Computer))
        {
            run.Play("e2", "e4");
            WaitForWhite(run, "the computer's first answer");
            run.Play("g1", "f3");
            WaitForWhite(run, "the computer's second answer");
            run.PressPause();
            expected = Snapshot(run);
            Assert.True(expected.White < 1200 && expected.Black < 1200);
            run.Game.Kill();
        }

        using var next = new Relaunch(dir);
        var menu = next.ToGameModes();
        Assert.Equal("vs Stockfish · Good · move 3", menu.ContinueDetail);
        var resumed = next.Continue();

        AssertSame(expected, Snapshot(resumed));
        Assert.Equal(PieceColor.White, resumed.Board.ActiveColor);
        Assert.Equal(expected.Fen, resumed.Engine.FEN);
        Assert.Equal(PlayerType.Computer, resumed.Manager.BlackPlayer);
        Assert.Equal(ComputerStrength.Good, resumed.Manager.GameData.ComputerStrength);
        // The last move's marks stand on its squares; the clocks go on from where they were.
        var last = expected.Uci[^1];
        Assert.Equal(new[] { last[..2], last[2..4] }, resumed.LastMoveSquares());
        AssertPiecesShowTheRecord(resumed);
        resumed.Game.RunSeconds(3);
        Assert.InRange(resumed.Manager.TimeCounters[0].GetTimeSeconds(), expected.White - 4, expected.White - 1);
        Assert.Equal(expected.Black, resumed.Manager.TimeCounters[1].GetTimeSeconds());
        Assert.Empty(resumed.Errors);
    }

    [Fact]
    public void A_match_killed_while_the_computer_thinks_continues_with_the_computer_thinking_again()
    {
        Expected expected;
        using (var run = Match(PlayerType.Computer, timeLimit: -1))
        {
            run.Play("d2", "d4");
            // Killed inside the computer's turn: its move is never carried out in this launch.
            run.Game.RunSeconds(0.5);
            expected = Snapshot(run);
            Assert.Equal(PieceColor.Black, run.Board.ActiveColor);
            run.Game.Kill();
        }

        using var next = new Relaunch(dir);
        next.ToGameModes();
        var resumed = next.Continue();
        Assert.Equal(expected.Fen, resumed.Board.Record.Fen);
        Assert.Equal(-1, resumed.Manager.TimeCounters[0].GetTimeSeconds());
        WaitForWhite(resumed, "the computer's move after the restart");
        Assert.Equal(2, resumed.Board.Record.Moves.Count);
        Assert.Equal("d2d4", resumed.Board.Record.Moves[0].Uci);
        Assert.True(resumed.LogHas("Received Stockfish msg: bestmove "));
        Assert.Equal(resumed.Board.Record.Fen, resumed.Engine.FEN);
    }

    [Fact]
    public void A_game_where_the_player_had_black_comes_back_with_black_at_the_bottom_and_the_computer_as_white()
    {
        var record = GameRecord.NewGame();
        Assert.True(record.Apply("e2e4").IsLegal);
        File.WriteAllText(Path.Combine(dir, GameSaveStore.SAVE_FILE), MatchSaveFile.Encode(new SavedMatch
        {
            WhitePlayer = PlayerType.Computer,
            BlackPlayer = PlayerType.Human,
            Level = ComputerStrength.Normal,
            GameCount = 2,
            Record = record,
        }));
        using var next = new Relaunch(dir);
        next.ToGameModes();
        var resumed = next.Continue();

        Assert.Equal(PieceColor.Black, resumed.Manager.PlayerColor);
        Assert.Equal(PieceColor.Black, resumed.Manager.BottomColor);
        Assert.Equal((PlayerType.Computer, PlayerType.Human), (resumed.Manager.WhitePlayer, resumed.Manager.BlackPlayer));
        Assert.Equal(2, resumed.Manager.GameCount);
        resumed.Play("e7", "e5");
        WaitForWhite(resumed, "the move");
        resumed.Game.RunUntilOrFail(() => resumed.Board.Record.Moves.Count == 3 && resumed.State == GameStateEnum.SELECT_MOVE,
            "the computer's move as White", MatchRun.Limit);
        Assert.Equal(PieceColor.Black, resumed.Board.ActiveColor);
    }

    [Fact]
    public void A_new_match_leaves_the_save_alone_until_its_first_move_and_keeps_the_old_game_as_abandoned()
    {
        using (var run = Match(PlayerType.Human, timeLimit: -1))
        {
            run.Play("e2", "e4");
            run.Game.Kill();
        }
        var save = Path.Combine(dir, GameSaveStore.SAVE_FILE);
        var first = File.ReadAllText(save);
        Assert.Contains("1. e4 *", first);

        // A match from the command line: opened, closed without a move.
        using (var run = Match(PlayerType.Computer, timeLimit: -1)) { }
        Assert.Equal(first, File.ReadAllText(save));
        Assert.False(File.Exists(Path.Combine(dir, GameSaveStore.GAMES_FILE)));

        // Another: its first move replaces the save, and the earlier game goes to games.pgn as abandoned.
        using (var run = Match(PlayerType.Human, timeLimit: -1))
        {
            run.Play("d2", "d4");
            Assert.Contains("1. d4 *", File.ReadAllText(save));
        }
        var games = File.ReadAllText(Path.Combine(dir, GameSaveStore.GAMES_FILE));
        Assert.Contains("[Termination \"abandoned\"]", games);
        Assert.Contains("1. e4 *", games);
        Assert.DoesNotContain("d4", games);
    }

    [Fact]
    public void Starting_a_new_match_with_a_save_asks_first_and_keep_it_changes_nothing()
    {
        using (var run = Match(PlayerType.Human, timeLimit: -1))
        {
            run.Play("e2", "e4");
            run.Game.Kill();
        }
        using var next = new Relaunch(dir);
        var menu = next.ToGameModes();
        menu.Click("BtnTwoPlayers");
        Assert.True(menu.AbandonAsked);
        Assert.Equal(MenuScene.SCENE_NAME, next.Game.Host.Scenes.ActiveName);
        menu.Click("BtnKeep");
        Assert.False(menu.AbandonAsked);
        menu.Click("BtnVsComputer");
        menu.Click("BtnAbandon");
        next.Game.RunUntilOrFail(() => next.Game.Host.Scenes.ActiveName == GameSceneBuilder.SCENE_NAME, "the new match");
        var match = next.Attach();
        Assert.Empty(match.Board.Record.Moves);
        Assert.Equal(PlayerType.Computer, match.Manager.BlackPlayer);
    }

    // The next launch on the same data folder: the menu, then the match it opens.
    private sealed class Relaunch : IDisposable
    {
        private readonly GameSceneBuilder.Setup setup = new();
        private MatchRun? match;

        public Relaunch(string dataDir)
        {
            Game = new HeadlessGame(540, 960, MatchRun.FRAME_TIME, dataDir: dataDir);
            GameSceneBuilder.Register(Game.Host, () => setup);
            MenuScene.Register(Game.Host, setup.GameData);
            Game.Start(MenuScene.SCENE_NAME);
        }

        public HeadlessGame Game { get; }

        public MenuView ToGameModes()
        {
            Game.RunUntilOrFail(() => GameObject.Find("BtnStart") != null, "the start button");
            Game.RunFrames(1);
            var menu = new MenuView(Game);
            menu.Click("BtnStart");
            Game.RunUntilOrFail(() => Game.LogContains("MenuManager: ShowSubMenu"), "the game modes");
            Game.RunSeconds(0.5);
            return menu;
        }

        public MatchRun Continue()
        {
            new MenuView(Game).Click("BtnContinue");
            Game.RunUntilOrFail(() => Game.Host.Scenes.ActiveName == GameSceneBuilder.SCENE_NAME, "the game scene");
            return Attach();
        }

        public MatchRun Attach() => match = MatchRun.Attach(Game, setup);

        public void Dispose() => Game.Dispose();
    }

    private sealed class MenuView(HeadlessGame game)
    {
        public string? ContinueDetail => GameObject.Find("BtnContinue")?.Transform.Find("Detail")?.GameObject.GetComponent<Label>()?.Text;

        public bool AbandonAsked => GameObject.Find("AbandonPopup") != null;

        public void Click(string name)
        {
            var element = GameObject.Find(name) ?? throw new InvalidOperationException($"no {name} on screen");
            game.Press(element.GetComponent<RectTransform>()!.ScreenRect.Center);
            game.RunSeconds(0.5);
        }
    }
}
