/*
 * Plays complete matches through a MatchRun that each test creates and disposes for itself, and
 * compares the match state, the piece views, the popups and the engine's FEN after the moves. Play
 * carries a whole move through to its end, so a test can assert right after it; tests that need
 * the moment between two presses, or a refused move, use PressSquare and wait with WaitForTurn or
 * RunUntilOrFail. Special positions come from Position, which is handed to the run as a function,
 * while castling rights and the halfmove clock go in as separate arguments. The language tests at
 * the end use the same helpers.
 */
using Chess.Core.Model;
using Data;

namespace ChessGame.Tests.Match;

// Whole two-player games, every move pressed on the squares, confirmed by the real engine.
public class TwoPlayerGameTests
{
    // With the preference on, the board turns to the side to move after each move and a take back;
    // presses land on the turned squares. Off, it stays as it is.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_board_turns_to_the_side_to_move_when_asked(bool autoFlip)
    {
        using var run = MatchRun.TwoPlayers();
        run.Manager.AutoFlip = autoFlip;
        run.Play("e2", "e4");
        // After e4 it is Black's turn: with the preference on, Black sits at the bottom and the
        // board is flipped; with it off, White stays there.
        Assert.Equal(autoFlip ? PieceColor.Black : PieceColor.White, run.Manager.BottomColor);
        Assert.Equal(autoFlip, run.Board.Flipped);
        run.Play("e7", "e5");
        // White is to move again, so both cases expect the unflipped board.
        Assert.False(run.Board.Flipped);
        run.Play("g1", "f3");
        // Called directly, not by key. It removes one half-move, so the three played become two
        // and White is to move again; with the preference on, the board that had turned for Black
        // after Nf3 must turn back.
        run.Manager.TakeBack();
        run.WaitForTurn("the take back");
        Assert.Equal(PieceColor.White, run.Board.ActiveColor);
        Assert.False(run.Board.Flipped);
        Assert.Equal("e2e4 e7e5", string.Join(' ', run.Board.Record.Moves.Select(m => m.Uci)));
        Assert.Empty(run.Errors);
    }

    // The board reports a refused move after the game has ended (the flag fell or a side resigned
    // while the move was on its way): the game stays ended and no move can be made on it.
    [Fact]
    public void A_move_refused_after_the_end_leaves_the_game_ended()
    {
        using var run = MatchRun.TwoPlayers();
        run.Play("e2", "e4");
        // Both callbacks are called by hand, end first and refusal second, which gives the late
        // order without depending on timing.
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.Black);
        run.Manager.OnMoveFailed("e7e4 is no legal move");

