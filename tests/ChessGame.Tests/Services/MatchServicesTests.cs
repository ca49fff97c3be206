/*
 * Runs the match scene without a window and checks the services around it: banner, interstitial,
 * privacy form, sound setting and analytics events. A test in MatchServicesTests builds an
 * AdsMatchRun, moves it on by seconds, frames or until a condition holds, presses controls or
 * squares, and then reads the last frame, the log, the clocks or the event file. AdsManager,
 * Localization and Audio are reached through statics, so a test reads them while its own run is
 * alive, and the using ends that run. EventAnalyticsTests needs no match: it calls EventAnalytics
 * directly inside a started but empty HeadlessGame.
 */
using System.Text.Json;
using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using KeloAdmob;
using Platform;
using Platform.Headless;
using Services;
using Services.View;

namespace ChessGame.Tests.Services;

public class MatchServicesTests
{
    [Fact]
    public void The_banner_is_asked_for_30_s_of_game_time_after_the_scene_opens_and_shows_30_s_after_it_loaded()
    {
        using var run = new AdsMatchRun();
        double opened = run.Game.Clock.GameTime;
        run.Game.RunSeconds(10);
        run.OpenPause();                                      // the pause holds the request back
        run.Game.RunSeconds(15);
        run.PressElement("BtnResume", run.Manager.PopupGamePause.GameObject);
        run.Game.RunUntilOrFail(() => run.Game.LogContains("KeloAdmob.AdsManager: LoadBannerAdShowDelay with delay show 30s"),
            "the banner request", TimeSpan.FromSeconds(60));
        Assert.InRange(run.Game.Clock.GameTime - opened, 29.0, 30.6);   // counted from the scene's first frame
        // Ten seconds of play, 15 paused and about 20 more after Resume give about 30 s of game
        // time but 45 s unscaled. A delay counted in unscaled time would have ended during or soon
        // after the pause.
        Assert.True(run.Game.Clock.UnscaledTime - opened > 40);   // the paused seconds did not count
        Assert.False(AdsManager.IsBannerAdVisible);

        run.Game.RunUntilOrFail(() => run.OverlayShows("AdBanner"), "the banner on screen", TimeSpan.FromSeconds(60));
        // The 30 s before the request and the 30 s show delay add up to 60; the upper bound leaves
        // room for the load between them.
        Assert.InRange(run.Game.Clock.GameTime - opened, 59.5, 61.5);
        var strip = run.Game.LastFrame.SpriteOf("AdBanner")!;
        Assert.Equal(0f, strip.Rect.Y, 0.5f);                  // across the top, over nothing of the board
        Assert.Equal(75f, strip.Rect.Height, 0.5f);

        // Leaving is held by the interstitial: the scene, and the banner with it, goes only after
        // the close button is pressed. That is why the press comes before the wait for the destroy
        // line.
        run.Manager.ExitGame();                               // through the game's interstitial
        run.Game.RunUntilOrFail(() => run.OverlayShows("AdFullScreen"), "the interstitial", TimeSpan.FromSeconds(30));
        run.PressElement("AdCloseButton");
        run.Game.RunUntilOrFail(() => run.Game.LogContains("KeloAdmob.AdsManager: destroyBannerAd BannerGame completed."),
            "the banner destroyed with the scene", TimeSpan.FromSeconds(30));
        // OverlayShows is asked again only after fresh frames, so that the answer reflects the
        // state after the destroy.
        run.Game.RunFrames(2);
        Assert.False(run.OverlayShows("AdBanner"));
    }

    // The house ads speak the player's language.
    [Fact]
    public void The_house_ads_are_in_the_players_language()
    {
        using var run = new AdsMatchRun();
        run.Game.Host.MakeCurrent();
        // The language is changed before the ad is shown, since the texts are read from the frame
        // that shows it.
        Localization.Language = "de";
        run.WaitForInterstitial();
        run.Manager.ExitGame();
        run.Game.RunUntilOrFail(() => run.OverlayShows("AdFullScreen"), "the interstitial", TimeSpan.FromSeconds(30));
        run.Game.RunFrames(2);
        var texts = run.Game.LastFrame.Texts.Select(t => t.Text).ToList();
        // Which house ad comes up is left open: one of the three headlines is enough, and likewise
        // one of the two button texts below. The English headlines must all be missing, so a half
        // translated ad fails.
        var german = new[] { "Sechs Computerstufen", "Schlag die Uhr", "Spiel mit Freunden" };
        Assert.Contains(texts, t => german.Contains(t));
        Assert.Contains(texts, t => t is "Zu den Einstellungen" or "Brett aufstellen");
        Assert.DoesNotContain(texts, t => t is "Six Computer Levels" or "Beat the Clock" or "Play a Friend");
    }

