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
        run.PressSquare("e2");
        run.PressSquare("e4");
        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.Black && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's turn", MatchRun.Limit);
        run.Game.RunFrames(2);
        var frame = run.Game.LastFrame;
        var mark = frame.FindText(text);
        Assert.NotNull(mark);
        var clock = frame.SpriteOf("BlackClock")!;
        Assert.InRange(mark!.Position.X, clock.Rect.X, clock.Rect.XMax);
        Assert.InRange(mark.Position.Y - clock.Rect.YMax, 0f, clock.Rect.Height);   // just under the clock
        // Its line is its own: the labels and the move list (landscape, already showing e4) keep clear of it.
        Assert.Equal(run.Manager.Layout.Landscape, frame.FindText("e4") != null);
        foreach (var other in frame.Texts.Where(t => t != mark && t.Opacity > 0 && t.Text.Trim().Length > 0))
            Assert.False(Overlap(mark.Rect, other.Rect), $"\"{other.Text}\" at {other.Rect} overlaps the mark at {mark.Rect}");

        run.Game.RunUntilOrFail(() => run.Board.ActiveColor == PieceColor.White && run.State == GameStateEnum.SELECT_MOVE,
            "the computer's move", MatchRun.Limit);
        run.Game.RunFrames(2);
        Assert.Null(run.Game.LastFrame.FindText(text));
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void N_asks_before_a_new_game_between_two_players_and_a_finished_game_restarts_at_once()
    {
        using var run = MatchRun.TwoPlayers();
        run.Play("e2", "e4");
        run.Game.PressKey(Key.N);
        run.WaitRealSeconds(0.4);
        var confirm = run.Manager.OpenChoice!;
        Assert.Equal("PopupNewGameConfirm", confirm.GameObject.Name);
        Assert.True(run.Game.LastFrame.ShowsText("Start a new game?"));

        // Cancel: the game goes on where it was.
        run.PressElement("Choice1", confirm.GameObject);
        run.WaitRealSeconds(0.4);
        Assert.Null(run.Manager.OpenChoice);
        Assert.Equal(1, run.Manager.GameCount);
        Assert.Equal("WhitePawn", run.PieceName("e4"));

        run.Game.PressKey(Key.N);
        run.WaitRealSeconds(0.4);
        run.PressElement("Choice0", run.Manager.OpenChoice!.GameObject);
        run.Game.RunUntilOrFail(() => run.Manager.GameCount == 2 && run.State == GameStateEnum.SELECT_MOVE, "the new game", MatchRun.Limit);
        Assert.Equal("WhitePawn", run.PieceName("e2"));
        Assert.Null(run.PieceOn("e4"));
        run.WaitRealSeconds(0.4);   // the question's hide animation

        foreach (var move in "f2f3 e7e5 g2g4 d8h4".Split(' ')) run.Play(move[..2], move[2..]);
        Assert.Equal(GameStateEnum.FINISHED, run.State);
        run.Game.PressKey(Key.N);
        // The restart runs at once, or after the interstitial it offers by then.
        run.Game.RunUntilOrFail(() => run.Manager.GameCount == 3 || KeloAdmob.AdsManager.IsCoveringScreen, "the restart after the end", MatchRun.Limit);
        Assert.Null(run.Manager.OpenChoice);
    }

    [Fact]
    public void M_turns_the_sound_off_and_on_and_keeps_the_choice_like_the_settings_switch()
    {
        using var run = MatchRun.TwoPlayers();
        Assert.False(Platform.Audio.Paused);
        run.Game.PressKey(Key.M);
        Assert.True(Platform.Audio.Paused);
        Assert.Equal(0, run.Game.Host.Preferences.GetInt(SettingsManager.SETTING_SOUND, 1));
        Assert.True(run.Game.LastFrame.ShowsText("Sound: Off"));
        run.Game.PressKey(Key.M);
        Assert.False(Platform.Audio.Paused);
        Assert.Equal(1, run.Game.Host.Preferences.GetInt(SettingsManager.SETTING_SOUND, 0));
        run.WaitRealSeconds(MatchKeys.TOAST_SECONDS + 0.5);
        Assert.False(run.Game.LastFrame.ShowsText("Sound: On"));
    }

    [Theory]
    [InlineData("en", "N new game")]
    [InlineData("de", "N neues Spiel")]
    public void A_help_line_names_the_keys(string language, string part)
    {
        using var run = MatchRun.TwoPlayers(language: language);
        run.Game.RunFrames(2);
        var help = run.Game.LastFrame.TextOf("HelpLine")!;
        Assert.Contains(part, help.Text);
        Assert.Contains("Esc", help.Text);
        Assert.Contains("M ", help.Text);
        Assert.True(help.Rect.X >= 0 && help.Rect.XMax <= 540);
    }

    [Fact]
    public void In_a_landscape_window_the_help_line_stands_in_the_margin_under_the_side_panel()
    {
        using var run = MatchRun.TwoPlayers();
        run.Game.Resize(1216, 819);
        run.Game.RunFrames(3);
        var help = run.Game.LastFrame.TextOf("HelpLine")!;
        var panel = run.Manager.Layout.Geometry.Panel;
        Assert.InRange(help.Rect.Center.X, panel.X, panel.XMax);
        Assert.True(help.Rect.Y >= panel.YMax && help.Rect.YMax <= 819, $"the line at {help.Rect.Y}..{help.Rect.YMax}, the panel ends at {panel.YMax}");
        Assert.Contains("M ", help.Text);
    }
}
