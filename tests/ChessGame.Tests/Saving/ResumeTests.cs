/*
 * Plays a match on the headless host, ends it abruptly, and starts a second game on the same data
 * folder to see what comes back. The usual path is Match, some moves, Snapshot and Kill, then
 * Relaunch.ToGameModes and Continue, and AssertSame on the two snapshots. Some tests skip the
 * first launch and write the save file themselves with MatchSaveFile.Encode. The launches in a
 * test share nothing on purpose but the folder, so the first run sits in a using block that closes
 * before the next one starts.
 */
using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using Platform;
using Platform.Backend;
using Platform.Headless;
using Services;

namespace ChessGame.Tests.Saving;

// A match killed (no exit code runs) and brought back by "Continue" in the next launch on the same
// data folder: same position, clocks, record, marks and game count; the computer thinks again when
// it was its turn.
public sealed class ResumeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object of this class for each test, so the folder is shared by the
    /// launches of one test and not between tests.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("resume-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The generated equality of a record compares arrays by reference, so two equal snapshots
    /// would still differ; AssertSame compares member by member instead.
    /// </summary>
    private sealed record Expected(string Fen, string[] Uci, string[] San, TimeSpan?[] Clocks, int White, int Black, int GameCount);

    /// <summary>
    /// The moves are copied into arrays of texts and clocks, so the snapshot can be used after its
    /// run is disposed. TimeCounters[0] is White's clock and [1] Black's, both read in whole
    /// seconds.
    /// </summary>
    private static Expected Snapshot(MatchRun run) => new(
        run.Board.Record.Fen,
        run.Board.Record.Moves.Select(m => m.Uci).ToArray(),
        run.Board.Record.Moves.Select(m => m.San).ToArray(),
        run.Board.Record.Moves.Select(m => m.Clock).ToArray(),
        run.Manager.TimeCounters[0].GetTimeSeconds(),
        run.Manager.TimeCounters[1].GetTimeSeconds(),
        run.Manager.GameCount);

    /// <summary>
    /// White is left at the Setup's default and is moved by hand in the tests. The folder is the
    /// test's own, so a second call in one test finds the save the first one left.
    /// </summary>
    private MatchRun Match(PlayerType black, int timeLimit = 1200) => new(new GameSceneBuilder.Setup
    {
        GameData = new GameData { BlackPlayer = black, ComputerStrength = ComputerStrength.Good, TimeLimitSeconds = timeLimit },
    }, dataDir: dir);

    /// <summary>
    /// Both conditions are needed: SELECT_MOVE is also the state when a human Black is to move, and
    /// the colour alone does not say that the board is ready for the next Play.
    /// </summary>
    private void WaitForWhite(MatchRun run, string what) =>
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE, what, MatchRun.Limit);

    // Records compare by their texts: the same moves, SAN and clock of every move, the same FEN.
    private static void AssertSame(Expected expected, Expected actual)
    {
        Assert.Equal(expected.Fen, actual.Fen);
        Assert.Equal(expected.Uci, actual.Uci);
        Assert.Equal(expected.San, actual.San);
        // A clock can be null for a move, and the comparison holds that too: a move saved without
        // one must not come back with one.
        Assert.Equal(expected.Clocks, actual.Clocks);
        Assert.Equal((expected.White, expected.Black, expected.GameCount), (actual.White, actual.Black, actual.GameCount));
    }

    /// <summary>
    /// Keyed by the lower-case piece letter; the caller lowers the letter first, because its case
    /// carries the colour.
    /// </summary>
    private static readonly Dictionary<char, string> Kinds = new()
    {
        ['p'] = "Pawn",
        ['n'] = "Knight",
        ['b'] = "Bishop",
        ['r'] = "Rook",
        ['q'] = "Queen",
        ['k'] = "King",
    };

    // Every square's piece view is the record's piece.
    private static void AssertPiecesShowTheRecord(MatchRun run)
    {
        for (char file = 'a'; file <= 'h'; file++)
            for (char rank = '1'; rank <= '8'; rank++)
            {
                var square = $"{file}{rank}";
                // The letter's case gives the colour: 'N' becomes "WhiteKnight" and 'n'
                // "BlackKnight". An empty square expects null, so a view left standing where the
                // record has no piece fails as well.
                var expected = run.Board.Record.PieceAt(square) is { } letter
                    ? (char.IsUpper(letter) ? "White" : "Black") + Kinds[char.ToLowerInvariant(letter)]
                    : null;
                Assert.True(expected == run.PieceName(square), $"{square}: {expected} expected, {run.PieceName(square)} shown");
            }
    }

    /// <summary>
    /// The computer's answers are not fixed in advance, so the resumed match is held against the
    /// snapshot of the first launch and not against written-out moves.
    /// </summary>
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
            // Both clocks must have left their starting 1200, or a resume that merely reset them
            // would pass the comparison below.
            Assert.True(expected.White < 1200 && expected.Black < 1200);
            run.Game.Kill();
        }

        using var next = new Relaunch(dir);
        var menu = next.ToGameModes();
        // Four half-moves are on the board, so the next one belongs to move 4 / 2 + 1 = 3.
        Assert.Equal("vs Stockfish 15.1 · Good · move 3", menu.ContinueDetail);
        // The time spent away (here half a minute at the menu) is charged to nobody.
        next.Game.RunSeconds(30);
        var resumed = next.Continue();

        AssertSame(expected, Snapshot(resumed));
        Assert.Equal(PieceColor.White, resumed.Board.ActiveColor);
        // The engine side keeps its own FEN. If it did not match the record, the computer's next
        // answer would be worked out for another position.
        Assert.Equal(expected.Fen, resumed.Engine.FEN);
        Assert.Equal(PlayerType.Computer, resumed.Manager.BlackPlayer);
        Assert.Equal(ComputerStrength.Good, resumed.Manager.GameData.ComputerStrength);
        // The last move's marks stand on its squares; the clocks go on from where they were.
        var last = expected.Uci[^1];
        // The squares are cut from the UCI text: "g8f6" gives "g8" and "f6". Ending the second
        // slice at 4 leaves out the promotion letter of a move such as "e7e8q".
        Assert.Equal(new[] { last[..2], last[2..4] }, resumed.LastMoveSquares());
        AssertPiecesShowTheRecord(resumed);
        resumed.Game.RunSeconds(3);
        // Three seconds were run, but the readings are whole seconds and the launch itself takes
        // some frames, hence the margin: from 1195 anything in 1191 to 1194 passes. Black's clock
        // must not move at all, as White is to move.
        Assert.InRange(resumed.Manager.TimeCounters[0].GetTimeSeconds(), expected.White - 4, expected.White - 1);
        Assert.Equal(expected.Black, resumed.Manager.TimeCounters[1].GetTimeSeconds());
        Assert.Empty(resumed.Errors);
    }

    // A 3+2 game between two players: each move adds two seconds to its mover's clock, the PGN names the
    // control and gives each clock after its move, and the match continues with its increment.
    [Fact]
    public void A_game_with_an_increment_adds_it_at_each_move_and_continues_with_it()
    {
        Expected expected;
        using (var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeControl = TimeControl.Minutes(3, 2) },
        }, dataDir: dir))
        {
            run.Play("e2", "e4");
            // 180 at the start plus 2 for the move, with no second yet shown as spent.
            Assert.Equal(182, run.Manager.TimeCounters[0].GetTimeSeconds());
            run.WaitForTurn("Black's turn");
            run.Game.RunSeconds(3.5);
            // Read just before Black's move so that the increment can be told from the thinking
            // time: a reading of 176 must be 178 right after the move.
            int black = run.Manager.TimeCounters[1].GetTimeSeconds();
            // 180 less 3.5 seconds, with a margin. The range also keeps the PGN text below well
            // formed: 175 to 177 give 57 to 59 seconds after the increment, two digits within the
            // same minute.
            Assert.InRange(black, 175, 177);
            run.Play("e7", "e5");
            Assert.Equal(black + 2, run.Manager.TimeCounters[1].GetTimeSeconds());
            WaitForWhite(run, "Black's move");
            var pgn = run.Manager.GamePgn();
            Assert.Contains("[TimeControl \"180+2\"]", pgn);
            // Black's clock is written as two minutes and the rest, so 176 + 2 - 120 gives
            // 0:02:58.
            Assert.Contains($"1. e4 {{[%clk 0:03:02]}} 1... e5 {{[%clk 0:02:{black + 2 - 120}]}}", pgn);
            run.PressPause();
            expected = Snapshot(run);
            run.Game.Kill();
        }
        // The file is decoded here as well, so a lost increment shows up as a fault of the save
        // before the menu and the resume come into it. The decoder's reason becomes the
        // assertion's message.
        Assert.True(MatchSaveFile.TryDecode(File.ReadAllText(Path.Combine(dir, GameSaveStore.SAVE_FILE)), out var saved, out var reason), reason);
        Assert.Equal(new TimeControl(180, 2), saved!.TimeControl);

        using var next = new Relaunch(dir);
        next.ToGameModes();
        var resumed = next.Continue();
        AssertSame(expected, Snapshot(resumed));
        Assert.Equal(new TimeControl(180, 2), resumed.Manager.GameData.TimeControl);
        resumed.Game.RunSeconds(1.5);
        resumed.Play("g1", "f3");
        // The 1.5 seconds take one off the reading and the move adds two, so 182 would become 183.
        // Without the saved increment it would end below where it began.
        Assert.Equal(expected.White - 1 + 2, resumed.Manager.TimeCounters[0].GetTimeSeconds());
        Assert.Empty(resumed.Errors);
    }

    /// <summary>
    /// Here the kill comes with a clock running. White's time is settled once its move is made, so
    /// it must match exactly, while Black's is compared within a range.
    /// </summary>
    [Fact]
    public void A_match_killed_while_the_computer_thinks_continues_with_the_computer_thinking_again()
    {
        Expected expected;
        using (var run = Match(PlayerType.Computer, timeLimit: 600))
        {
            run.Play("d2", "d4");
            WaitForWhite(run, "the computer's first answer");
            run.Game.RunSeconds(5);
            run.Play("g1", "f3");
            // Killed inside the computer's turn, right after the move's save: its move is never
            // carried out in this launch.
            run.Game.RunSeconds(0.5);
            // Half a second into Black's turn the computer has not moved yet, so the record ends
            // with White's second move, which is also what the save holds.
            expected = Snapshot(run);
            Assert.Equal(PieceColor.Black, run.Board.ActiveColor);
            Assert.True(expected.White <= 595 && expected.Black < 600, $"{expected.White}, {expected.Black}");
            run.Game.Kill();
        }
        // The kill left the move's save: the computer's clock as it stood when the move was made.
        Assert.True(MatchSaveFile.TryDecode(File.ReadAllText(Path.Combine(dir, GameSaveStore.SAVE_FILE)), out var saved, out var reason), reason);
        // White's clock stands still during Black's turn, so the save made at the move and the
        // later snapshot agree to the second.
        Assert.Equal(expected.White, saved!.WhiteSeconds);
        // Black's clock ran on for half a second after the save, so the saved reading can be one
        // second higher than the snapshot's.
        Assert.InRange(saved.BlackSeconds, expected.Black, expected.Black + 1);

        using var next = new Relaunch(dir);
        next.ToGameModes();
        var resumed = next.Continue();
        // Black's clock is already running again when this snapshot is taken, so its value is
        // replaced by the expected one to keep it out of the comparison; it is checked by itself
        // next.
        AssertSame(expected, Snapshot(resumed) with { Black = expected.Black });
        // The computer's clock runs again from the time it had, charged only for this launch's thinking.
        Assert.InRange(resumed.Manager.TimeCounters[1].GetTimeSeconds(), saved.BlackSeconds - 1, saved.BlackSeconds);
        Assert.Equal(PieceColor.Black, resumed.Manager.Clocks.Running);
        WaitForWhite(resumed, "the computer's move after the restart");
        // Three half-moves from the save and one new one. The first three must be unchanged, which
        // rules out a replayed or replaced move.
        Assert.Equal(4, resumed.Board.Record.Moves.Count);
        Assert.Equal(expected.Uci, resumed.Board.Record.Moves.Take(3).Select(m => m.Uci));
        // The log belongs to this launch, so the line shows that the engine was asked again and
        // the move did not come from the save.
        Assert.True(resumed.LogHas("Received Stockfish msg: bestmove "));
        Assert.Equal(resumed.Board.Record.Fen, resumed.Engine.FEN);
    }

    /// <summary>
    /// The save made at a move holds the clock as it was then. This covers the saves made while a
    /// side is thinking, which limit how much time a kill can hand back.
    /// </summary>
    [Fact]
    public void A_kill_in_a_long_think_gives_the_side_to_move_only_the_last_seconds_back()
    {
        int leftAtKill;
        using (var run = Match(PlayerType.Human, timeLimit: 600))
        {
            run.Play("e2", "e4");
            // Black thinks for 25 s; the last move's save alone would give all of them back.
            run.Game.RunSeconds(25);
            leftAtKill = run.Manager.TimeCounters[1].GetTimeSeconds();
            // 600 less 25 seconds is 575; the frames around the move may cost one more.
            Assert.InRange(leftAtKill, 574, 575);
            // Written without a line in the log each time.
            Assert.False(run.LogHas("Game in progress saved (clock)"));
            run.Game.Kill();
        }

        using var next = new Relaunch(dir);
        next.ToGameModes();
        var resumed = next.Continue();
        var left = resumed.Manager.TimeCounters[1].GetTimeSeconds();
        // The last clock save is at most CLOCK_SAVE_SECONDS old, so the clock may come back higher
        // by that much but not lower than it was at the kill.
        Assert.InRange(left, leftAtKill, leftAtKill + MatchSaver.CLOCK_SAVE_SECONDS);
        Assert.Equal(600, resumed.Manager.TimeCounters[0].GetTimeSeconds());
        Assert.Equal(PieceColor.Black, resumed.Manager.Clocks.Running);
    }

    /// <summary>
    /// Writes a save without playing, so that it can name an engine no launch here has used. After
    /// 1. e4 it is the computer's turn as Black, so a resumed match goes straight to that engine,
    /// and the callers wait for the second half-move.
    /// </summary>
    private void SaveAgainst(string engine, string name)
    {
        var record = GameRecord.NewGame();
        Assert.True(record.Apply("e2e4").IsLegal);
        File.WriteAllText(Path.Combine(dir, GameSaveStore.SAVE_FILE), MatchSaveFile.Encode(new SavedMatch
        {
            Level = ComputerStrength.Normal,
            Engine = engine,
            EngineName = name,
            Record = record,
        }));
    }

    /// <summary>
    /// Needs the engine at the saved path to be there when the test runs, because it ends with that
    /// engine's profile loaded and its move made.
    /// </summary>
    [Fact]
    public void A_saved_game_continues_with_its_engine()
    {
        SaveAgainst("/usr/games/toga2", "Toga II 3.0");
        using var next = new Relaunch(dir);
        Assert.Equal("vs Toga II 3.0 · Normal · move 1", next.ToGameModes().ContinueDetail);
        var resumed = next.Continue();
        resumed.Game.RunUntilOrFail(() => resumed.Board.Record.Moves.Count == 2 && resumed.State == GameStateEnum.SELECT_MOVE,
            "the computer's move", MatchRun.Limit);

        // The glue is one object for the whole process, so it is read after the computer's move,
        // when it holds the engine that played it.
        Assert.Equal("Toga II 3.0", Chess.Stockfish.Glue.NativeGlue.Instance.Profile!.Name);
        Assert.Contains("Black · Toga II 3.0 Normal", resumed.Manager.PlayerName(PieceColor.Black));
        Assert.False(resumed.LogHas("is gone"));
        Assert.Empty(resumed.Errors);
    }

    /// <summary>
    /// Goes through the question three times on one menu: Cancel, Esc, then continuing. The first
    /// two must leave the menu active, and the save's text is compared after Cancel.
    /// </summary>
    [Fact]
    public void A_saved_game_whose_engine_is_gone_asks_and_cancel_keeps_it_while_continue_plays_on_naming_both_engines()
    {
        SaveAgainst("/nowhere/engine --uci", "Gone Engine 1.0");
        var saveFile = Path.Combine(dir, GameSaveStore.SAVE_FILE);
        var before = File.ReadAllText(saveFile);
        using var next = new Relaunch(dir);
        var menu = next.ToGameModes();
        menu.Click("BtnContinue");
        Assert.True(menu.EngineGoneAsked);
        Assert.True(next.Game.LogContains("Asked: Gone Engine 1.0, this game's engine, is gone. [Continue with Stockfish"));
        // Cancel: still the menu, the save as it was, Continue still offered.
        menu.Click("BtnCancelContinue");
        Assert.False(menu.EngineGoneAsked);
        Assert.Equal(MenuScene.SCENE_NAME, next.Game.Host.Scenes.ActiveName);
        Assert.Equal(before, File.ReadAllText(saveFile));
        Assert.Equal("vs Gone Engine 1.0 · Normal · move 1", menu.ContinueDetail);
        // Esc is Cancel too.
        menu.Click("BtnContinue");
        next.Game.PressKey(Key.Escape);
        next.Game.RunSeconds(0.3);
        Assert.False(menu.EngineGoneAsked);
        Assert.Equal(MenuScene.SCENE_NAME, next.Game.Host.Scenes.ActiveName);

        menu.Click("BtnContinue");
        menu.Click("BtnContinueWith");
        // Relaunch.Continue cannot be used here: it waits for the game scene right after its
        // click, while the question now stands in between. The same wait and Attach are done by
        // hand after the second click.
        next.Game.RunUntilOrFail(() => next.Game.Host.Scenes.ActiveName == GameSceneBuilder.SCENE_NAME, "the game scene");
        var resumed = next.Attach();
        resumed.Game.RunUntilOrFail(() => resumed.Board.Record.Moves.Count == 2 && resumed.State == GameStateEnum.SELECT_MOVE,
            "the computer's move", MatchRun.Limit);
        Assert.Equal("Stockfish 15.1", Chess.Stockfish.Glue.NativeGlue.Instance.Profile!.Name);
        Assert.Contains("Black · Stockfish 15.1 Normal", resumed.Manager.PlayerName(PieceColor.Black));
        // Asked, so no notice repeats it.
        Assert.False(resumed.LogHas("this game's engine, is gone: it goes on"));

        // The save names the engine of each part: the gone one for the first half-move, Stockfish from the second.
        resumed.Play("d2", "d4");
        // Four half-moves: the saved e4, Stockfish's answer, d4 and Stockfish's second answer.
        resumed.Game.RunUntilOrFail(() => resumed.Board.Record.Moves.Count == 4 && resumed.State == GameStateEnum.SELECT_MOVE,
            "Stockfish's second move", MatchRun.Limit);
        resumed.Game.RunSeconds(0.5);
        Assert.True(MatchPgn.TryRead(File.ReadAllText(saveFile), out _, out var tags, out var reason), reason);
        Assert.Equal("Gone Engine 1.0, then Stockfish 15.1 (Normal)", tags![PgnTags.BLACK]);
        // The number before each name counts the half-moves already made when that engine took
        // over, so 0 is the start of the game and 1 is after e4.
        Assert.Equal("0:Gone Engine 1.0; 1:Stockfish 15.1", tags[MatchSaveFile.TAG_ENGINE_PARTS]);
        // A save whose Black was two engines carries no Elo for Black.
        Assert.Null(tags[MatchSaveFile.TAG_BLACK_ELO]);
        Assert.True(MatchSaveFile.TryDecode(File.ReadAllText(saveFile), out var again, out reason), reason);
        Assert.Equal([new EnginePart("Gone Engine 1.0", 0), new EnginePart("Stockfish 15.1", 1)], again!.EngineParts);
        // EngineName is the engine of the last part, the one a further resume would play on with.
        Assert.Equal("Stockfish 15.1", again.EngineName);
        Assert.Empty(resumed.Errors);
    }

    /// <summary>
    /// White is the computer here, and after 1. e4 it is the player's turn. The board must be
    /// turned and the sides kept, or the computer would answer for the wrong colour.
    /// </summary>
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
        // The saved e4, the player's e5 and the computer's reply make three.
        resumed.Game.RunUntilOrFail(() => resumed.Board.Record.Moves.Count == 3 && resumed.State == GameStateEnum.SELECT_MOVE,
            "the computer's move as White", MatchRun.Limit);
        Assert.Equal(PieceColor.Black, resumed.Board.ActiveColor);
    }

    /// <summary>
    /// Opening a match must cost the player nothing. The old save is replaced at the first move
    /// made in the new match, and at that moment the old game goes to games.pgn.
    /// </summary>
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
        // A game opened from a PGN file starts with moves of its own file, but none made here.
        var opened = GameRecord.NewGame();
        foreach (var move in new[] { "c2c4", "c7c5" }) Assert.True(opened.Apply(move).IsLegal);
        using (var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
            OpeningGame = opened,
        }, dataDir: dir))
        {
            // The record already has two moves, so its length cannot be what tells whether a move
            // was made in this match.
            Assert.Equal(2, run.Board.Record.Moves.Count);
            // A pause must not write the save either while no move has been made here.
            run.PressPause();
        }
        Assert.Equal(first, File.ReadAllText(save));
        // The earlier game is still the one to continue, so it must not have been filed as
        // abandoned yet.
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
        // The d4 game is still in progress, so it belongs in the save and not among the finished
        // games.
        Assert.DoesNotContain("d4", games);
    }

    [Fact]
    public void A_match_from_the_command_line_leaves_the_save_alone_until_its_first_move()
    {
        using (var run = Match(PlayerType.Human, timeLimit: -1))
        {
            run.Play("e2", "e4");
            run.Game.Kill();
        }
        var save = Path.Combine(dir, GameSaveStore.SAVE_FILE);
        var first = File.ReadAllText(save);
        // The level and time are numbers of choices, not amounts: 2 is checked below as Hard and 3
        // as 600 seconds.
        string[] args = ["--opponent", "computer", "--level", "2", "--time", "3", "--data-dir", dir];

        // Opened, paused, closed with the window's close button: no move, so the save is the earlier game's.
        using (var launch = LaunchFromCommandLine(args))
        {
            launch.PressPause();
            // Unlike Kill, Quit takes the normal way out, where a save on closing could overwrite
            // the earlier game; the frame after it lets the request be carried out.
            launch.Game.Host.Quit();
            launch.Game.RunFrames(1);
        }
        Assert.Equal(first, File.ReadAllText(save));
        // The menu still offers the two-player game, so the save is not only unchanged but also
        // still read as that match.
        using (var next = new Relaunch(dir))
            Assert.Equal("Two players · move 1", next.ToGameModes().ContinueDetail);

        // Opened again and a move made: the new match is the save, the earlier game is in games.pgn.
        using (var launch = LaunchFromCommandLine(args))
        {
            Assert.Equal((PlayerType.Computer, ComputerStrength.Hard, 600),
                (launch.Manager.BlackPlayer, launch.Manager.GameData.ComputerStrength, launch.Manager.GameData.TimeLimitSeconds));
            launch.Play("d2", "d4");
            launch.Game.Kill();
        }
        Assert.True(MatchSaveFile.TryDecode(File.ReadAllText(save), out var saved, out var reason), reason);
        Assert.Equal(("d2d4", PlayerType.Computer, ComputerStrength.Hard, 600),
            (saved!.Record.Moves[0].Uci, saved.BlackPlayer, saved.Level, saved.TimeLimitSeconds));
        var games = File.ReadAllText(Path.Combine(dir, GameSaveStore.GAMES_FILE));
        Assert.Contains("1. e4 *", games);
        Assert.Contains("[Termination \"abandoned\"]", games);
    }

    // The program's start with these arguments, as Program does it, on the headless host.
    private static MatchRun LaunchFromCommandLine(string[] args)
    {
        // Parse gives null for arguments it refuses; throwing with its error makes the test fail
        // with the reason.
        var options = GameOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        var game = new HeadlessGame(540, 960, MatchRun.FRAME_TIME, dataDir: options.Launch.DataDir);
        // Current is shared by the whole process, so it is replaced before the game starts;
        // otherwise this launch would go on with the services object of the one before.
        ServiceRuntime.Current = new ServiceRuntime();
        game.Start(GameLaunch.Prepare(game.Host, options));
        return MatchRun.Attach(game, new GameSceneBuilder.Setup { GameData = options.GameData });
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
        // Keeping the game is the accent answer, as the panel's own first choices are; abandoning is not.
        var frame = next.Game.LastFrame;
        // The style is checked by picture: the button must look the same as one already known to
        // have that style.
        Assert.Equal(frame.SpriteOf("BtnVsComputer")!.Picture, frame.SpriteOf("BtnKeep")!.Picture);
        Assert.Equal(frame.SpriteOf("BtnSettings")!.Picture, frame.SpriteOf("BtnAbandon")!.Picture);
        // Enter and Esc both keep it.
        foreach (var key in new[] { Key.Enter, Key.Escape })
        {
            next.Game.PressKey(key);
            next.Game.RunSeconds(0.3);
            Assert.False(menu.AbandonAsked, $"{key} did not keep the game");
            Assert.Equal(MenuScene.SCENE_NAME, next.Game.Host.Scenes.ActiveName);
            // Asks again after each key, so the next key has a question to answer and the loop
            // ends with it open for the click on BtnKeep.
            menu.Click("BtnTwoPlayers");
            Assert.True(menu.AbandonAsked);
        }
        menu.Click("BtnKeep");
        Assert.False(menu.AbandonAsked);
        menu.Click("BtnVsComputer");
        menu.Click("BtnAbandon");
        next.Game.RunUntilOrFail(() => next.Game.Host.Scenes.ActiveName == GameSceneBuilder.SCENE_NAME, "the new match");
        var match = next.Attach();
        // An empty record shows that this is a new match and not the saved one, which has e4.
        Assert.Empty(match.Board.Record.Moves);
        Assert.Equal(PlayerType.Computer, match.Manager.BlackPlayer);
    }

    // The next launch on the same data folder: the menu, then the match it opens.
    private sealed class Relaunch : IDisposable
    {
        /// <summary>
        /// One object serves the whole launch: the menu is registered with its GameData, the game
        /// scene is built from it, and Attach passes it on, so a choice the menu stores there
        /// reaches the match.
        /// </summary>
        private readonly GameSceneBuilder.Setup setup = new();

        public Relaunch(string dataDir)
        {
            Game = new HeadlessGame(540, 960, MatchRun.FRAME_TIME, dataDir: dataDir);
            // Both scenes are registered before Start, which names the menu; the setup is handed
            // over through a function, at the time the game scene asks for it.
            GameSceneBuilder.Register(Game.Host, () => setup);
            MenuScene.Register(Game.Host, setup.GameData);
            Game.Start(MenuScene.SCENE_NAME);
        }

        public HeadlessGame Game { get; }

        /// <summary>
        /// Call it once per launch and before Continue. It waits for a line anywhere in the log, so
        /// a second call would find the old line and not wait for the game modes at all.
        /// </summary>
        public MenuView ToGameModes()
        {
            Game.RunUntilOrFail(() => GameObject.Find("BtnStart") != null, "the start button");
            // The button is given a frame after it appears, because the click reads its place on
            // the screen.
            Game.RunFrames(1);
            var menu = new MenuView(Game);
            menu.Click("BtnStart");
            Game.RunUntilOrFail(() => Game.LogContains("MenuManager: ShowSubMenu"), "the game modes");
            Game.RunSeconds(0.5);
            return menu;
        }

        /// <summary>
        /// For a save that opens without a question. If a popup comes up, the game scene does not
        /// follow and the wait fails.
        /// </summary>
        public MatchRun Continue()
        {
            new MenuView(Game).Click("BtnContinue");
            Game.RunUntilOrFail(() => Game.Host.Scenes.ActiveName == GameSceneBuilder.SCENE_NAME, "the game scene");
            return Attach();
        }

        public MatchRun Attach() => MatchRun.Attach(Game, setup);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Looks everything up by name at each use and keeps no element, so it stays right while popups
    /// open and close.
    /// </summary>
    private sealed class MenuView(HeadlessGame game)
    {
        /// <summary>
        /// Null when the button, its Detail child or the label is missing, so a comparison with the
        /// expected text fails instead of throwing.
        /// </summary>
        public string? ContinueDetail => GameObject.Find("BtnContinue")?.Transform.Find("Detail")?.GameObject.GetComponent<Label>()?.Text;

        public bool AbandonAsked => GameObject.Find("AbandonPopup") != null;

        public bool EngineGoneAsked => GameObject.Find("EngineGonePopup") != null;

        public void Click(string name)
        {
            var element = GameObject.Find(name) ?? throw new InvalidOperationException($"no {name} on screen");
            // Presses the middle of the element's rectangle on the screen, so the click goes
            // through the game's own input. The half second after it gives popups time to open or
            // close before the test looks.
            game.Press(element.GetComponent<RectTransform>()!.ScreenRect.Center);
            game.RunSeconds(0.5);
        }
    }
}