    // The banner has a place of its own: nothing of the match is drawn under it, in either shape of
    // window (the panel's ground holds its controls), and again after the window turned under it.
    // With a data folder that cannot be written, the notice saying so stands clear of the banner too.
    [Theory]
    [InlineData(1280, 800, false)]    // the panel makes room at its top
    [InlineData(1280, 800, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1000, 640, false)]
    [InlineData(900, 800, false)]     // the board as wide as the window allows: room above it
    [InlineData(900, 800, true)]
    [InlineData(540, 960, false)]     // portrait: across the top, above the pause control
    [InlineData(540, 960, true)]
    public void A_banner_covers_nothing_of_the_match(int width, int height, bool unwritable)
    {
        // An empty file is put where the data folder should be, so no folder can be made at that
        // path, whatever the user's rights are. The Guid keeps the cases of the theory from
        // meeting on one name.
        var blocked = Path.Combine(Path.GetTempPath(), "banner-folder-" + Guid.NewGuid());
        if (unwritable) File.WriteAllText(blocked, "");
        try
        {
            using var run = new AdsMatchRun(width: width, height: height, dataDir: unwritable ? blocked : null);
            // Checked first, so that the unwritable cases really have the notice on screen when
            // the banner is measured against it.
            if (unwritable) Assert.True(run.Manager.matchSaver!.NoticeShowing);
            ShowsABannerOverNothing(run, width, height);
        }
        finally { File.Delete(blocked); }
    }

    /// <summary>
    /// Measures the banner in the given window, then with the sides swapped, then back: 1280x800,
    /// 800x1280, 1280x800. The three frames after each Resize let the new layout reach LastFrame,
    /// which the check reads.
    /// </summary>
    private static void ShowsABannerOverNothing(AdsMatchRun run, int width, int height)
    {
        // From the very frame it first shows.
        run.Game.RunUntilOrFail(() => run.Game.LastFrame.SpriteOf("AdBanner") != null, "the banner on screen", TimeSpan.FromSeconds(120));
        AssertBannerCoversNothing(run, width, height);
        run.Game.Resize(height, width);
        run.Game.RunFrames(3);
        AssertBannerCoversNothing(run, height, width);
        run.Game.Resize(width, height);
        run.Game.RunFrames(3);
        AssertBannerCoversNothing(run, width, height);
    }

    /// <summary>
    /// Needs a last frame that holds the banner. It relies on draw order: sprites count as the
    /// match's own up to the first whose source starts with "Ad", so a match sprite drawn after the
    /// overlay would go unchecked. Invisible sprites and those without a picture are left out,
    /// except Board and PanelGround, which count in any case. Texts are compared by their ink, not
    /// by their whole box.
    /// </summary>
    private static void AssertBannerCoversNothing(AdsMatchRun run, int width, int height)
    {
        var frame = run.Game.LastFrame;
        var banner = frame.SpriteOf("AdBanner")!.Rect;
        Assert.True(banner.X >= -0.5f && banner.Y >= -0.5f && banner.XMax <= width + 0.5f && banner.YMax <= height + 0.5f,
            $"the banner {banner} leaves the {width}x{height} window");
        // The least height follows the shorter side of the window: 32.4 for 540x960, 48 for
        // 1280x800.
        Assert.True(banner.Height >= 0.06f * Math.Min(width, height), $"the banner {banner} is squeezed");
        // What the match draws before the overlay: sprites and the visible part of its texts.
        var under = frame.Sprites.TakeWhile(s => !s.Source.StartsWith("Ad", StringComparison.Ordinal))
            .Where(s => s.Opacity > 0 && s.Picture != "" || s.Source is "Board" or "PanelGround")
            .Select(s => (s.Source, s.Rect))
            .Concat(frame.Texts.Where(t => t.Opacity > 0 && t.Text.Trim() != "" && !t.Source.StartsWith("Ad", StringComparison.Ordinal))
                .Select(t => (t.Source, Rect: Ink(t))))
            .Where(x => Overlaps(x.Rect, banner))
            .Select(x => $"{x.Source} {x.Rect}")
            .ToList();
        // The message lists each overlapping source with its rectangle, so a failure tells what to
        // move.
        Assert.True(under.Count == 0, $"under the banner {banner} at {width}x{height}: {string.Join("; ", under)}");
    }

