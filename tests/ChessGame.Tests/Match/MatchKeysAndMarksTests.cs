/*
 * Presses the match's keys on the headless host and reads the outcome from the last drawn frame,
 * the manager's popups and the stored preferences. Layout tests run in English and German at
 * portrait and landscape sizes, because texts differ in length and the side panel exists only in
 * landscape. The new-game test is one long sequence in which GameCount goes from 1 to 3, so each
 * step depends on the popup and board state the step before it left behind.
 */
using Chess.Core.Model;
using Data;
using Platform;
using Platform.Backend;

namespace ChessGame.Tests.Match;

// The match's keys (N, M, Esc), its help line and the computer's thinking mark.
public class MatchKeysAndMarksTests
{
    [Theory]
    [InlineData("en", "thinking…", 540, 960)]
    [InlineData("de", "denkt nach…", 540, 960)]
    [InlineData("en", "thinking…", 1280, 800)]
    [InlineData("de", "denkt nach…", 1280, 800)]
    public void The_thinking_mark_shows_beside_the_computers_clock_only_while_it_chooses(string language, string text, int width, int height)
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Computer } },
            language: language, width: width, height: height);
        Assert.Null(run.Game.LastFrame.FindText(text));
        // The squares are pressed directly and not through Play, whose wait lets the engine worker
        // go idle before each check; the mark has to be seen while the computer is still choosing.
        run.PressSquare("e2");
        run.PressSquare("e4");
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.Black && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's turn", MatchRun.Limit);
        run.Game.RunFrames(2);
        var frame = run.Game.LastFrame;
        var mark = frame.FindText(text);
        Assert.NotNull(mark);
        var clock = frame.SpriteOf("BlackClock")!;
        // The mark's position has to lie within the clock's width and, on the next check, at most
        // one clock height below its lower edge: a clock ending at 100 with height 40 allows 100
        // to 140.
        Assert.InRange(mark!.Position.X, clock.Rect.X, clock.Rect.XMax);
        Assert.InRange(mark.Position.Y - clock.Rect.YMax, 0f, clock.Rect.Height);   // just under the clock
        // Its line is its own: the labels and the move list (landscape, already showing e4) keep clear of it.
        Assert.Equal(run.Manager.Layout.Landscape, frame.FindText("e4") != null);
        // Transparent and blank texts are left out, since they draw nothing the mark could collide
        // with.
        foreach (var other in frame.Texts.Where(t => t != mark && t.Opacity > 0 && t.Text.Trim().Length > 0))
            Assert.False(Overlap(mark.Rect, other.Rect), $"\"{other.Text}\" at {other.Rect} overlaps the mark at {mark.Rect}");

        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's move", MatchRun.Limit);
        run.Game.RunFrames(2);
        Assert.Null(run.Game.LastFrame.FindText(text));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to 10 and
    /// 10 to 20 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1216, 819)]
    public void N_asks_before_a_new_game_between_two_players_and_a_finished_game_restarts_at_once(int width, int height)
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Human } },
            width: width, height: height);
        // Puts a move on the board, so that there is a game to lose and a changed square to check
        // afterwards.
        run.Play("e2", "e4");
        run.Game.PressKey(Key.N);
        run.WaitRealSeconds(0.4);
        var confirm = run.Manager.OpenChoice!;
        Assert.Equal("PopupNewGameConfirm", confirm.GameObject.Name);
        Assert.True(run.Game.LastFrame.ShowsText("Start a new game?"));

        // Keeping the game is the accent answer: Enter and Esc keep it (Esc opens no pause over it).
        var frame = run.Game.LastFrame;
        var accent = SceneArt.Shared.Pictures.PrimaryButton(600, 120).Name;
        // Choice1 keeps the game and Choice0 starts a new one. The button's picture name tells
        // which of them is drawn as the accent button.
        Assert.Equal(accent, frame.Sprites.Single(s => s.Source == "Choice1").Picture);
        Assert.NotEqual(accent, frame.Sprites.Single(s => s.Source == "Choice0").Picture);
        // Each pass closes the question with one key and opens it again with N, so the loop ends
        // with a fresh question open, and confirm must point to that one for the Cancel press
        // below.
        foreach (var key in new[] { Key.Enter, Key.Escape })
        {
            run.Game.PressKey(key);
            run.WaitRealSeconds(0.4);
            Assert.Null(run.Manager.OpenChoice);
            Assert.False(run.Manager.PopupGamePause.IsOpen, $"{key} paused the game");
            Assert.Equal(1, run.Manager.GameCount);
            run.Game.PressKey(Key.N);
            run.WaitRealSeconds(0.4);
            confirm = run.Manager.OpenChoice!;
        }

        // Cancel: the game goes on where it was.
        run.PressElement("Choice1", confirm.GameObject);
        run.WaitRealSeconds(0.4);
        Assert.Null(run.Manager.OpenChoice);
        Assert.Equal(1, run.Manager.GameCount);
        Assert.Equal("WhitePawn", run.PieceName("e4"));

        run.Game.PressKey(Key.N);
        run.WaitRealSeconds(0.4);
        run.PressElement("Choice0", run.Manager.OpenChoice!.GameObject);
        // The count alone is not enough: the new game takes moves only once the state is back at
        // SELECT_MOVE.
        run.Game.RunUntilOrFail(() => run.Manager.GameCount == 2 && run.State == GameStateEnum.SELECT_MOVE, "the new game", MatchRun.Limit);
        Assert.Equal("WhitePawn", run.PieceName("e2"));
        Assert.Null(run.PieceOn("e4"));
        run.WaitRealSeconds(0.4);   // the question's hide animation

        // A finished game has nothing left to lose, so N restarts here without the question.
        foreach (var move in "f2f3 e7e5 g2g4 d8h4".Split(' ')) run.Play(move[..2], move[2..]);
        Assert.Equal(GameStateEnum.FINISHED, run.State);
        run.Game.PressKey(Key.N);
        // The restart runs at once, or after the interstitial it offers by then.
        run.Game.RunUntilOrFail(() => run.Manager.GameCount == 3 || KeloAdmob.AdsManager.IsCoveringScreen, "the restart after the end", MatchRun.Limit);
        if (KeloAdmob.AdsManager.IsCoveringScreen)
        {
            run.Game.RunFrames(2);
            var close = GameObject.Find(global::Services.View.ServiceOverlay.OBJECT_NAME)!
                .GetComponentsInChildren<RectTransform>().First(r => r.Name == "AdCloseButton");
            run.Game.Press(close.ScreenRect.Center);
            run.Game.RunUntilOrFail(() => run.Manager.GameCount == 3, "the restart after the ad", MatchRun.Limit);
        }
        // One press, one new game: nothing asks again, and the old game's banner and end popup are gone.
        run.WaitRealSeconds(0.6);
        Assert.Equal(3, run.Manager.GameCount);
        Assert.Null(run.Manager.OpenChoice);
        // Outlasts the 3.5 s banner, so an end popup still pending from the old game would have
        // opened by now.
        run.Game.RunSeconds(4);
        Assert.Null(GameObject.FindObjectOfType<GameResult>());
        Assert.Null(run.Manager.OpenGameEnd);
        run.Game.RunUntilOrFail(() => run.State == GameStateEnum.SELECT_MOVE, "the new game's first move", MatchRun.Limit);
    }

    [Fact]
    public void M_turns_the_sound_off_and_on_and_keeps_the_choice_like_the_settings_switch()
    {
        using var run = MatchRun.TwoPlayers();
        Assert.False(Platform.Audio.Paused);
        run.Game.PressKey(Key.M);
        Assert.True(Platform.Audio.Paused);
        // The default is the opposite of the expected value, here and after the second press, so a
        // preference that was never stored fails the test.
        Assert.Equal(0, run.Game.Host.Preferences.GetInt(SettingsManager.SETTING_SOUND, 1));
        Assert.True(run.Game.LastFrame.ShowsText("Sound: Off"));
        run.Game.PressKey(Key.M);
        Assert.False(Platform.Audio.Paused);
        Assert.Equal(1, run.Game.Host.Preferences.GetInt(SettingsManager.SETTING_SOUND, 0));
        // Half a second beyond the toast's own time, so that it has left the frame.
        run.WaitRealSeconds(MatchKeys.TOAST_SECONDS + 0.5);
        Assert.False(run.Game.LastFrame.ShowsText("Sound: On"));
    }

    [Theory]
    [InlineData("en", "N new game", "Ctrl+Z take back", 540, 960)]
    [InlineData("de", "N neues Spiel", "Strg+Z zurücknehmen", 540, 960)]
    [InlineData("en", "N new game", "Ctrl+Z take back", 1216, 819)]
    [InlineData("de", "N neues Spiel", "Strg+Z zurücknehmen", 1216, 819)]
    [InlineData("de", "N neues Spiel", "Strg+Z zurücknehmen", 1920, 1080)]
    public void A_help_line_names_the_keys_and_fits_its_place(string language, string newGame, string takeBack, int width, int height)
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Human } },
            language: language, width: width, height: height);
        run.Game.RunFrames(2);
        var help = run.Game.LastFrame.TextOf("HelpLine")!;
        // The space after F and M asks for the key standing before its label, not for a word that
        // starts with the letter.
        foreach (var part in new[] { "Esc", newGame, takeBack, "← →", "F ", "M " }) Assert.Contains(part, help.Text);
        // The whole text, both lines, inside the window and inside its place.
        var drawn = run.Game.Backend.MeasureText(help.Text, FontFace.Sans, help.FontSize);
        // The rectangle is only the place reserved for the line; the measured text has to fit into
        // it, with half a pixel for rounding.
        Assert.True(drawn.X <= help.Rect.Width + 0.5f && drawn.Y <= help.Rect.Height + 0.5f, $"the text is {drawn}, its place {help.Rect}");
        Assert.True(help.Rect.X >= 0 && help.Rect.XMax <= width && help.Rect.Y >= 0 && help.Rect.YMax <= height, $"the line at {help.Rect}");
        // Portrait has no side panel to measure against, so its checks end here.
        if (!run.Manager.Layout.Landscape) return;
        // Landscape: in the margin under the side panel.
        var panel = run.Manager.Layout.Geometry.Panel;
        Assert.InRange(help.Rect.Center.X, panel.X, panel.XMax);
        Assert.True(help.Rect.Y >= panel.YMax - 0.5f, $"the line at {help.Rect.Y}..{help.Rect.YMax}, the panel ends at {panel.YMax}");
    }
}
