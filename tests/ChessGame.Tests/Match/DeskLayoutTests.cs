using System.Numerics;
using Chess.Core.Model;
using Data;
using Platform;

namespace ChessGame.Tests.Match;

// The two arrangements of the match screen: where the board, the panel and the coordinates go, and
// that a press on a drawn piece picks that piece in either layout and on a turned board.
public class DeskLayoutTests
{
    public static TheoryData<int, int, bool> Windows => new()
    {
        { 540, 960, false }, { 540, 960, true },
        { 1280, 800, false }, { 1280, 800, true },
        { 1920, 1080, true }, { 1000, 900, false },
    };

    private static MatchRun Run(int width, int height) =>
        new(new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = 600 } },
            width: width, height: height);

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_press_on_a_drawn_piece_picks_that_piece(int width, int height, bool turned)
    {
        using var run = Run(width, height);
        if (turned) run.Manager.FlipBoard();
        run.Game.RunFrames(2);
        foreach (var square in new[] { "e2", "b1", "g1", "a2", "h2" })
        {
            var piece = run.PieceOn(square)!;
            var centre = Centre(run, square);
            var drawn = run.Game.LastFrame.Sprites.Single(s => s.Source == piece.GameObject.Name && s.Rect.Contains(centre));
            run.Game.Press(drawn.Rect.Center);
            Assert.Same(piece, run.Manager.SelectedPiece);
            run.Game.Press(drawn.Rect.Center);
            Assert.Null(run.Manager.SelectedPiece);
        }
        // A move by presses on the drawn squares lands where it is drawn.
        run.Game.Press(Centre(run, "e2"));
        run.Game.Press(Centre(run, "e4"));
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.Black && run.State == GameStateEnum.SELECT_MOVE, "e2e4", MatchRun.Limit);
        Assert.Equal("WhitePawn", run.PieceName("e4"));
        Assert.Empty(run.Errors);
    }

    // The window tests find squares by the two the layout logs: every square taken from them holds
    // its own piece, in either layout, turned or not, and again after a resize.
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_logged_squares_lead_to_their_pieces(int width, int height, bool turned)
    {
        using var run = Run(width, height);
        if (turned) run.Manager.FlipBoard();
        run.Game.RunFrames(2);
        PressesFromTheLogPick(run);
        run.Game.Resize(height, width);
        run.Game.RunFrames(2);
        PressesFromTheLogPick(run);
    }

    private static void PressesFromTheLogPick(MatchRun run)
    {
        var line = run.Game.Log.Last(l => l.Message.StartsWith("Board squares on screen: ", StringComparison.Ordinal)).Message;
        var n = System.Text.RegularExpressions.Regex.Matches(line, "-?[0-9]+").Select(m => float.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(6, n.Length);   // "a1 X,Y h8 X,Y"
        var (a1, h8) = (new Vector2(n[1], n[2]), new Vector2(n[4], n[5]));
        var frame = run.Game.LastFrame;
        foreach (var square in new[] { "a1", "h8", "e2", "b8", "g1", "d7" })
        {
            int column = square[0] - 'a', row = square[1] - '1';
            var at = a1 + new Vector2(column * (h8.X - a1.X), row * (h8.Y - a1.Y)) / 7;
            var piece = run.PieceOn(square)!;
            Assert.Contains(frame.Sprites, s => s.Source == piece.GameObject.Name && s.Rect.Contains(at));
            if (row > 1) continue;   // White to move: its own pieces answer a press
            run.Game.Press(at);
            Assert.Same(piece, run.Manager.SelectedPiece);
            run.Game.Press(at);
            Assert.Null(run.Manager.SelectedPiece);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Board_panel_and_coordinates_fit_the_window(int width, int height, bool turned)
    {
        using var run = Run(width, height);
        if (turned) run.Manager.FlipBoard();
        run.Game.RunFrames(2);
        var frame = run.Game.LastFrame;
        var board = frame.SpriteOf("Board")!.Rect;
        Assert.True(board.X >= 0 && board.Y >= 0 && board.XMax <= width && board.YMax <= height, $"board {board} leaves the window");
        var coordinates = frame.Texts.Where(t => t.Source.StartsWith("File", StringComparison.Ordinal) || t.Source.StartsWith("Rank", StringComparison.Ordinal)).ToList();
        Assert.Equal(16, coordinates.Count);
        foreach (var text in coordinates)
        {
            Assert.False(Overlaps(text.Rect, board), $"{text.Text} lies on the board");
            Assert.True(text.Rect.X >= 0 && text.Rect.YMax <= height, $"{text.Text} leaves the window");
            // Beside its own file or rank, counted from the side at the bottom.
            var centre = text.Rect.Center;
            int index = char.IsLetter(text.Text[0]) ? text.Text[0] - 'a' : text.Text[0] - '1';
            float along = char.IsLetter(text.Text[0]) ? (centre.X - board.X) / board.Width : (board.YMax - centre.Y) / board.Height;
            Assert.Equal(turned ? 7 - index : index, (int)(along * 8));
        }
        if (width <= height)
        {
            Assert.False(run.Manager.SidePanel!.GameObject.ActiveSelf);
            Assert.NotNull(frame.TextOf("BlackPlayer"));
            return;
        }
        var g = MatchGeometry.For(new Vector2(width, height));
        // Whole-pixel squares, as large as the height allows with its margins.
        Assert.Equal(8 * g.SquarePixels, board.Width, 0.51);
        Assert.True(board.Y >= height * MatchGeometry.MARGIN - 1 && board.YMax <= height * (1 - MatchGeometry.MARGIN) + 1);
        Assert.True(g.Panel.X >= board.XMax && g.Panel.XMax <= width && g.Panel.Width <= board.Width * MatchGeometry.PANEL_MAX + 0.5f);
        Assert.True(g.Panel.Width >= board.Width * MatchGeometry.PANEL_MIN - 1, "the panel is squeezed");
        // Both clocks stand inside the panel, the bottom side's below the other's.
        var bottomClock = frame.TextOf(turned ? "BlackClockText" : "WhiteClockText")!;
        var topClock = frame.TextOf(turned ? "WhiteClockText" : "BlackClockText")!;
        foreach (var clock in new[] { bottomClock, topClock })
            Assert.True(g.Panel.Contains(clock.Rect.Center), $"a clock at {clock.Rect} is outside the panel {g.Panel}");
        Assert.True(bottomClock.Position.Y > topClock.Position.Y);
        Assert.Null(frame.TextOf("BlackPlayer"));
    }

    // A press one pixel inside a drawn square's edge finds that square: the four corners of every corner
    // square, and both sides of every file and rank line. Rank 1 and 2 are pressed for real (White's
    // pieces answer); every square is also checked through the board's own lookup of the pointer.
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_square_under_the_pointer_is_the_drawn_square_to_its_edges(int width, int height, bool turned)
    {
        using var run = Run(width, height);
        if (turned) run.Manager.FlipBoard();
        run.Game.RunFrames(2);
        var board = run.Game.LastFrame.SpriteOf("Board")!.Rect;
        float side = board.Width / 8;
        foreach (var (square, at) in EdgePoints(board, turned))
        {
            Assert.Equal(square, run.Board.GetSquare(Camera.Main!.ScreenToWorld(at)).Notation().ToLowerInvariant());
            if (square[1] > '2') continue;
            var piece = run.PieceOn(square)!;
            run.Game.Press(at);
            Assert.Same(piece, run.Manager.SelectedPiece);
            run.Game.Press(at);
            Assert.Null(run.Manager.SelectedPiece);
        }
        // Just outside the board's drawn edge nothing answers.
        foreach (var outside in new[] { new Vector2(board.X - 1, board.Y + side / 2), new Vector2(board.XMax + 1, board.YMax - side / 2) })
            Assert.Equal(Square.UNKNOWN, run.Board.GetSquare(Camera.Main!.ScreenToWorld(outside)));
    }

    // Points 1 px inside the drawn edges, with the square they lie in: the corners of a1, a8, h1 and h8,
    // and on either side of each line between files and between ranks (along rank 1/2 and file a).
    private static IEnumerable<(string Square, Vector2 At)> EdgePoints(RectF board, bool turned)
    {
        float side = board.Width / 8;
        // Screen column and row (row 0 at the top) of a square.
        (int Column, int Row) Shown(int file, int rank) => turned ? (7 - file, rank) : (file, 7 - rank);
        string Name(int file, int rank) => $"{(char)('a' + file)}{rank + 1}";
        Vector2 Inside(int file, int rank, float dx, float dy)
        {
            var (c, r) = Shown(file, rank);
            float left = board.X + c * side, top = board.Y + r * side;
            return new Vector2(dx < 0 ? left + side - 1 : left + 1, dy < 0 ? top + side - 1 : top + 1);
        }
        foreach (var (file, rank) in new[] { (0, 0), (0, 7), (7, 0), (7, 7) })
            foreach (var (dx, dy) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
                yield return (Name(file, rank), Inside(file, rank, dx, dy));
        for (int line = 1; line < 8; line++)
            foreach (int rank in new[] { 0, 1 })
            {
                // Left and right of the line between file line-1 and file line, on screen.
                var (c, r) = Shown(line, rank);
                float x = turned ? board.X + (c + 1) * side : board.X + c * side;
                float y = board.Y + (r + 0.5f) * side;
                var (leftFile, rightFile) = turned ? (line, line - 1) : (line - 1, line);
                yield return (Name(leftFile, rank), new Vector2(x - 1, y));
                yield return (Name(rightFile, rank), new Vector2(x + 1, y));
            }
        for (int line = 1; line < 8; line++)
        {
            // Above and below the line between rank line-1 and rank line, on file a.
            var (c, r) = Shown(0, line);
            float y = turned ? board.Y + r * side : board.Y + (r + 1) * side;
            float x = board.X + (c + 0.5f) * side;
            var (upper, lower) = turned ? (line - 1, line) : (line, line - 1);
            yield return (Name(0, upper), new Vector2(x, y - 1));
            yield return (Name(0, lower), new Vector2(x, y + 1));
        }
    }

    [Fact]
    public void A_resize_between_layouts_keeps_the_selection_the_slide_and_an_open_popup()
    {
        using var run = Run(1280, 800);
        run.Game.Press(Centre(run, "g1"));
        Assert.Same(run.PieceOn("g1"), run.Manager.SelectedPiece);
        run.Game.Resize(540, 960);
        run.Game.RunFrames(2);
        Assert.False(run.Manager.Layout.Landscape);
        Assert.Same(run.PieceOn("g1"), run.Manager.SelectedPiece);
        Assert.Equal(2, run.Board.MoveHighlightCount);

        // The target pressed in portrait; the slide runs on through a resize back to landscape.
        run.Game.Press(Centre(run, "f3"));
        run.Game.RunFrames(2);
        run.Game.Resize(1280, 800);
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.Black && run.State == GameStateEnum.SELECT_MOVE, "Nf3", MatchRun.Limit);
        Assert.True(run.Manager.Layout.Landscape);
        Assert.Equal("WhiteKnight", run.PieceName("f3"));
        Assert.True(Near(run.PieceOn("f3")!.Transform.Position, run.Board.GetPiecePosition(run.Board.GetSquare("f3"))));

        // The pause popup stays open through a resize and answers where it is now drawn.
        run.Manager.Pause();
        run.WaitRealSeconds(0.4);
        run.Game.Resize(540, 960);
        run.Game.RunFrames(2);
        Assert.True(run.Manager.PopupGamePause.IsOpen);
        run.PressElement("BtnResume", run.Manager.PopupGamePause.GameObject);
        run.WaitRealSeconds(0.4);
        Assert.False(run.Manager.PopupGamePause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_panel_names_the_computer_by_its_level_in_the_players_language()
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Computer, ComputerStrength = ComputerStrength.Grandmaster, TimeLimitSeconds = -1 },
        }, language: "de", width: 1280, height: 800);
        run.Game.RunFrames(2);
        var frame = run.Game.LastFrame;
        Assert.Equal("Schwarz · Stockfish Großmeister", frame.TextOf("TopPlayer")!.Text);
        Assert.Equal("Weiß", frame.TextOf("BottomPlayer")!.Text);
    }

    // The window's title speaks the player's language: who is to move, against which level, and the end.
    [Theory]
    [InlineData("en", "Chess — Black to move · Hard", "Chess — White to move · Hard")]
    [InlineData("de", "Chess — Schwarz am Zug · Schwer", "Chess — Weiß am Zug · Schwer")]
    public void The_window_title_follows_the_game_in_the_players_language(string language, string afterMove, string afterReply)
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Computer, ComputerStrength = ComputerStrength.Hard, TimeLimitSeconds = -1 },
        }, language: language, width: 1280, height: 800);
        run.Play("e2", "e4");
        run.Game.RunFrames(1);
        Assert.Equal(afterMove, run.Game.Backend.Title);
        run.Game.RunUntilOrFail(() => run.Board.Record.Moves.Count == 2 && run.State == GameStateEnum.SELECT_MOVE, "the reply", MatchRun.Limit);
        run.Game.RunFrames(1);
        Assert.Equal(afterReply, run.Game.Backend.Title);
    }

    // The screen point where a square's centre is drawn, through the scene's own camera.
    internal static Vector2 Centre(MatchRun run, string square)
    {
        run.Game.Host.MakeCurrent();
        return Camera.Main!.WorldToScreen(run.Board.GetSquarePosition(square));
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.001f;

    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