    // A text's ink: its font size high around the centre of its box, as wide as the box.
    private static RectF Ink(RecordedText t) => new(t.Rect.X, t.Position.Y - t.FontSize / 2, t.Rect.Width, t.FontSize);

    /// <summary>
    /// Rectangles must share more than half a unit on both axes, so edges that touch or are rounded
    /// do not count. With a banner ending at 75, a board starting at 74.6 is clear of it and one
    /// starting at 74 is not.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    [Fact]
    public void Restart_waits_for_the_interstitial_to_close_and_a_failed_present_still_restarts()
    {
        using var run = new AdsMatchRun();
        // The ad must be ready before Restart is pressed, or there would be no interstitial for
        // the restart to wait for.
        run.WaitForInterstitial();
        run.OpenPause();
        run.PressElement("BtnRestart", run.Manager.PopupGamePause.GameObject);
        run.Game.RunFrames(4);
        Assert.True(run.OverlayShows("AdFullScreen"));
        run.Game.RunSeconds(3);
        Assert.Equal(1, run.Manager.GameCount);               // held until the ad is closed
        run.PressElement("AdCloseButton");
        run.Game.RunUntilOrFail(() => run.Manager.GameCount == 2, "the restart after the ad", TimeSpan.FromSeconds(60));
        Assert.False(run.OverlayShows("AdFullScreen"));
        // The time of the last show is kept in the preferences; PauseAndCoverOrderTests deletes
        // this same key to lift the capping.
        Assert.True(run.Game.Host.Preferences.HasKey(AdsManager.PrefsKeyRecentInsAdTime));

        // The next restart comes inside the capping minute: no ad, at once.
        run.Game.RunUntilOrFail(() => run.Manager.GameState == GameStateEnum.SELECT_MOVE, "the second game", TimeSpan.FromSeconds(60));
        run.Manager.RestartGame();
        run.Game.RunUntilOrFail(() => run.Manager.GameCount == 3, "the capped restart", TimeSpan.FromSeconds(60));
        // The expected text stops after "0.", so the digits that vary from run to run do not
        // matter, but an elapsed value of one or more would fail.
        Assert.True(run.Game.LogContains("ShowInterstitialAd skipped because frequency capping limit, since last show 0.", LogLevel.Warning));
    }

    /// <summary>
    /// The second value names the overlay element and also chooses which of the two covers is
    /// opened; the third is the button that closes it. The first is used only in failure messages.
    /// </summary>
    [Theory]
    [InlineData("an interstitial", "AdFullScreen", "AdCloseButton")]
    [InlineData("the privacy form", "ConsentForm", "ConsentDecline")]
    public void No_clock_runs_while_an_ad_or_a_form_covers_the_window(string cover, string shown, string closer)
    {
        // Consent is required here and was given at an earlier start: the privacy form may be opened.
        using var run = new AdsMatchRun(new StandInOptions { ConsentRequired = true },
            new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = 600 },
            store => { store.SetString("ads_consent_status", "Obtained"); store.SetString("ads_consent_choice", "Consent"); });
        run.WaitForInterstitial();
        // Both sides are human here, so after e2-e4 Black's clock runs on and no engine move can
        // stop it during the measurement.
        run.Game.PressWorld(MatchRun.TouchPoint("e2"));
        run.Game.PressWorld(MatchRun.TouchPoint("e4"));
        var black = run.Manager.Clocks.Of(PieceColor.Black);
        Assert.Equal(PieceColor.Black, run.Manager.Clocks.Running);

        bool closed = false;
        if (shown == "AdFullScreen") AdsManager.ShowInterstitialAd(() => closed = true);
        else global::Services.Consent.ConsentService.ShowPrivacyOptionsForm(_ => closed = true);
        run.Game.RunFrames(4);
        Assert.True(run.OverlayShows(shown), cover);
        // Read once the cover is up, so the seconds played before it do not enter the comparison.
        int covered = black.GetTimeSeconds();
        run.Game.RunSeconds(4);
        Assert.Equal(covered, black.GetTimeSeconds());