        // In a running game a refusal leads back to SELECT_MOVE, as the illegal move test shows;
        // after the end it must not reopen the choice.
        Assert.Equal(GameStateEnum.FINISHED, run.State);
        Assert.Equal(BoardInputMode.None, run.Manager.InputMode);
        // e7 to e5 would be a legal answer for Black here. The second of game time lets a wrongly
        // accepted move reach the record before it is read.
        run.PressSquare("e7");
        run.PressSquare("e5");
        run.Game.RunSeconds(1);
        Assert.Equal("e2e4", string.Join(' ', run.Board.Record.Moves.Select(m => m.Uci)));
        Assert.Equal(GameStateEnum.FINISHED, run.State);
    }

    [Theory]
    // Fool's mate: White is mated, so the winner label goes under Black's picture.
    [InlineData("f2f3 e7e5 g2g4 d8h4", "Black")]
    // Scholar's mate: Black is mated, the label goes under White's picture.
    [InlineData("e2e4 e7e5 f1c4 b8c6 d1h5 g8f6 h5f7", "White")]
    public void A_mate_ends_the_game_with_the_winner_under_the_winners_picture(string moves, string winner)
    {
        using var run = MatchRun.TwoPlayers();
        // Each move is cut in the middle: "f2f3" gives "f2" and "f3".
        foreach (var move in moves.Split(' ')) run.Play(move[..2], move[2..]);

        Assert.Equal(GameStateEnum.FINISHED, run.State);
        // The log names the mated side, not the winner: with winner "Black" the expected line is
        // "Checkmate of White".
        string loser = winner == "White" ? "Black" : "White";
        Assert.True(run.LogHas($"End game: Checkmate of {loser}"));
        Assert.Equal(EndGameType.Checkmate, run.Manager.EndGameType);

        var popup = run.WaitForEndPopup();
        Assert.True(popup.txtWinner.ActiveSelf);
        var under = winner == "White" ? popup.whitePiece : popup.blackPiece;
        // Only the horizontal place is compared, to three decimals, since the label stands below
        // the picture and their heights differ.
        Assert.Equal(UiX(under), UiX(popup.txtWinner), 3);
        Assert.Equal("Checkmate", popup.txtTitle.Text);
        Assert.Equal("", popup.txtSubTitle.Text);
        Assert.True(run.Game.LogContains("GameLoop stopped."));
    }

    [Theory]
    // Black king h8 boxed in by the white king and queen: Qg6 leaves it no move, and no check.
    [InlineData("Stalemate", "g5g6", "Stalemate", "Stalemate")]
    // The bishop takes the last pawn: king and bishop against a lone king.
    [InlineData("Insufficient", "f1a6", "InsufficientMaterial", "Insufficient material")]
    // Halfmove clock 149 before a quiet rook move: the 150th half-move ends the game (75 moves of each side).
    [InlineData("Rule75", "a1a2", "Rule75Move", "75-move rule")]
    public void A_draw_is_found_after_the_move_that_makes_it(string position, string move, string endType, string subtitle)
    {
        // The name selects a function, not a finished board. The last arm takes any other name,
        // which among the cases above is "Rule75".
        Func<Board> start = position switch
        {
            "Stalemate" => () => Position(b =>
            {
                // Once the queen stands on g6 she covers g7 and h7, and the white king covers g7
                // and g8, so h8 has no exit; no line of the queen from g6 meets h8, so it is not
                // check.
                b.SetWhite<King>('F', 7);
                b.SetWhite<Queen>('G', 5);
                b.SetBlack<King>('H', 8);
            }),
            "Insufficient" => () => Position(b =>
            {
                // The way f1-e2-d3-c4-b5-a6 is empty, and until the capture Black's pawn keeps the
                // material sufficient.
                b.SetWhite<King>('E', 1);
                b.SetWhite<Bishop>('F', 1);
                b.SetBlack<King>('E', 8);
                b.SetBlack<Pawn>('A', 6);
            }),
            _ => () => Position(b =>
            {
                // The rooks keep the material sufficient, and a1a2 neither captures nor moves a
                // pawn, so the halfmove clock goes from 149 to 150 instead of back to zero.
                b.SetWhite<King>('E', 1);
                b.SetWhite<Rook>('A', 1);
                b.SetBlack<King>('E', 8);
                b.SetBlack<Rook>('H', 8);
            }),
        };
        // "-" grants no castling rights; the "Rule75" board has kings and rooks on their home
        // squares, where rights would otherwise be possible.
        using var run = MatchRun.TwoPlayers(start, castling: "-", halfmoves: position == "Rule75" ? 149 : 0);
        run.Play(move[..2], move[2..]);

        Assert.Equal(GameStateEnum.FINISHED, run.State);
        Assert.Equal(endType, run.Manager.EndGameType.ToString());
        // White makes the last move in all three cases, so the line names Black even though a draw
        // has no loser.
        Assert.True(run.LogHas($"End game: {endType} of Black"));
        var popup = run.WaitForEndPopup();
        Assert.False(popup.txtWinner.ActiveSelf);
        Assert.Equal("Draw", popup.txtTitle.Text);
        Assert.Equal(subtitle, popup.txtSubTitle.Text);
    }

    [Fact]
    public void Castling_both_ways_moves_king_and_rook_views_onto_their_squares()
    {
        // The castling argument is left at its default here, because "-" would rule out the very
        // moves under test.
        using var run = MatchRun.TwoPlayers(() => Position(b =>
        {
            b.SetWhite<King>('E', 1);
            b.SetWhite<Rook>('A', 1);
            b.SetWhite<Rook>('H', 1);
            b.SetBlack<King>('E', 8);
            b.SetBlack<Rook>('A', 8);
            b.SetBlack<Rook>('H', 8);
        }));

        run.Play("e1", "g1");
        Assert.True(run.LogHas("Castling G1"));
        Assert.Equal("WhiteKing", run.PieceName("g1"));
        Assert.Equal("WhiteRook", run.PieceName("f1"));
        Assert.Null(run.PieceOn("e1"));
        Assert.Null(run.PieceOn("h1"));
        // The rook's own place on screen is checked too, not only the square it is found under.
        Assert.Equal(run.Board.GetPiecePosition(run.Board.GetSquare("f1")), run.PieceOn("f1")!.Transform.Position);

        // White's rook now on f1 looks up the f-file, which the black king does not cross on e8,
        // d8 and c8, so castling long stays legal.
        run.Play("e8", "c8");
        Assert.True(run.LogHas("Castling C8"));
        Assert.Equal("BlackKing", run.PieceName("c8"));
        Assert.Equal("BlackRook", run.PieceName("d8"));
        Assert.Null(run.PieceOn("a8"));
        Assert.Null(run.PieceOn("e8"));
        // Reads as king c8, rooks d8 and h8 for Black, rooks a1 and f1, king g1 for White, and no
        // rights left. The move counters that follow are not compared.
        Assert.StartsWith("2kr3r/8/8/8/8/8/8/R4RK1 w - -", run.Engine.FEN);
    }

    [Fact]
    public void En_passant_removes_the_captured_pawns_view()
    {
        using var run = MatchRun.TwoPlayers();
        // a7a6 only passes the turn; d7d5 then steps past the white pawn on e5, which makes d6
        // available for the very next move.
        foreach (var move in new[] { "e2e4", "a7a6", "e4e5", "d7d5" }) run.Play(move[..2], move[2..]);
        // Taken before the capture, because afterwards d5 is empty and the view could not be
        // looked up to see that it was destroyed.
        var captured = run.PieceOn("d5")!;

        run.Play("e5", "d6");
        run.Game.RunSeconds(1);

        Assert.True(run.LogHas("En Passant D6"));
        Assert.Null(run.PieceOn("d5"));
        Assert.True(captured.GameObject.IsDestroyed);
        Assert.Equal("WhitePawn", run.PieceName("d6"));
        // "p2P4" is the sixth rank with pawns on a6 and d6; the "8" after it shows the fifth rank
        // empty, so both e5 and d5 were cleared.
        Assert.Contains("/p2P4/8/8/", run.Engine.FEN);
    }

    [Fact]
    public void An_illegal_move_is_refused_and_the_same_side_chooses_again()
    {
        using var run = MatchRun.TwoPlayers();
        run.PressSquare("e2");
        // The two highlights are e3 and e4. e5 is not among them, yet pressing it is answered with
        // a refusal, not ignored.
        Assert.Equal(2, run.Board.MoveHighlightCount);
        run.PressSquare("e5");
        run.Game.RunUntilOrFail(() => run.LogHas("Illegal move: "), "the refusal", MatchRun.Limit);
        run.WaitForTurn("the same side again");

        Assert.True(run.Game.LogContains("Illegal move: The W Pawn at position E2 cannot move to E5", Platform.LogLevel.Warning));
        Assert.Equal(GameStateEnum.SELECT_MOVE, run.State);
        Assert.Null(run.Manager.SelectedPiece);
        Assert.Equal(PieceColor.White, run.Board.ActiveColor);
        Assert.Equal("WhitePawn", run.PieceName("e2"));
        Assert.Equal(0, run.Board.MoveHighlightCount);

        run.Play("e2", "e4");
        Assert.Equal(PieceColor.Black, run.Board.ActiveColor);
    }

    [Fact]
    public void Selecting_again_deselects_and_a_press_outside_the_grid_does_nothing()
    {
        using var run = MatchRun.TwoPlayers();
        run.PressSquare("g1");
        Assert.Same(run.PieceOn("g1"), run.Manager.SelectedPiece);
        Assert.True(run.PieceOn("g1")!.IsHighlighted);
        // The knight on g1 can go to f3 and h3.
        Assert.Equal(2, run.Board.MoveHighlightCount);

        run.PressSquare("b1");
        Assert.Same(run.PieceOn("b1"), run.Manager.SelectedPiece);
        Assert.False(run.PieceOn("g1")!.IsHighlighted);

        run.PressSquare("b1");
        Assert.Null(run.Manager.SelectedPiece);
        Assert.Equal(0, run.Board.MoveHighlightCount);

        // The board picture reaches 0.08 beyond the touch grid: a press there selects nothing.
        run.Game.PressWorld(new System.Numerics.Vector2(4.04f, -3.5f));
        // e4 is empty and nothing is selected, so this press must not start a move either.
        run.PressSquare("e4");
        Assert.Null(run.Manager.SelectedPiece);
        Assert.Equal(GameStateEnum.SELECT_MOVE, run.State);
    }

    [Fact]
    public void Presses_while_a_move_is_under_way_are_ignored()
    {
        using var run = MatchRun.TwoPlayers();
        // Pressed singly because Play would wait until the move is over, and the presses below
        // must fall while it is under way.
        run.PressSquare("e2");
        run.PressSquare("e4");
        Assert.NotEqual(GameStateEnum.SELECT_MOVE, run.State);
        // During the slide: Black's pawn, then White's knight, then an empty square.
        run.PressSquare("d7");
        run.PressSquare("g1");
        run.PressSquare("d5");
        Assert.Null(run.Manager.SelectedPiece);
        run.WaitForTurn("the move's end");
        Assert.Equal(PieceColor.Black, run.Board.ActiveColor);
        // d7 and d5 were both pressed during the slide; the pawn still on d7 shows that those
        // presses were dropped and not kept for Black's turn.
        Assert.Equal("BlackPawn", run.PieceName("d7"));
        Assert.Equal(0, run.Board.MoveHighlightCount);
        run.Play("d7", "d5");
        Assert.Equal("BlackPawn", run.PieceName("d5"));
    }

    [Fact]
    public void A_press_on_the_pause_popup_never_reaches_the_board()
    {
        using var run = MatchRun.TwoPlayers();
        run.PressPause();
        Assert.True(run.Manager.PopupGamePause.IsOpen);

        // The panel covers the board: the corners and the rook pawns' squares lie on its bare parts, e8
        // under its title (its buttons would act).
        foreach (var square in new[] { "a1", "h8", "h1", "e8", "a2", "h2" }) run.PressSquare(square);
        Assert.Null(run.Manager.SelectedPiece);
        Assert.Equal(0, run.Board.MoveHighlightCount);
        Assert.Equal("WhitePawn", run.PieceName("a2"));
        Assert.Equal(0f, Platform.Time.TimeScale);

        run.Game.PressKey(Platform.Backend.Key.Escape);
        // Waits in real time, since the game's time scale is zero while the popup is open.
        run.WaitRealSeconds(0.5);
        Assert.False(run.Manager.PopupGamePause.IsOpen);
        run.Play("e2", "e4");
        Assert.Equal("WhitePawn", run.PieceName("e4"));

        // Esc opens it as well; its resume button closes it.
        run.Game.PressKey(Platform.Backend.Key.Escape);
        run.WaitRealSeconds(0.5);
        Assert.True(run.Manager.PopupGamePause.IsOpen);
        // Counted just before the press, so earlier clicks do not enter the comparison.
        int clicks = run.Game.PlayedSounds.Count(p => p.Clip == "click");
        run.PressElement("BtnResume", run.Manager.PopupGamePause.GameObject);
        run.WaitRealSeconds(0.5);
        Assert.False(run.Manager.PopupGamePause.IsOpen);
        Assert.Equal(1f, Platform.Time.TimeScale);
        Assert.Equal(clicks + 1, run.Game.PlayedSounds.Count(p => p.Clip == "click"));
    }

    /// <summary>
    /// Builds a new board on each call, starting empty, so runs share no pieces. It sets up pieces
    /// only and does not check that the position is legal.
    /// </summary>
    internal static Board Position(Action<Board> place)
    {
        var board = Board.NewEmpty();
        place(board);
        return board;
    }

    /// <summary>
    /// An object without a RectTransform makes the test fail here with a null reference.
    /// </summary>
    private static float UiX(Platform.GameObject o) => o.GetComponent<Platform.RectTransform>()!.AnchoredPosition.X;
}

