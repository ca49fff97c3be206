/*
 * Opens the match's popups through moves, keys and buttons and checks what each leaves behind: the
 * board, the side to move, the open popups, the scene and the log. Waits of 0.4 to 0.5 s after a
 * press let the show or hide animation finish before the next step. The engine notice is tested by
 * replacing the engine's HealthSource, with no change to the engine itself. Two further classes
 * call the manager directly, to end a game twice and to leave while the engine is still searching.
 */
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Data;
using Platform;

namespace ChessGame.Tests.Match;

// The match popups as a player meets them: promotion choice, the end popup's buttons, leaving.
public class PopupFlowTests
{
    /// <summary>
    /// White is to move with the pawn one step from h8, so the first move opens the promotion
    /// choice. With no rook on the board, callers pass "-" for castling.
    /// </summary>
    private static Board PromotionPosition() => TwoPlayerGameTests.Position(b =>
    {
        b.SetWhite<King>('E', 1);
        b.SetWhite<Pawn>('H', 7);
        b.SetBlack<King>('A', 5);
        // Keeps a knight promotion from ending the game on material.
        b.SetBlack<Pawn>('C', 7);
    });

    [Theory]
    [InlineData("BtnN", "WhiteKnight", "7N")]
    [InlineData("BtnQ", "WhiteQueen", "7Q")]
    public void A_human_promotes_through_the_popup_of_their_colour(string button, string piece, string rank8)
    {
        using var run = MatchRun.AgainstComputer(start: PromotionPosition, castling: "-");
        // Play returns as soon as the promotion popup exists, so the move is still waiting for its
        // piece here.
        run.Play("h7", "h8");
        var popup = GameObject.FindObjectOfType<PopupPromotion>();
        Assert.NotNull(popup);
        Assert.Equal("PopupPromotionWhite", popup!.GameObject.Name);
        // The turn stays with White until a piece has been chosen and the engine has confirmed the
        // move.
        Assert.Equal(PieceColor.White, run.Board.ActiveColor);
        run.WaitRealSeconds(0.4);

        run.PressElement(button, popup.GameObject);
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.Black, "the engine's confirmation", MatchRun.Limit);