        run.PressElement(closer);
        run.Game.RunUntilOrFail(() => closed, cover + " closed", TimeSpan.FromSeconds(30));
        // The clock reports whole seconds. A wait just over two seconds must take exactly two from
        // the reading held under the cover: 599 must become 597. Covered time charged late would
        // show here as a larger drop.
        run.Game.RunSeconds(2.05);
        Assert.Equal(covered - 2, black.GetTimeSeconds());
    }

    [Fact]
    public void A_closed_interstitial_gives_its_pictures_back_and_the_next_one_reuses_them()
    {
        using var run = new AdsMatchRun();
        Picture? firstCloseShape = null;
        for (int ad = 1; ad <= 3; ad++)
        {
            AdsManager.LoadInterstitialAd("InsGame");
            run.WaitForInterstitial();
            run.Game.RunFrames(2);
            // The baseline is taken with the ad loaded but not yet shown, so only what showing it
            // adds must be gone after the close.
            var heldBefore = run.Game.Backend.HeldPictures;
            bool closed = false;
            // Three ads follow one another quickly, so the call without capping is needed; the
            // capped one would skip the second.
            AdsManager.ShowInterstitialAdNoFrequencyCapping(() => closed = true);
            run.Game.RunUntilOrFail(() => run.OverlayShows("AdFullScreen"), $"ad {ad}", TimeSpan.FromSeconds(30));
            run.Game.RunFrames(2);
            // Collected into an array while the ad is on screen, because after the close the
            // overlay no longer leads to these pictures. Images without a picture are dropped, as
            // are pictures the backend does not hold.
            var shown = GameObject.Find(ServiceOverlay.OBJECT_NAME)!.GetComponentsInChildren<Image>()
                .Select(image => image.Picture).OfType<Picture>().Where(run.Game.Backend.Holds).ToArray();
            Assert.NotEmpty(shown);

            run.PressElement("AdCloseButton");
            run.Game.RunUntilOrFail(() => closed, $"ad {ad} closed", TimeSpan.FromSeconds(30));
            run.Game.RunFrames(2);
            // The close button's shape is among these too: the backend must let it go after each
            // ad, although the same Picture object must come back with the next one.
            Assert.DoesNotContain(shown, run.Game.Backend.Holds);
            Assert.Equal(heldBefore, run.Game.Backend.HeldPictures);
            // The same look is the same picture: every ad shows the one close button made for the first.
            var closeShape = Assert.Single(shown, p => p.Name == "AdCloseShape");
            // Set in the first round only, so the comparison below proves something from the
            // second ad on.
            firstCloseShape ??= closeShape;
            Assert.Same(firstCloseShape, closeShape);
        }
    }

    [Fact]
    public void An_interstitial_that_fails_to_present_does_not_hold_the_restart()
    {
        // Only presenting fails; loading still works, so the wait for a ready interstitial
        // succeeds and the restart does go through the ad.
        using var run = new AdsMatchRun(new StandInOptions().SetFault(AdFormat.Interstitial, AdFault.PresentFails));
        run.WaitForInterstitial();
        run.OpenPause();
        run.PressElement("BtnRestart", run.Manager.PopupGamePause.GameObject);
        run.Game.RunUntilOrFail(() => run.Manager.GameCount == 2, "the restart", TimeSpan.FromSeconds(60));
        // Shows that the restart came by way of the failed present, and not because no ad was
        // tried.
        Assert.True(run.Game.LogContains("KeloAdmob.InterstitialAd: OnAdFullScreenContentFailed with error: ", LogLevel.Warning));
        run.Game.RunSeconds(0.5);
        Assert.False(run.Manager.PopupGamePause.IsOpen);
    }

    [Fact]
    public void A_checkmate_sends_game_end_with_its_type_and_result()
    {
        using var run = new AdsMatchRun();
        // The shortest mate: after f3 e5, g4 Qh4 White is mated. The test plays both sides, so the
        // result is a loss against a human, Lose_Man.
        var match = new[] { ("f2", "f3"), ("e7", "e5"), ("g2", "g4"), ("d8", "h4") };
        foreach (var (from, to) in match)
        {
            run.Game.Host.MakeCurrent();
            run.Game.PressWorld(MatchRun.TouchPoint(from));
            run.Game.PressWorld(MatchRun.TouchPoint(to));
            run.Game.RunUntilOrFail(() => run.Game.LogContains("Received Stockfish msg: fen") &&
                run.Manager.GameState is GameStateEnum.SELECT_MOVE or GameStateEnum.FINISHED, $"{from}{to}", TimeSpan.FromSeconds(60));
            run.Game.RunSeconds(1);
        }
        run.Game.RunUntilOrFail(() => run.Manager.GameState == GameStateEnum.FINISHED, "the mate", TimeSpan.FromSeconds(60));
        Assert.True(run.Game.LogContains("EventAnalytics: LogEvent [game_end] [game_end_type: Checkmate] [game_end_result: Lose_Man]"));
        var file = Path.Combine(run.Game.Host.Folders.DataDir, "analytics", "events.jsonl");
        // Events are stored one JSON object to a line, and the end of the game must be the newest
        // of them.
        var last = File.ReadAllLines(file)[^1];
        using var json = JsonDocument.Parse(last);
        Assert.Equal("game_end", json.RootElement.GetProperty("name").GetString());
        Assert.Equal(2, json.RootElement.GetProperty("params").GetArrayLength());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_stored_sound_setting_silences_the_game_scene(int? sound, bool paused)
    {
        // With null the key is not written at all, which tests the default: sound is on. Only a
        // stored 0 pauses the audio.
        using var run = new AdsMatchRun(stored: prefs => { if (sound is { } s) prefs.SetInt("Sound", s); });
        Assert.Equal(paused, Platform.Audio.Paused);
    }
}