/// <summary>
/// Plays one stalemate in each language and follows the end in its order on screen: first the
/// banner, whose picture name carries the translated word, then the popup's title and reason.
/// </summary>
public class LanguageTests
{
    [Theory]
    [InlineData("en", "Draw", "Stalemate", "banner-DRAW", "Paused")]
    [InlineData("de", "Remis", "Patt", "banner-REMIS", "Pause")]
    public void The_end_of_a_game_is_told_in_the_players_language(string language, string title, string subtitle, string banner, string paused)
    {
        using var run = MatchRun.TwoPlayers(() => TwoPlayerGameTests.Position(b =>
        {
            b.SetWhite<King>('F', 7);
            b.SetWhite<Queen>('G', 5);
            b.SetBlack<King>('H', 8);
        }), castling: "-", language: language);
        // The pause text must not be visible while the pause popup has not been opened.
        Assert.False(run.Game.LastFrame.ShowsText(paused));
        run.Play("g5", "g6");
        // The banner is looked for before waiting for the popup, at a moment when it must be more
        // than half opaque.
        run.Game.RunSeconds(1.5);
        Assert.Contains(run.Game.LastFrame.Sprites, s => s.Source == "GameResult" && s.Picture == banner && s.Opacity > 0.5f);

        var popup = run.WaitForEndPopup();
        Assert.Equal(title, popup.txtTitle.Text);
        Assert.Equal(subtitle, popup.txtSubTitle.Text);
        Assert.True(run.Game.LastFrame.ShowsText(title));
        // A single missing text logged anywhere in the run fails the test, even one that is not on
        // screen.
        Assert.DoesNotContain(run.Game.Log, l => l.Message.StartsWith("Localization: no text", StringComparison.Ordinal));
    }
}
