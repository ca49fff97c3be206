/*
 * Checks how the match scene reports engine trouble by replacing the engine's HealthSource with a
 * function that returns a chosen report, so no real failure has to be provoked. Frames are run
 * after the swap so that the scene reads the report; the tests then look at the last drawn frame,
 * the EngineNotice component, the clocks or the log. Silence shows as a strip while the match
 * stays on screen, whereas an engine that gave up, failed or was not found gets a panel with a
 * Menu button. Two tests press that button and wait for the menu.
 */
using Chess.Stockfish.Glue;
using Platform;
using Platform.Backend;

namespace ChessGame.Tests.Match;

// What the game scene shows while the engine is slow, hung, restarting, lying or missing, and that
// the scene keeps answering meanwhile.
public class EngineNoticeTests
{
    /// <summary>
    /// The defaults describe an engine that answers: no trouble, no detail, zero silence. A case
    /// therefore names just what departs from that.
    /// </summary>
    public static EngineHealth Health(EngineStatus status, string message, EngineTrouble trouble = EngineTrouble.None,
        string detail = "", double silentSeconds = 0) =>
        new(status, message, trouble, detail, TimeSpan.FromSeconds(silentSeconds));

    /// <summary>
    /// The columns are the language, the report, a text that must be on screen, and the label of
    /// the retry button. A null label is itself an expectation: the test then requires that no
    /// retry is offered. In the Failed case the expected text breaks after the colon, so the path
    /// and the reason stand on separate lines.
    /// </summary>
    public static TheoryData<string, EngineHealth, string, string?> Notices => new()
    {
        { "en", Health(EngineStatus.Running, "", silentSeconds: 1.5), "The engine is not answering; restarting it…", null },
        { "de", Health(EngineStatus.Running, "", silentSeconds: 1.5), "Die Engine antwortet nicht; sie wird neu gestartet …", null },
        { "en", Health(EngineStatus.Running, "", EngineTrouble.Retrying, "the engine exited"), "The engine failed; trying again…", null },
        { "en", Health(EngineStatus.Running, "", EngineTrouble.IllegalMove, "a1a8"), "The engine keeps playing an illegal move (a1a8); restarting it…", null },
        { "de", Health(EngineStatus.Running, "", EngineTrouble.IllegalMove, "a1a8"), "Die Engine spielt immer wieder einen unzulässigen Zug (a1a8); sie wird neu gestartet …", null },
        { "en", Health(EngineStatus.Running, "", EngineTrouble.GaveUp, "Stockfish failed 5 times on \"go movetime 3000\""), "The engine keeps failing.", "Retry" },
        { "de", Health(EngineStatus.Running, "", EngineTrouble.GaveUp, "Stockfish failed 5 times"), "Die Engine versagt immer wieder.", "Nochmal" },
        // A named program that is no engine: the path and the reason, and no install command.
        { "en", Health(EngineStatus.Failed, "The chess engine /bin/cat cannot be used: no answer to \"uci\" within 10 s"),
            "The chess engine /bin/cat cannot be used:\nno answer to \"uci\" within 10 s", null },
        { "en", Health(EngineStatus.NotFound, "No chess engine found."), "sudo apt-get install stockfish", null },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void Each_kind_of_engine_trouble_is_said_on_screen(string language, EngineHealth health, string text, string? button)
    {
        using var run = MatchRun.AgainstComputer(language: language);
        // The report is fixed, so running more frames changes neither its status nor its silence,
        // whatever the real engine does meanwhile.
        run.Engine.HealthSource = () => health;
        run.Game.RunSeconds(0.5);

        var frame = run.Game.LastFrame;
        Assert.True(frame.ShowsText(text), "not on screen: " + text);
        if (button != null) Assert.True(frame.ShowsText(button));
        var notice = run.Manager.GetComponent<EngineNotice>()!;
        Assert.Equal(button != null, notice.RetryShowing);
        // Every panel offers a way out to the menu; a strip leaves the board playable and needs none.
        Assert.Equal(notice.IsShowing, notice.MenuShowing);
        if (notice.IsShowing)
        {
            Assert.True(frame.ShowsText(language == "de" ? "Menü" : "Menu"));
            var menu = frame.SpriteOf("BtnEngineMenu")!.Rect;
            // Y grows downwards on the screen, so a smaller Y means higher up. Lines with no text
            // are skipped, since their position covers nothing.
            foreach (var line in frame.Texts.Where(t => t.Source.StartsWith("Line", StringComparison.Ordinal) && t.Text != ""))
                Assert.True(line.Position.Y < menu.Y, $"the line \"{line.Text}\" is not above the Menu button");
        }
        if (health.Status == EngineStatus.Failed) Assert.False(frame.ShowsText(EngineGlue.INSTALL_COMMAND));
    }

    // A reason is a sentence: in two lines when long, at its own size, not shrunk into one thin line.
    // A command to type stays one line in the code face.
    public static TheoryData<EngineHealth, string, float> DetailLines => new()
    {
        { Health(EngineStatus.Failed, "The chess engine /home/ana/sf cannot be used: it cannot be run (Permission denied)"),
            "The chess engine /home/ana/sf cannot be used:\nit cannot be run (Permission denied)", EngineNotice.REASON_SIZE },
        { Health(EngineStatus.Failed, "There is no program at /opt/chess/engines/sf (named by --engine /opt/chess/engines/sf)."),
            "There is no program at /opt/chess/engines/sf\n(named by --engine /opt/chess/engines/sf).", EngineNotice.REASON_SIZE },
        { Health(EngineStatus.Running, "", EngineTrouble.GaveUp, "Stockfish failed 5 times (illegal best move zz99)"),
            "Stockfish failed 5 times\n(illegal best move zz99)", EngineNotice.REASON_SIZE },
        { Health(EngineStatus.NotFound, "No chess engine found."), EngineGlue.INSTALL_COMMAND, EngineNotice.COMMAND_SIZE },
    };

    [Theory]
    [MemberData(nameof(DetailLines))]
    public void The_reason_of_a_notice_is_drawn_large_enough_to_read(EngineHealth health, string shown, float size)
    {
        using var run = MatchRun.AgainstComputer();
        run.Engine.HealthSource = () => health;
        run.Game.RunSeconds(0.5);

        var frame = run.Game.LastFrame;
        // A reason in two lines is still one text element with a line break inside, so exactly one
        // element must carry the detail line's name.
        var detail = Assert.Single(frame.Texts, t => t.Source == "Line" + EngineNotice.DETAIL_LINE);
        Assert.Equal(shown, detail.Text);
        // Against the second line (38 reference pixels, short enough to keep its size): the detail is not shrunk.
        var second = Assert.Single(frame.Texts, t => t.Source == "Line1");
        // Comparing the two sizes cancels the window's scale. At a scale of 0.5 the second line
        // would be drawn at 19 and an unshrunk detail at half its size, which still gives size /
        // 38; a detail shrunk to fit would give less.
        Assert.Equal(size / 38f, detail.FontSize / second.FontSize, 3);
    }

    [Fact]
    public void A_second_of_silence_is_not_yet_a_notice()
    {
        using var run = MatchRun.TwoPlayers();
        // The silence stays at 0.6 seconds however long the frames run, because the report is
        // fixed. The 1.5 seconds used in Notices do raise a notice, so the limit lies between the
        // two.
        run.Engine.HealthSource = () => Health(EngineStatus.Running, "", silentSeconds: 0.6);
        run.Game.RunSeconds(0.5);
        Assert.False(run.Manager.GetComponent<EngineNotice>()!.StripShowing);
        Assert.Equal(EngineTroubleKind.None, run.Engine.Trouble);
    }

    [Fact]
    public void While_the_engine_does_not_answer_the_clocks_hold_and_the_scene_still_pauses()
    {
        using var run = MatchRun.TwoPlayers(timeLimit: 600);
        run.Play("e2", "e4");
        // Index 1 is Black's counter, the one that runs once White has moved.
        var black = run.Manager.TimeCounters[1];
        run.Game.RunSeconds(2);
        Assert.True(black.GetTimeSeconds() < 600, "Black's clock runs while the engine answers");

        run.Engine.HealthSource = () => Health(EngineStatus.Running, "", silentSeconds: 3);
        // Gives the scene time to see the silence and stop the clock. The reading is taken
        // afterwards, so time lost before the stop does not spoil the exact comparison five
        // seconds later.
        run.Game.RunSeconds(0.5);
        var held = black.GetTimeSeconds();
        run.Game.RunSeconds(5);
        Assert.Equal(held, black.GetTimeSeconds());
        Assert.True(run.Manager.GetComponent<EngineNotice>()!.StripShowing);

        // Esc still opens the pause popup and closes it again.
        run.Game.PressKey(Key.Escape);
        // The report still says three seconds of silence during both presses, so opening and
        // closing the popup are tested with the strip up.
        run.WaitRealSeconds(0.5);
        Assert.True(run.Manager.PopupGamePause.IsOpen);
        run.Game.PressKey(Key.Escape);
        run.WaitRealSeconds(0.5);
        Assert.False(run.Manager.PopupGamePause.IsOpen);

        // Zero silence and no trouble end the notice without any further call: the scene reads the
        // new report in the frames below.
        run.Engine.HealthSource = () => Health(EngineStatus.Running, "");
        run.Game.RunSeconds(3);
        Assert.True(black.GetTimeSeconds() < held, "Black's clock runs again once the engine answers");
        Assert.False(run.Manager.GetComponent<EngineNotice>()!.StripShowing);
    }

    [Fact]
    public void The_notice_of_an_engine_that_kept_failing_leads_to_the_menu()
    {
        using var run = MatchRun.TwoPlayers();
        run.Engine.HealthSource = () => Health(EngineStatus.Running, "", EngineTrouble.GaveUp, "Stockfish failed 5 times");
        run.Game.RunSeconds(0.5);
        // The log joins the headline and the detail with a space, in one entry.
        Assert.True(run.LogHas("Engine notice: The engine keeps failing. Stockfish failed 5 times"));
        run.PressElement("BtnEngineMenu");
        // The change of scene takes some frames, so arrival is judged by a MenuManager existing
        // and the wait fails after the limit.
        run.Game.RunUntilOrFail(() => GameObject.FindObjectOfType<MenuManager>() != null, "the menu", MatchRun.Limit);
    }

    // An engine that cannot be used: Menu leaves the match with the game kept for Continue.
    [Theory]
    [InlineData(EngineStatus.Failed, "The chess engine /bin/cat cannot be used: no answer to \"uci\" within 10 s")]
    [InlineData(EngineStatus.NotFound, "No chess engine found.")]
    public void The_notice_of_an_engine_that_cannot_be_used_leads_to_the_menu_and_keeps_the_game(EngineStatus status, string message)
    {
        using var run = MatchRun.AgainstComputer();
        // A move is played while the engine still works, so there is a game to keep and something
        // in it to recognise later.
        run.Play("e2", "e4");
        run.Engine.HealthSource = () => Health(status, message);
        run.Game.RunSeconds(0.5);
        Assert.True(run.Manager.GetComponent<EngineNotice>()!.IsShowing);
        run.PressElement("BtnEngineMenu");
        run.Game.RunUntilOrFail(() => GameObject.FindObjectOfType<MenuManager>() != null, "the menu", MatchRun.Limit);
        // Loaded the way the menu does it, so a null here would mean that there is nothing to
        // continue.
        var saved = MatchSaveFile.LoadForMenu(GameSaveStore.ForCurrentHost());
        Assert.NotNull(saved);
        // A save of a fresh game would also load; finding the played move in the file's text shows
        // that this game was kept.
        Assert.Contains("e4", File.ReadAllText(GameSaveStore.ForCurrentHost().SavePath));
    }
}