        Assert.Equal(piece, run.PieceName("h8"));
        // FEN lists the ranks from the eighth down, so the part before the first slash is the rank
        // with the promoted piece. It comes from the engine's position, while the line above reads
        // the board's.
        Assert.Equal(rank8, run.Engine.FEN.Split('/')[0]);
        run.WaitRealSeconds(0.5);
        Assert.True(popup.GameObject.IsDestroyed);
        // The computer's reply shows that its engine goes on from the promoted position.
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's reply", MatchRun.Limit);
    }

    [Fact]
    public void The_pause_popup_covers_an_open_promotion_choice()
    {
        using var run = MatchRun.TwoPlayers(PromotionPosition, castling: "-");
        run.Play("h7", "h8");
        var promotion = GameObject.FindObjectOfType<PopupPromotion>()!;
        run.WaitRealSeconds(0.4);
        run.Game.PressKey(Platform.Backend.Key.Escape);
        run.WaitRealSeconds(0.4);
        Assert.True(run.Manager.PopupGamePause.IsOpen);

        // What a press on the rook button would reach is the pause popup.
        var rook = FindBelow(promotion.Transform, "BtnR")!.GameObject.GetComponent<RectTransform>()!;
        // The hit test gives the element a press at this point would reach. Without the pause
        // popup on top, that would be the rook button.
        var hit = Interface.HitTest(rook.ScreenRect.Center);
        Assert.NotNull(hit);
        Assert.True(hit!.Transform.IsChildOf(run.Manager.PopupGamePause.Transform));

        run.PressElement("BtnResume", run.Manager.PopupGamePause.GameObject);
        run.WaitRealSeconds(0.4);
        // The promotion choice has survived the pause and still takes its press.
        run.PressElement("BtnR", promotion.GameObject);
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.Black, "the promotion", MatchRun.Limit);
        Assert.Equal("WhiteRook", run.PieceName("h8"));
    }

    /// <summary>
    /// Searches depth first, starting with the given transform, and returns null when no name
    /// matches. Unlike MatchRun's helper of the same name, it also finds inactive objects.
    /// </summary>
    private static Transform? FindBelow(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var child in t.Children)
            if (FindBelow(child, name) is { } found) return found;
        return null;
    }

    [Fact]
    public void A_promotion_button_passes_only_the_first_letter_and_hides_the_popup()
    {
        using var run = MatchRun.TwoPlayers();
        // The popup is created straight from its template, with no promotion on the board, so the
        // test can listen to it alone.
        var popup = GameObject.Instantiate(run.Manager.PopupPromotionBlackTemplate, run.Manager.PopupsParent).GetComponent<PopupPromotion>()!;
        var chosen = new List<char>();
        popup.PromotionListener += chosen.Add;
        popup.Show();
        run.WaitRealSeconds(0.4);
        // The whole word goes in and the listener receives only 'r'.
        popup.OnSelectPromotion("rook");
        run.WaitRealSeconds(0.4);
        Assert.Equal(new[] { 'r' }, chosen);
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void A_popup_hidden_before_its_show_ended_reports_only_the_hide()
    {
        using var run = MatchRun.TwoPlayers();
        var popup = run.Manager.PopupGamePause;
        int shown = 0, hidden = 0;
        popup.OnPopupShownListener += () => shown++;
        popup.OnPopupHideListener += () => hidden++;
        popup.Show();
        // Two frames are 0.1 s of game time, too short for the show animation to end.
        run.Game.RunFrames(2);
        popup.Hide();
        // A full second lets both animations run out, so a late shown event would still be
        // counted.
        run.WaitRealSeconds(1);
        Assert.Equal(0, shown);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void View_board_closes_the_end_popup_and_the_pause_control_brings_it_back()
    {
        // Rook to a8 mates the cornered king.
        using var run = MatchRun.TwoPlayers(() => TwoPlayerGameTests.Position(b =>
        {
            b.SetWhite<King>('G', 6);
            b.SetWhite<Rook>('A', 1);
            b.SetBlack<King>('H', 8);
        }), castling: "-");
        // The rook covers the eighth rank and the king on g6 covers g7 and h7, so the king on h8
        // has no square left.
        run.Play("a1", "a8");
        Assert.True(run.Board.threatHighlight.IsShowing());
        var first = run.WaitForEndPopup();
        Assert.Equal(EndGameType.Checkmate, first.EndGameType);

        run.PressElement("BtnViewBoard", first.GameObject);
        run.WaitRealSeconds(0.5);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Null(run.Manager.OpenGameEnd);

        // After the end of a game the same control opens the end popup in place of the pause
        // popup; PressPause accepts either.
        run.PressPause();
        var again = run.Manager.OpenGameEnd;
        Assert.NotNull(again);
        // The first popup was destroyed, so a new one is built and has to carry the same result:
        // checkmate, with Black as the mated side.
        Assert.NotSame(first, again);
        Assert.Equal(EndGameType.Checkmate, again!.EndGameType);
        Assert.Equal(PieceColor.Black, again.ActiveColor);
        Assert.False(run.Manager.PopupGamePause.IsOpen);

        // Restart from the end popup: a new game from the same start position, White first as in every game.
        run.PressElement("BtnRestart", again.GameObject);
        run.WaitForTurn("the next game");
        Assert.Equal(2, run.Manager.GameCount);
        Assert.Equal(PieceColor.White, run.Board.ActiveColor);
        // The rook is back on a1, so the restart used the match's own start position and not the
        // standard one.
        Assert.Equal("WhiteRook", run.PieceName("a1"));
        Assert.False(run.Board.threatHighlight.IsShowing());
    }

    [Fact]
    public void The_menu_button_leaves_for_the_menu_scene()
    {
        using var run = MatchRun.TwoPlayers();
        run.PressPause();
        run.PressElement("BtnHome", run.Manager.PopupGamePause.GameObject);
        run.Game.RunFrames(2);
        Assert.Equal(MenuScene.SCENE_NAME, run.Game.Host.Scenes.ActiveName);
        // The menu has to run at normal speed although it was reached through the pause popup.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameObject.FindObjectOfType<GameManager>());
    }

    [Fact]
    public void After_a_resize_presses_still_find_their_squares()
    {
        using var run = MatchRun.TwoPlayers();
        // One wide window, one narrow one and then the starting size, so the mapping from screen
        // to board is worked out anew each time.
        foreach (var (w, h) in new[] { (1000, 700), (400, 1200), (540, 960) })
        {
            run.Game.Resize(w, h);
            run.Game.RunFrames(2);
            run.PressSquare("b1");
            Assert.Same(run.PieceOn("b1"), run.Manager.SelectedPiece);
            // A second press on the same piece clears the selection, so each size starts with
            // nothing selected.
            run.PressSquare("b1");
            Assert.Null(run.Manager.SelectedPiece);
        }
        run.Game.Resize(1000, 700);
        run.Game.RunFrames(2);
        run.Play("g1", "f3");
        Assert.Equal("WhiteKnight", run.PieceName("f3"));
    }

    [Fact]
    public void Without_an_engine_the_scene_stays_up_and_says_how_to_install_one()
    {
        using var run = MatchRun.AgainstComputer();
        var notice = run.Manager.GetComponent<EngineNotice>()!;
        // Reports a missing engine from here on, while the real one stays as it is.
        run.Engine.HealthSource = () => EngineNoticeTests.Health(EngineStatus.NotFound, "No chess engine found.");
        // Forty frames are 2 s of game time, enough for the changed health to be noticed.
        run.Game.RunFrames(40);
        Assert.True(notice.IsShowing);
        Assert.True(run.Game.LastFrame.ShowsText("sudo apt-get install stockfish"));
        Assert.True(run.Game.LastFrame.ShowsText("The computer cannot play without it."));
        Assert.True(run.LogHas("Chess engine unavailable: No chess engine found."));

        // The notice is not final: once the engine is reported as running, it goes away by itself.
        run.Engine.HealthSource = () => EngineNoticeTests.Health(EngineStatus.Running, "");
        run.Game.RunFrames(40);
        Assert.False(notice.IsShowing);
    }

    [Fact]
    public void A_two_player_game_needs_no_engine_and_shows_no_notice()
    {
        using var run = MatchRun.TwoPlayers();
        var notice = run.Manager.GetComponent<EngineNotice>()!;
        run.Engine.HealthSource = () => EngineNoticeTests.Health(EngineStatus.NotFound, "No chess engine found.");
        run.Game.RunFrames(40);
        Assert.False(notice.IsShowing);
        Assert.True(run.LogHas("Chess engine unavailable, the two-player game goes on without it: No chess engine found."));
        // With two players a missing engine is logged, but not at error level.
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void The_engine_notice_keeps_every_line_inside_its_panel(string language)
    {
        using var run = MatchRun.AgainstComputer(language: language);
        run.Engine.HealthSource = () => EngineNoticeTests.Health(EngineStatus.NotFound, "No chess engine found.");
        run.Game.RunFrames(40);

        var panel = run.Game.LastFrame.SpriteOf("EngineNotice")!.Rect;
        var lines = run.Game.LastFrame.Texts.Where(t => t.Source.StartsWith("Line", StringComparison.Ordinal) && t.Text != "").ToList();
        // The fixed count keeps the loop below from passing with no lines to measure.
        Assert.Equal(5, lines.Count);
        foreach (var line in lines)
        {
            var width = run.Game.Backend.MeasureText(line.Text, FontFace.Sans, line.FontSize).X;
            Assert.True(width <= panel.Width, $"\"{line.Text}\" is {width:0} px wide in a panel of {panel.Width:0} px");
        }
    }
}

/// <summary>
/// Covers the end of a game when two ends are reported, and the wait objects shared through
/// DevConstants.
/// </summary>
public class GameEndOnceTests
{
    [Fact]
    public void A_game_ends_once_even_when_a_late_move_confirms_another_end()
    {
        using var run = MatchRun.TwoPlayers();
        // Both ends are reported directly, one right after the other. The first one has to stand:
        // one log line, one banner and the title of the time-out.
        run.Manager.OnGameEnd(EndGameType.TimeOver, PieceColor.White);
        run.Manager.OnGameEnd(EndGameType.Checkmate, PieceColor.Black);
        run.Game.RunFrames(2);
        Assert.Equal(EndGameType.TimeOver, run.Manager.EndGameType);
        Assert.Single(run.Game.Log, l => l.Message.StartsWith("End game: ", StringComparison.Ordinal));
        Assert.Single(run.Manager.PopupsParent.Children, c => c.GameObject.Name == "GameResult");
        var popup = run.WaitForEndPopup();
        // White ran out of time: the winner label stands under Black's picture.
        Assert.Equal(popup.blackPiece.GetComponent<RectTransform>()!.AnchoredPosition.X,
            popup.txtWinner.GetComponent<RectTransform>()!.AnchoredPosition.X);
        Assert.Equal("Time over", popup.txtTitle.Text);
    }

    [Fact]
    public void The_shared_waits_are_single_objects()
    {
        Assert.Same(DevConstants.WAIT_SECONDS_2, DevConstants.WAIT_SECONDS[2]);
        Assert.Same(DevConstants.WAIT_SECONDS_05, DevConstants.WAIT_SECONDS[0]);
        // From index 1 on, the index equals the seconds; index 0 holds the half second.
        Assert.Equal(new[] { 0.5f, 1f, 2f, 3f, 4f }, DevConstants.WAIT_SECONDS.Select(w => w.Seconds));
    }
}

/// <summary>
/// Leaves the match for the menu while a search is running and checks that the old scene does not
/// act on the answer.
/// </summary>
public class LeavingMidSearchTests
{
    [Fact]
    public void Leaving_while_the_engine_searches_drops_its_late_answer_harmlessly()
    {
        using var run = MatchRun.AgainstComputer(ComputerStrength.Grandmaster);
        // Waits until the engine has reported the new game, so the long search is sent to an
        // engine that is ready for it.
        run.Game.RunUntilOrFail(() => run.LogHas("Received Stockfish msg: New game"), "the new game", MatchRun.Limit);
        // No level searches long enough to leave during its search, so this one is longer than any.
        StockfishNative.UCICommand(UCICommandBuilder.go(3000f));
        run.Manager.ExitGame();
        run.Game.RunUntilOrFail(() => run.Game.Host.Scenes.ActiveName == MenuScene.SCENE_NAME, "the menu", MatchRun.Limit);

        // The answer comes about three seconds later, into the old scene's mailbox.
        var until = DateTime.UtcNow.AddSeconds(5);
        // Five seconds of real time outlast the three-second search; the 30 s only bound the wait.
        run.Game.RunUntil(() => DateTime.UtcNow > until, TimeSpan.FromSeconds(30), pace: true);
        Assert.Empty(run.Errors);
        // Engine messages the scene handles are logged with this prefix, as the new game's was
        // above, so a handled answer would show up here.
        Assert.False(run.LogHas("Received Stockfish msg: bestmove"));
    }
}
