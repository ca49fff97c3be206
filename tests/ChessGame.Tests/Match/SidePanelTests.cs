using System.Numerics;
using Chess.Core.Model;
using ChessGame.Art;
using Data;
using Platform;
using Platform.Backend;

namespace ChessGame.Tests.Match;

// What the landscape side panel shows of a game (captured pieces, the material lead, a move list
// that follows a long game and ends with the result), the PGN saved with its name on the screen in
// either layout, resigning, and a game as Black against the computer played by presses where the
// turned board is drawn.
public class SidePanelTests
{
    // Each side's taken pieces (most valuable first) and its lead, read from a position.
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "", 0, "", 0)]
    [InlineData("rnbqkbnr/ppp1pppp/8/3P4/8/8/PPPP1PPP/RNBQKBNR b KQkq - 0 2", "p", 1, "", 0)]
    [InlineData("rnb1kb1r/pp2pppp/5n2/q7/8/8/PPPP1PPP/RNBQK1NR w KQkq - 0 5", "pp", 0, "bp", 2)]
    [InlineData("r1bqkbnr/pppp1ppp/8/4p3/8/8/PPPPPPPP/R1BQKBNR w KQkq - 0 4", "n", 0, "n", 0)]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/R1BQKBNR w KQkq - 0 1", "", 0, "n", 3)]
    // A promoted pawn counts as the pawn gone: the second queen is not one Black lost.
    [InlineData("4k3/8/8/8/8/8/8/RQQ1K3 w - - 0 60", "qrrbbnnpppppppp", 23, "rbbnnppppppp", 0)]
    public void The_pieces_each_side_took_and_its_lead_are_read_from_the_position(string fen, string whiteTook, int whiteLead,
        string blackTook, int blackLead)
    {
        var board = BoardUtils.BoardFromFEN(fen);
        var white = Material.Captured(board, PieceColor.White);
        var black = Material.Captured(board, PieceColor.Black);
        Assert.Equal((whiteTook, whiteLead), (new string(white.Taken.ToArray()), white.Lead));
        Assert.Equal((blackTook, blackLead), (new string(black.Taken.ToArray()), black.Lead));
    }

    [Fact]
    public void The_panel_shows_the_pieces_each_side_took_under_its_clock_with_the_lead()
    {
        // 4. dxc6: White has taken two pawns, Black none.
        using var run = Opened(1280, 800, "e2e4 d7d5 e4d5 g8f6 f1b5 c7c6 d5c6");
        var frame = run.Game.LastFrame;
        var panel = run.Manager.Layout.Geometry.Panel;
        var captured = frame.Sprites.Where(s => s.Source.StartsWith("Captured", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, captured.Count);
        var blackPawn = SceneArt.Shared.Pictures.CapturedPiece(true, 'p').Name;
        Assert.All(captured, s => Assert.Equal(blackPawn, s.Picture));
        // Under White's name at the bottom of the panel, beside White's clock.
        var whiteClock = frame.TextOf("WhiteClockText")!;
        Assert.All(captured, s => Assert.True(s.Rect.Y > panel.Y + panel.Height / 2 && s.Rect.X > whiteClock.Rect.XMax,
            $"a captured pawn at {s.Rect}"));
        Assert.Equal("+2", frame.TextOf("BottomLead")!.Text);
        Assert.True(frame.TextOf("BottomLead")!.Rect.X > captured.Max(s => s.Rect.XMax) - 1, "the lead is drawn over the pieces");
        Assert.True(frame.TextOf("TopLead") is not { Text.Length: > 0 }, "Black has no lead");

        // Turned, the blocks follow their sides: White's pieces are now on top.
        run.Manager.FlipBoard();
        run.Game.RunFrames(2);
        frame = run.Game.LastFrame;
        Assert.All(frame.Sprites.Where(s => s.Source.StartsWith("Captured", StringComparison.Ordinal)), s => Assert.True(s.Rect.Y < panel.Y + panel.Height / 2));
        Assert.Equal("+2", frame.TextOf("TopLead")!.Text);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_move_list_follows_a_long_game_scrolls_back_in_review_and_ends_with_the_result()
    {
        var moves = LongGame(70);
        using var run = Opened(1280, 800, string.Join(' ', moves));
        var panel = run.Manager.SidePanel!;
        var rows = panel.VisibleRows().ToList();
        int visible = rows.Count;
        Assert.InRange(visible, 8, 34);
        // The newest move at the bottom, its row numbered; earlier rows scrolled away.
        Assert.Equal($"35. {run.Board.Record.Moves[68].San} {run.Board.Record.Moves[69].San}", rows[^1]);
        Assert.StartsWith($"{36 - visible}. ", rows[0]);
        Assert.Equal("CurrentMove", MarkedCell(run));

        // Home shows the start: the list scrolls to the first move; End back to the newest.
        Assert.Null(run.Game.LastFrame.TextOf("ReviewLabel"));
        run.Game.PressKey(Key.Home);
        run.Game.RunFrames(1);
        Assert.StartsWith("1. " + run.Board.Record.Moves[0].San + " ", panel.VisibleRows().First());
        Assert.Equal("Review", run.Game.LastFrame.TextOf("ReviewLabel")?.Text);
        Assert.Null(run.Game.LastFrame.TextOf("PortraitReview"));
        run.Game.PressKey(Key.Right);
        run.Game.RunFrames(1);
        Assert.Equal(run.Board.Record.Moves[0].San, MarkedText(run));
        run.Game.PressKey(Key.End);
        run.Game.RunFrames(1);
        Assert.Equal(rows, panel.VisibleRows().ToList());

        // A click on a move of the list shows the position after it; a click on the newest returns.
        PressListed(run, "30.", 0);
        Assert.True(run.Manager.Reviewing);
        Assert.Equal(59, run.Manager.ShownPly);
        Assert.Equal(run.Board.Record.Moves[58].San, MarkedText(run));
        PressListed(run, "35.", 1);
        Assert.False(run.Manager.Reviewing);

        // Resigning ends the game: the result stands in the row under the last move, still in view.
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.White);
        run.Game.RunFrames(2);
        var frame = run.Game.LastFrame;
        var result = frame.TextOf("Result")!;
        Assert.Equal("0-1", result.Text);
        var last = frame.Texts.Last(t => t.Source == "Number" && t.Text == "35.");
        Assert.InRange(result.Rect.Y - last.Rect.Y, last.Rect.Height * 0.5f, last.Rect.Height * 1.5f);
        Assert.True(result.Rect.YMax <= run.Manager.Layout.Geometry.Panel.YMax);
        Assert.Equal("35.", panel.VisibleRows().Last()[..3]);
        Assert.Empty(run.Errors);
    }

    // The list takes the height the panel has: a 1512x864 window keeps 15 rows with the evaluation graph
    // and a banner's place taken; every row lies inside the panel, over neither the graph nor the buttons.
    [Theory]
    [InlineData(1512, 864, 15)]
    [InlineData(1920, 1080, 15)]
    [InlineData(1280, 800, 8)]
    public void The_move_list_takes_the_panels_height_beside_the_graph_and_the_banner(int width, int height, int least)
    {
        using var run = Opened(width, height, string.Join(' ', LongGame(80)));
        var panel = run.Manager.SidePanel!;
        panel.Analysis = new GameAnalysis(run.Board.Record);
        // The tallest anchored adaptive banner (90 dp) at this window's density, as the ads place it.
        float banner = 90f * global::Services.Ads.BannerView.PixelsPerDp(new Vector2(width, height));
        var g = MatchGeometry.For(new Vector2(width, height), banner);
        panel.Arrange(g);
        run.Game.RunFrames(2);
        Assert.True(panel.VisibleRows().Count() >= least, $"{panel.VisibleRows().Count()} rows");
        var frame = run.Game.LastFrame;
        var numbers = frame.Texts.Where(t => t.Source == "Number" && t.Text.Length > 0).ToList();
        var graph = panel.GraphArea;
        var buttons = frame.Sprites.Where(sp => sp.Source.StartsWith("Btn", StringComparison.Ordinal)).Select(sp => sp.Rect).ToList();
        foreach (var number in numbers)
        {
            Assert.True(g.Panel.Contains(number.Rect.Center), $"row {number.Text} at {number.Rect} is outside the panel {g.Panel}");
            Assert.False(graph.Contains(number.Rect.Center), $"row {number.Text} lies on the graph");
            Assert.DoesNotContain(buttons, b => b.Contains(number.Rect.Center));
        }
    }

    // The wheel over the list browses it without changing the position; a move brings the list back to it.
    [Fact]
    public void The_wheel_scrolls_the_move_list_and_the_next_move_brings_it_back()
    {
        using var run = Opened(1280, 800, string.Join(' ', LongGame(70)));
        var panel = run.Manager.SidePanel!;
        var live = panel.VisibleRows().ToList();
        var over = run.Game.LastFrame.Texts.First(t => t.Source == "Number" && t.Text == live[^1][..live[^1].IndexOf(' ', StringComparison.Ordinal)]).Rect.Center;
        run.Game.TurnWheel(over, 2);
        run.Game.RunFrames(1);
        var scrolled = panel.VisibleRows().ToList();
        static int Number(string row) => int.Parse(row[..row.IndexOf('.', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Number(live[0]) - 6, Number(scrolled[0]));
        Assert.False(run.Manager.Reviewing);
        Assert.Equal(70, run.Manager.ShownPly);
        // Past the start it stops at the first move; down again returns.
        run.Game.TurnWheel(over, 40);
        run.Game.RunFrames(1);
        Assert.StartsWith("1. ", panel.VisibleRows().First());
        // Beside the list (on the board) the wheel does nothing to it.
        run.Game.TurnWheel(DeskLayoutTests.Centre(run, "e4"), -40);
        run.Game.RunFrames(1);
        Assert.StartsWith("1. ", panel.VisibleRows().First());
        run.Game.TurnWheel(over, -40);
        run.Game.RunFrames(1);
        Assert.Equal(live, panel.VisibleRows().ToList());
        run.Game.TurnWheel(over, 3);
        run.Game.RunFrames(1);
        var legal = run.Board.Record.LegalMoves()[0];
        run.Play(legal[..2], legal[2..4]);
        run.Game.RunFrames(2);
        Assert.Equal("36. " + run.Board.Record.Moves[70].San, panel.VisibleRows().Last());
    }

    [Fact]
    public void A_game_from_a_position_numbers_its_moves_from_the_positions_move_number()
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
            StartFen = "4k3/8/8/8/8/8/8/4K2R b K - 0 40",
        }, width: 1280, height: 800);
        run.Play("e8", "d8");
        run.Play("e1", "f1");
        run.Play("d8", "c8");
        run.Game.RunFrames(2);
        Assert.Equal(["40. … Kd8", "41. Kf1 Kc8"], run.Manager.SidePanel!.VisibleRows());
        PressListed(run, "40.", 1);
        Assert.Equal(1, run.Manager.ShownPly);
    }

    [Fact]
    public void An_opened_games_comments_glyphs_and_variations_show_under_the_list_and_a_variation_is_clicked_to()
    {
        var game = Pgn.Read("[White \"Ann\"]\n[Black \"Bob\"]\n\n{Start} 1. e4 e5 2. Nf3 d6 3. d4 Bg4?! {A weak pin that costs Black time " +
            "[%eval 0.9]} (3... exd4 4. Nxd4 Nf6) (3... Nd7) 4. dxe5 *")[0];
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
            OpeningGame = game.Record,
            OpeningTree = game.Tree,
        }, width: 1280, height: 800);
        run.Game.RunFrames(2);
        var panel = run.Manager.SidePanel!;
        Assert.Contains("3. d4 Bg4?!", panel.VisibleRows());
        Assert.Empty(panel.VisibleNotes());

        PressListed(run, "3.", 1);
        var notes = panel.VisibleNotes().ToList();
        Assert.Equal("A weak pin that costs Black time", string.Join(' ', notes.Where(n => !n.StartsWith('('))));
        Assert.Equal(["(3... exd4 4. Nxd4 Nf6)", "(3... Nd7)"], notes.Where(n => n.StartsWith('(')));

        var line = run.Game.LastFrame.Texts.Single(t => t.Source == "NoteText" && t.Text == "(3... exd4 4. Nxd4 Nf6)");
        run.Game.Press(line.Position);
        run.Game.RunFrames(1);
        Assert.True(run.Manager.Reviewing);
        Assert.Equal("WhiteKnight", run.PieceName("d4"));
        Assert.Equal("BlackKnight", run.PieceName("f6"));
        // Back to the game where it stands.
        run.Game.PressKey(Key.End);
        run.Game.RunFrames(1);
        Assert.False(run.Manager.Reviewing);
        Assert.Equal("WhitePawn", run.PieceName("e5"));

        run.Game.PressKey(Key.Home);
        run.Game.RunFrames(1);
        Assert.Equal(["Start"], panel.VisibleNotes());
        run.Game.PressKey(Key.Right);
        run.Game.RunFrames(1);
        Assert.Empty(panel.VisibleNotes());
    }

    public static TheoryData<int, int> Layouts => new() { { 1280, 800 }, { 540, 960 } };

    // The end popup's paired buttons read in one type in either language: the longer label sets the size.
    [Theory]
    [InlineData("en", "View board", "Analyse")]
    [InlineData("de", "Brett ansehen", "Analysieren")]
    public void The_end_popups_paired_buttons_share_one_size(string language, string view, string analyse)
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
        }, language: language, width: 1280, height: 800);
        foreach (var move in new[] { "f2f3", "e7e5", "g2g4", "d8h4" }) run.Play(move[..2], move[2..]);
        run.WaitForEndPopup();
        var frame = run.Game.LastFrame;
        var left = frame.Texts.Single(t => t.Text == view);
        var right = frame.Texts.Single(t => t.Text == analyse);
        Assert.Equal(left.FontSize, right.FontSize, 3);
        foreach (var text in new[] { left, right })
            Assert.True(run.Game.Backend.MeasureText(text.Text, FontFace.SansBold, text.FontSize).X <= text.Rect.Width + 0.5f, $"{text.Text} leaves its button");
    }

    // The end popup leaves Ctrl+C and Ctrl+S working: the finished game is copied and saved with its result.
    [Fact]
    public void Ctrl_C_and_Ctrl_S_work_while_the_end_popup_is_open()
    {
        var dir = Directory.CreateTempSubdirectory("chess-export-").FullName;
        try
        {
            using var run = Opened(1280, 800, "f2f3 e7e5 g2g4", dataDir: dir);
            run.Play("d8", "h4");
            run.WaitForEndPopup();
            run.Game.Backend.PressKey(Key.LeftControl);
            run.Game.PressKey(Key.C);
            Assert.Contains("[Result \"0-1\"]", run.Game.Backend.ClipboardText);
            run.Game.Backend.PressKey(Key.LeftControl);
            run.Game.PressKey(Key.S);
            var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "exports")));
            Assert.EndsWith("0-1", File.ReadAllText(file).TrimEnd());
            Assert.NotNull(run.Manager.OpenGameEnd);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Save_asks_for_a_file_the_first_time_then_saves_there_and_Save_As_asks_again(int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("chess-export-").FullName;
        try
        {
            using var run = Opened(width, height, "e2e4 e7e5 g1f3", dataDir: dir);
            var saves = Directory.CreateDirectory(Path.Combine(dir, "saves")).FullName;
            Preferences.SetString(DocumentDesk.LAST_FOLDER_KEY, saves);
            bool landscape = width > height;
            if (landscape) run.PressElement("BtnSavePgn");
            else
            {
                run.PressPause();
                run.PressElement("PauseBtnSavePgn", run.Manager.PopupGamePause.GameObject);
            }
            run.Game.RunFrames(2);

            // The chooser opens in the last folder with a name offered; Enter takes it.
            var picker = ListPicker.Open!;
            Assert.Matches(@"^game-\d{4}-\d\d-\d\d-\d{4}\.pgn$", picker.Typed);
            run.Game.PressKey(Key.Enter);
            run.Game.RunFrames(2);
            Assert.Null(ListPicker.Open);
            var file = Assert.Single(Directory.GetFiles(saves, "*.pgn"));
            var pgn = File.ReadAllText(file);
            Assert.Contains("1. e4", pgn);
            Assert.Contains("Nf3", pgn);
            Assert.EndsWith("*", pgn.TrimEnd());
            var notice = run.Game.LastFrame.TextOf(landscape ? "PanelNotice" : "PortraitNotice");
            Assert.Equal("Saved: " + Path.GetFileName(file), notice?.Text);
            // Saving leaves the pause open: the player goes on from there.
            Assert.Equal(!landscape, run.Manager.PopupGamePause.IsOpen);
            if (!landscape) return;

            // Ctrl+S again writes the same file, now with the next move.
            run.Play("b8", "c6");
            run.Game.Backend.PressKey(Key.LeftControl);
            run.Game.Backend.PressKey(Key.S);
            run.Game.RunFrames(2);
            Assert.Null(ListPicker.Open);
            Assert.Contains("Nc6", File.ReadAllText(file));

            // Ctrl+Shift+S asks for a name: typed over the offered one.
            run.Game.Backend.PressKey(Key.LeftControl);
            run.Game.Backend.PressKey(Key.LeftShift);
            run.Game.Backend.PressKey(Key.S);
            run.Game.RunFrames(2);
            Assert.NotNull(ListPicker.Open);
            for (int i = 0; i < 30; i++) run.Game.PressKey(Key.Backspace);
            foreach (var key in new[] { Key.M, Key.I, Key.N, Key.E }) run.Game.PressKey(key);
            run.Game.RunFrames(1);
            Assert.Equal("mine", ListPicker.Open!.Typed);
            run.Game.PressKey(Key.Enter);
            run.Game.RunFrames(2);
            Assert.Contains("Nc6", File.ReadAllText(Path.Combine(saves, "mine.pgn")));
            Assert.Empty(run.Errors);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_PGN_that_cannot_be_saved_says_why_and_the_game_goes_on()
    {
        var dir = Directory.CreateTempSubdirectory("chess-export-").FullName;
        try
        {
            // A folder where the file should be.
            Directory.CreateDirectory(Path.Combine(dir, "taken.pgn"));
            using var run = Opened(1280, 800, "e2e4", dataDir: dir);
            Preferences.SetString(DocumentDesk.LAST_FOLDER_KEY, dir);
            run.PressElement("BtnSavePgn");
            run.Game.RunFrames(2);
            for (int i = 0; i < 30; i++) run.Game.PressKey(Key.Backspace);
            foreach (var key in new[] { Key.T, Key.A, Key.K, Key.E, Key.N }) run.Game.PressKey(key);
            run.Game.RunFrames(1);
            run.Game.PressKey(Key.Enter);
            run.Game.RunFrames(2);
            Assert.StartsWith("Not saved: ", run.Manager.SidePanel!.NoticeText);
            run.Play("e7", "e5");
            Assert.Equal(2, run.Board.Record.Moves.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Resign_asks_once_and_ends_the_game_as_a_win_for_the_computer()
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Computer, ComputerStrength = ComputerStrength.Normal, TimeLimitSeconds = -1 },
        }, width: 1280, height: 800);
        // Nothing to take back at the first move: the button is greyed out and takes no press.
        Assert.Equal((false, true), Offered(run));
        run.Play("e2", "e4");
        run.WaitForTurn("the computer's answer");
        Assert.Equal((true, true), Offered(run));

        // Cancel leaves the game as it was.
        run.PressElement("BtnResign");
        run.WaitRealSeconds(0.4);
        run.PressElement("Choice1", run.Manager.OpenChoice!.GameObject);
        run.WaitRealSeconds(0.4);
        Assert.Null(run.Manager.OpenChoice);
        Assert.NotEqual(GameStateEnum.FINISHED, run.State);

        run.PressElement("BtnResign");
        run.WaitRealSeconds(0.4);
        run.PressElement("Choice0", run.Manager.OpenChoice!.GameObject);
        run.WaitForEnd();
        Assert.Equal(EndGameType.Resignation, run.Manager.EndGameType);
        Assert.Equal("0-1", run.Manager.Result);
        Assert.False(run.Manager.CanTakeBack);
        Assert.Equal((false, false), Offered(run));
        Assert.True(run.LogHas("EventAnalytics: LogEvent [game_end] [game_end_type: Resignation] [game_end_result: Lose_Com_Normal]"));
        var popup = run.WaitForEndPopup();
        Assert.NotNull(popup);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void As_Black_against_the_computer_the_board_is_turned_and_presses_land_where_squares_are_drawn(int width, int height)
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData
            {
                WhitePlayer = PlayerType.Computer,
                BlackPlayer = PlayerType.Human,
                ComputerStrength = ComputerStrength.Normal,
                TimeLimitSeconds = -1,
            },
        }, width: width, height: height);
        Assert.Equal(PieceColor.Black, run.Manager.PlayerColor);
        Assert.True(run.Board.Flipped);
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.Black && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's first move", MatchRun.Limit);
        run.Game.RunFrames(2);

        // Squares read off the drawn board alone: a8 at the bottom right, h1 at the top left.
        var board = run.Game.LastFrame.SpriteOf("Board")!.Rect;
        System.Numerics.Vector2 Drawn(string square) => new(
            board.X + (7 - (square[0] - 'a') + 0.5f) * board.Width / 8,
            board.Y + (square[1] - '1' + 0.5f) * board.Height / 8);
        var pawn = run.PieceOn("e7")!;
        Assert.Contains(run.Game.LastFrame.Sprites, s => s.Source == pawn.GameObject.Name && s.Rect.Contains(Drawn("e7")));

        run.Game.Press(Drawn("e7"));
        Assert.Same(pawn, run.Manager.SelectedPiece);
        run.Game.Press(Drawn("e5"));
        run.Game.RunUntilOrFail(() => run.Board.Record.Moves.Count == 2, "e7e5", MatchRun.Limit);
        Assert.Equal("e5", run.Board.Record.Moves[1].San);
        Assert.Same(pawn, run.PieceOn("e5"));
        Assert.Empty(run.Errors);
    }

    // A two-player game opened where a line of moves leaves it.
    private static MatchRun Opened(int width, int height, string moves, string? dataDir = null)
    {
        var record = GameRecord.NewGame();
        foreach (var move in moves.Split(' ')) Assert.True(record.Apply(move).IsLegal, move);
        var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = 600 },
            OpeningGame = record,
        }, width: width, height: height, dataDir: dataDir);
        run.Game.RunFrames(2);
        return run;
    }

    // A legal game of the given number of half-moves that has not ended, from seeded random moves.
    private static List<string> LongGame(int plies)
    {
        var random = new Random(7);
        var record = GameRecord.NewGame();
        var moves = new List<string>();
        while (moves.Count < plies)
        {
            var legal = record.LegalMoves();
            var move = legal[random.Next(legal.Count)];
            record.Apply(move);
            if (record.Ending() != null || record.IsCheck) { record.TakeBack(); continue; }
            moves.Add(move);
        }
        return moves;
    }

    // Whether the panel offers take back and resign, as their buttons and glyphs show it.
    private static (bool TakeBack, bool Resign) Offered(MatchRun run)
    {
        run.Game.RunFrames(1);
        bool Shows(string name)
        {
            var button = GameObject.Find(name)!.GetComponent<Button>()!;
            var glyph = run.Game.LastFrame.Texts.Single(t => t.Source == "Glyph" && button.GetComponent<RectTransform>()!.ScreenRect.Contains(t.Position));
            Assert.Equal(button.Interactable, glyph.Opacity > 0.9f);
            return button.Interactable;
        }
        return (Shows("BtnTakeback"), Shows("BtnResign"));
    }

    // Presses the White (0) or Black (1) move in the list's row with the given number.
    private static void PressListed(MatchRun run, string number, int column)
    {
        run.Game.RunFrames(1);
        var frame = run.Game.LastFrame;
        var row = frame.Texts.Single(t => t.Source == "Number" && t.Text == number);
        var cells = frame.Texts.Where(t => t.Source == "San" && Math.Abs(t.Position.Y - row.Position.Y) < 1).OrderBy(t => t.Position.X).ToList();
        run.Game.Press(cells[column].Position);
        run.Game.RunFrames(1);
    }

    // The text of the move list's marked cell (the move the board shows).
    private static string MarkedText(MatchRun run)
    {
        var frame = run.Game.LastFrame;
        var marked = frame.Sprites.Single(s => s.Source is "WhiteMove" or "BlackMove" && s.Tint.A > 0.1f);
        return frame.Texts.Single(t => t.Source == "San" && marked.Rect.Contains(t.Rect.Center)).Text;
    }

    private static string MarkedCell(MatchRun run) =>
        MarkedText(run) == run.Board.Record.Moves[^1].San ? "CurrentMove" : "another move: " + MarkedText(run);
}