public class EventAnalyticsTests
{
    /// <summary>
    /// The colour is the side to move when the game ended. In a mate or on time that side has lost,
    /// so Black to move is a win for White. A draw ignores the colour and names its type instead.
    /// The strength is added only against the computer: a human opponent with Grandmaster set still
    /// gives Win_Man.
    /// </summary>
    public static TheoryData<PlayerType, ComputerStrength, PieceColor, EndGameType, string> Ends() => new()
    {
        { PlayerType.Computer, ComputerStrength.Expert, PieceColor.Black, EndGameType.Checkmate, "Win_Com_Expert" },
        { PlayerType.Computer, ComputerStrength.Normal, PieceColor.White, EndGameType.TimeOver, "Lose_Com_Normal" },
        { PlayerType.Human, ComputerStrength.Master, PieceColor.White, EndGameType.Stalemate, "Draw_Stalemate_Man" },
        { PlayerType.Computer, ComputerStrength.Hard, PieceColor.Black, EndGameType.Rule75Move, "Draw_Rule75Move_Com_Hard" },
        { PlayerType.Human, ComputerStrength.Grandmaster, PieceColor.Black, EndGameType.TimeOver, "Win_Man" },
        { PlayerType.Computer, ComputerStrength.Good, PieceColor.White, EndGameType.InsufficientMaterial, "Draw_InsufficientMaterial_Com_Good" },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_end_of_a_game_is_told_from_Whites_side(PlayerType black, ComputerStrength strength, PieceColor toMove,
        EndGameType end, string result)
    {
        using var game = new HeadlessGame();
        // An empty scene is enough: the event needs the running host for its log and data folder,
        // not a match.
        game.StartWith(() => { });
        EventAnalytics.EventGameEnd(new GameData { BlackPlayer = black, ComputerStrength = strength }, toMove, end);
        Assert.True(game.LogContains($"EventAnalytics: LogEvent [game_end] [game_end_type: {end}] [game_end_result: {result}]"));
    }

    /// <summary>
    /// Seconds become minutes and seconds, 1800 giving 30:00, and -1, a game without a limit, gives
    /// dashes. A human opponent is sent without the strength.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.Human, ComputerStrength.Master, 1800, "Man", "30:00")]
    [InlineData(PlayerType.Computer, ComputerStrength.Grandmaster, 600, "Com_Grandmaster", "10:00")]
    [InlineData(PlayerType.Computer, ComputerStrength.Normal, -1, "Com_Normal", "--:--")]
    public void A_match_start_carries_the_opponent_and_the_time_limit(PlayerType black, ComputerStrength strength, int seconds,
        string opponent, string limit)
    {
        using var game = new HeadlessGame();
        game.StartWith(() => { });
        EventAnalytics.EventGameStart(new GameData { BlackPlayer = black, ComputerStrength = strength, TimeLimitSeconds = seconds });
        Assert.True(game.LogContains($"EventAnalytics: LogEvent [game_start] [opponent: {opponent}] [time_limit: {limit}]"));
        // Single also demands that the start of a match writes exactly one event into this run's
        // file.
        var line = File.ReadAllLines(Path.Combine(game.Host.Folders.DataDir, "analytics", "events.jsonl")).Single();
        using var json = JsonDocument.Parse(line);
        // The values are compared in order: the opponent first, then the time limit.
        var ps = json.RootElement.GetProperty("params").EnumerateArray().Select(p => p.GetProperty("value").GetString()).ToArray();
        Assert.Equal(new[] { opponent, limit }, ps);
    }
}
