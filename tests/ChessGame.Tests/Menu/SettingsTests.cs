/*
 * Checks the settings in both directions: values in the preference file must show in the lists and
 * switches and reach the next match's GameData, and choices made by clicks must be written to the
 * file. A test either writes the file with Store or clicks through a MenuRun and reads
 * StoredPreferences; another launch on the same folder shows what was remembered. Store has to
 * come before MenuRun, whose constructor normally starts the menu at once. Unusable values must
 * give a default and a warning.
 */
using System.Text.Json.Nodes;
using Data;
using KeloCommon;
using Platform;

namespace ChessGame.Tests.Menu;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every row of a theory has its own folder
    /// and does not see the file of another row.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("settings-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    // A hand-edited preference file: each value as the JSON text it is written as.
    private void Store(params (string key, string json)[] values) =>
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"),
            "{" + string.Join(",", values.Select(v => $"\"{v.key}\": {v.json}")) + "}");

    // Straight to the game-mode panel, as when coming back from a match.
    private static void ToGameModes(MenuRun run)
    {
        // The first frame belongs to the greeting launch, which also stores the launch count. With
        // the fresh start then switched off, the reloaded scene opens at the game modes, and half
        // a second lets that panel come in before a test clicks on it.
        run.Game.RunFrames(1);
        AppCommonManager.FreshStartOff();
        Scenes.Load(MenuScene.SCENE_NAME);
        run.Game.RunSeconds(0.5);
    }

    /// <summary>
    /// The first two columns are the JSON texts of TimeLimit and ComputerStrength, null for a key
    /// left out; then come the seconds and the level the match must get. The limits 0 to 3 mean
    /// none (-1), 30, 20 and 10 minutes, so "1" gives 1800 and "3" gives 600. Each key falls back
    /// alone: with "7" and "1" the limit becomes the default 1200 while the level stays Good.
    /// </summary>
    public static TheoryData<string?, string?, int, ComputerStrength> StoredToMatch => new()
    {
        { null, null, 1200, ComputerStrength.Normal },
        { "0", "5", -1, ComputerStrength.Grandmaster },
        { "1", "2", 1800, ComputerStrength.Hard },
        { "3", "9", 600, ComputerStrength.Normal },      // out of range: the default, with a warning
        { "-3", "-1", 1200, ComputerStrength.Normal },
        { "7", "1", 1200, ComputerStrength.Good },
        { "\"abc\"", "\"x\"", 1200, ComputerStrength.Normal },
        { "2.5", "[1]", 1200, ComputerStrength.Normal },
    };

    [Theory]
    [MemberData(nameof(StoredToMatch))]
    public void StoredSettingsMapToTheMatch(string? timeLimit, string? strength, int seconds, ComputerStrength expected)
    {
        var stored = new List<(string, string)>();
        if (timeLimit != null) stored.Add(("TimeLimit", timeLimit));
        if (strength != null) stored.Add(("ComputerStrength", strength));
        Store(stored.ToArray());

        // Master and 5 seconds are values no row expects, so a setting that did not reach the
        // GameData would show.
        using var run = new MenuRun(dataDir, new GameData { ComputerStrength = ComputerStrength.Master, TimeLimitSeconds = 5 });
        run.Game.RunFrames(1);
        // Starting the match directly needs no open panel; the scene change is looked for after
        // one more frame.
        run.Menu.StartGame(vsComputer: true);
        run.Game.RunFrames(1);

        Assert.Equal(MenuManager.GAME_SCENE, Scenes.ActiveName);
        Assert.Equal(PlayerType.Human, run.Data.WhitePlayer);
        Assert.Equal(PlayerType.Computer, run.Data.BlackPlayer);
        Assert.Equal(seconds, run.Data.TimeLimitSeconds);
        Assert.Equal(expected, run.Data.ComputerStrength);
        // These are the texts that cannot be used for each key. A key left out takes its default
        // silently, and the comparisons below also fail when a good value brings a warning.
        bool timeWarned = timeLimit is "\"abc\"" or "2.5" or "-3" or "7";
        bool strengthWarned = strength is "\"x\"" or "[1]" or "9" or "-1";
        Assert.Equal(timeWarned, run.Game.Log.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("TimeLimit")));
        Assert.Equal(strengthWarned, run.Game.Log.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("ComputerStrength")));
    }

    [Fact]
    public void TwoPlayerMatchKeepsTheComputerLevelOfBefore()
    {
        // The stored level 4 is Master while the GameData holds Hard, so the level found at the
        // end tells which of the two was kept. The time limit still applies between two players: 3
        // gives 600 seconds.
        Store(("ComputerStrength", "4"), ("TimeLimit", "3"));
        using var run = new MenuRun(dataDir, new GameData { ComputerStrength = ComputerStrength.Hard });
        ToGameModes(run);
        run.Click("BtnTwoPlayers");
        Assert.Equal(MenuManager.GAME_SCENE, Scenes.ActiveName);
        Assert.Equal(PlayerType.Human, run.Data.BlackPlayer);
        Assert.Equal(ComputerStrength.Hard, run.Data.ComputerStrength);
        Assert.Equal(600, run.Data.TimeLimitSeconds);
    }

    [Fact]
    public void OpeningTheSettingsOnAnEmptyStoreShowsDefaultsAndWritesNothing()
    {
        using var run = new MenuRun(dataDir);
        ToGameModes(run);
        // The launch has already stored its count, so the file exists by now. Taking its bytes
        // here limits the later comparison to what opening the panel does.
        var before = File.ReadAllBytes(run.PreferencesFile);
        run.Click("BtnSettings");

        Assert.True(run.Shows("Settings"));
        Assert.False(run.Shows("SubMenu"));
        var settings = run.Settings;
        // The row in the list is not the number kept under TimeLimit: 20 minutes is row 8 of the
        // texts below, but limit 2 in the file.
        Assert.Equal(Array.IndexOf(TimeControl.Common, TimeControl.Minutes(20)), settings.TimeLimitDropdown!.Value);
        Assert.Equal("20 min", settings.TimeLimitDropdown.Caption!.Text);
        Assert.Equal(new[] { "1 min", "3 min", "3 min + 2 s", "5 min", "5 min + 3 s", "10 min", "10 min + 5 s", "15 min + 10 s", "20 min", "30 min", "30 min + 20 s", "No limit", "Custom" },
            settings.TimeLimitDropdown.Options.Select(o => o.Text));
        Assert.Equal("10 min", settings.CustomMinutesDropdown!.Caption!.Text);
        Assert.Equal("+5 s", settings.CustomIncrementDropdown!.Caption!.Text);
        Assert.Equal("delay 0 s", settings.CustomDelayDropdown!.Caption!.Text);
        Assert.False(settings.AutoFlipToggle!.IsOn);
        Assert.Equal(0, settings.AiLevelDropdown!.Value);
        Assert.Equal(new[] { "Normal", "Good", "Hard", "Expert", "Master", "Grandmaster", "Custom rating", "Match my rating" },
            settings.AiLevelDropdown.Options.Select(o => o.Text));
        // The rating row belongs to the last two choices of the level list and stays hidden for a
        // plain level.
        Assert.False(settings.RatingRow!.GameObject.ActiveSelf);
        Assert.True(settings.SoundToggle!.IsOn);
        Assert.False(Platform.Audio.Paused);
        Assert.Equal(before, File.ReadAllBytes(run.PreferencesFile));
        // The running store is asked as well, since the comparison of bytes only sees what has
        // reached the file.
        Assert.False(Preferences.HasKey("TimeLimit") || Preferences.HasKey("ComputerStrength") || Preferences.HasKey("Sound"));

        run.Click("BtnBack");
        Assert.True(run.Shows("SubMenu"));
        Assert.False(run.Shows("Settings"));
    }

    [Fact]
    public void StoredValuesAreShownWithoutBeingWrittenBack()
    {
        Store(("TimeLimit", "3"), ("ComputerStrength", "4"), ("Sound", "0"));
        // Without start the constructor only registers the scenes, so the launch is the separate
        // call that follows.
        using var run = new MenuRun(dataDir, start: false);
        run.Start();
        Assert.True(Platform.Audio.Paused); // silent as soon as the scene exists, before any frame
        run.Game.RunFrames(2);
        var settings = run.Settings;
        Assert.Equal("10 min", settings.TimeLimitDropdown!.Caption!.Text);
        Assert.Equal(4, settings.AiLevelDropdown!.Value);
        Assert.False(settings.SoundToggle!.IsOn);
        var stored = run.StoredPreferences()!;
        Assert.Equal(3, stored["TimeLimit"]!.GetValue<int>());
        Assert.Equal(4, stored["ComputerStrength"]!.GetValue<int>());
        Assert.Equal(0, stored["Sound"]!.GetValue<int>());
        // The four keys are the three written above and the launch count. A fifth would mean that
        // showing the values had stored something.
        Assert.Equal(4, stored.Count);
    }

    [Fact]
    public void HandEditedValuesTheListsCannotShowShowTheDefaultsWithAWarning()
    {
        Store(("TimeLimit", "7"), ("ComputerStrength", "99"), ("Sound", "\"loud\""));
        using var run = new MenuRun(dataDir);
        run.Game.RunFrames(2);
        Assert.Equal("20 min", run.Settings.TimeLimitDropdown!.Caption!.Text);
        Assert.Equal(SettingsManager.DEFAULT_COMPUTER_STRENGTH, run.Settings.AiLevelDropdown!.Value);
        // The warning names the range of the stored number, 0 to 3, and not the 13 rows of the
        // list. The default 2 it applies is the 20 minutes shown above.
        Assert.True(run.Game.LogContains("SettingsManager: stored TimeLimit 7 is not one of 0 to 3, 2 applies", LogLevel.Warning));
        Assert.True(run.Game.LogContains("SettingsManager: stored ComputerStrength 99 is not one of 0 to 5, 0 applies", LogLevel.Warning));
        Assert.True(run.Settings.SoundToggle!.IsOn);
        Assert.True(run.Game.LogContains("SettingsManager: stored Sound is not a number, 1 applies", LogLevel.Warning));
        var stored = run.StoredPreferences()!;
        // The defaults apply only to what is shown; the file keeps the values it was given, the
        // text under Sound included.
        Assert.Equal(7, stored["TimeLimit"]!.GetValue<int>());
        Assert.Equal("loud", stored["Sound"]!.GetValue<string>());
    }

    [Fact]
    public void SoundSwitchPausesAtOnceAndIsRemembered()
    {
        using (var run = new MenuRun(dataDir))
        {
            ToGameModes(run);
            run.Click("BtnSettings");
            var toggle = run.Settings.SoundToggle!;
            var knob = run.Find("Knob")!.GetComponent<RectTransform>()!;
            // On: the knob rests on the right, as on every desktop and phone switch.
            Assert.Equal(1f, knob.AnchorMin.X);

            run.Click("SoundToggle", settle: 0.1);
            Assert.False(toggle.IsOn);
            Assert.True(Platform.Audio.Paused);
            Assert.Equal(0, run.StoredPreferences()!["Sound"]!.GetValue<int>());
            // The anchor runs from 0 at the left end to 1 at the right, so the knob must have
            // moved all the way when the switch went off.
            Assert.Equal(0f, knob.AnchorMin.X);
            Assert.True(run.Find("Off")!.ActiveSelf);
            Assert.False(run.Find("On")?.ActiveSelf ?? false);

            run.Click("SoundToggle", settle: 0.1);
            Assert.True(toggle.IsOn);
            Assert.False(Platform.Audio.Paused);
            Assert.Equal(1, run.StoredPreferences()!["Sound"]!.GetValue<int>());
            // A third press leaves the sound off. On is the default, so only an off state can
            // prove that the next launch remembers the choice.
            run.Click("SoundToggle", settle: 0.1);
        }
        using var next = new MenuRun(dataDir);
        Assert.True(Platform.Audio.Paused);
        next.Game.RunFrames(1);
        Assert.False(next.Settings.SoundToggle!.IsOn);
        // Restoring the switch must not save anything under sound_enabled; the player's choice is
        // kept under Sound.
        Assert.DoesNotContain(next.Game.Log, l => l.Message.Contains("sound_enabled") && l.Message.Contains("SaveInt"));
        // The common manager's "SoundEnabled: True" is of its own flag: the log says the setting that applies.
        Assert.Contains(next.Game.Log, l => l.Message == "SettingsManager: Sound setting: Off, all audio paused");
    }

    [Fact]
    public void ChoosingTheFourthTimeLimitStoresThreeAndTheNextMatchHasTenMinutes()
    {
        using var run = new MenuRun(dataDir);
        ToGameModes(run);
        run.Click("BtnSettings");
        // The row chosen is the sixth of the list, yet TimeLimit stores 3, the number of 10
        // minutes among its four limits. TimeControl holds the same choice as text, minutes and
        // increment: "10+0".
        run.Choose("TimeLimitDropdown", "10 min");
        Assert.False(run.Settings.TimeLimitDropdown!.IsOpen);
        Assert.Equal(3, run.StoredPreferences()!["TimeLimit"]!.GetValue<int>());
        Assert.Equal("10+0", run.StoredPreferences()!["TimeControl"]!.GetValue<string>());

        run.Choose("AiLevelDropdown", "Expert");
        Assert.Equal(3, run.StoredPreferences()!["ComputerStrength"]!.GetValue<int>());

        run.Click("BtnBack");
        run.Click("BtnVsComputer");
        Assert.Equal(600, run.Data.TimeLimitSeconds);
        Assert.Equal(ComputerStrength.Expert, run.Data.ComputerStrength);
    }

    // A control "TimeLimit" never named is kept beside it: "TimeLimit" keeps its last of the four, and an
    // older game reading it still finds one it knows. The custom parts choose "Custom" and are kept.
    [Fact]
    public void OtherControlsAndTheCustomOneAreStoredBesideTheTimeLimitAndReachTheMatch()
    {
        using (var run = new MenuRun(dataDir))
        {
            ToGameModes(run);
            run.Click("BtnSettings");
            run.Choose("TimeLimitDropdown", "3 min + 2 s");
            var stored = run.StoredPreferences()!;
            Assert.Equal("3+2", stored["TimeControl"]!.GetValue<string>());
            // This control has no TimeLimit number and none was stored before, so the key must
            // stay absent instead of getting a value that is merely close.
            Assert.False(stored.ContainsKey("TimeLimit"));
            run.Click("BtnBack");
            run.Click("BtnVsComputer");
            // TimeControl takes its main time in seconds: 3 minutes are 180, with 2 seconds added.
            Assert.Equal(new TimeControl(180, 2), run.Data.TimeControl);
        }
        using (var run = new MenuRun(dataDir))
        {
            ToGameModes(run);
            run.Click("BtnSettings");
            Assert.Equal("3 min + 2 s", run.Settings.TimeLimitDropdown!.Caption!.Text);
            // Changing one custom part is enough to move the main list to Custom. The increment is
            // never touched here, so the 5 stored below is its default.
            run.Choose("CustomMinutesDropdown", "7 min");
            run.Choose("CustomDelayDropdown", "delay 2 s");
            Assert.Equal("Custom", run.Settings.TimeLimitDropdown.Caption!.Text);
            var stored = run.StoredPreferences()!;
            Assert.Equal("custom", stored["TimeControl"]!.GetValue<string>());
            Assert.Equal(7, stored["CustomTimeMinutes"]!.GetValue<int>());
            Assert.Equal(5, stored["CustomTimeIncrement"]!.GetValue<int>());
            Assert.Equal(2, stored["CustomTimeDelay"]!.GetValue<int>());
            run.Click("BtnBack");
            run.Click("BtnVsComputer");
            Assert.Equal(TimeControl.Minutes(7, 5, delay: 2), run.Data.TimeControl);
        }
    }

    /// <summary>
    /// The columns are the JSON texts of TimeControl and TimeLimit, the expected seconds and
    /// increment, and whether a warning is due. "1+0" gives 60 seconds although limit 1 alone would
    /// give 1800; "15+10" is 15 * 60 = 900 seconds and 10 added; "-" is no limit, -1. "0+5" is
    /// refused, and with no limit stored the default 1200 applies.
    /// </summary>
    [Theory]
    [InlineData("\"1+0\"", "1", 60, 0, false)]
    [InlineData("\"-\"", "2", -1, 0, false)]
    [InlineData("\"15+10\"", null, 900, 10, false)]
    [InlineData("\"fast\"", "3", 600, 0, true)]       // unreadable: the time limit's control, with a warning
    [InlineData("\"0+5\"", null, 1200, 0, true)]
    public void A_stored_time_control_applies_before_the_time_limit(string control, string? timeLimit, int seconds, int increment, bool warned)
    {
        var stored = new List<(string, string)> { ("TimeControl", control) };
        if (timeLimit != null) stored.Add(("TimeLimit", timeLimit));
        Store(stored.ToArray());
        using var run = new MenuRun(dataDir);
        run.Game.RunFrames(1);
        run.Menu.StartGame(vsComputer: true);
        run.Game.RunFrames(1);
        Assert.Equal(new TimeControl(seconds, increment), run.Data.TimeControl);
        Assert.Equal(warned, run.Game.Log.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("TimeControl")));
    }

    // The board theme and the piece set are chosen by their previews, framed while chosen, kept, and
    // the next match is drawn in them.
    [Fact]
    public void ThePiecesAndTheBoardAreChosenByTheirPreviewsAndTheMatchIsDrawnInThem()
    {
        using (var run = new MenuRun(dataDir))
        {
            ToGameModes(run);
            run.Click("BtnSettings");
            run.Click("Tab1");
            // Nothing is stored yet, so the first piece set and the first theme are the ones in
            // use and carry the frames.
            Assert.True(run.Settings.SetFrames[0].Enabled && run.Settings.ThemeFrames[0].Enabled);
            run.Click("PieceSet2", settle: 0.1);
            run.Click("BoardTheme1", settle: 0.1);
            // One frame in each row of previews: choosing another takes the frame from the one
            // before.
            Assert.Equal(new[] { false, false, true }, run.Settings.SetFrames.Select(f => f.Enabled));
            Assert.Equal(new[] { false, true, false, false }, run.Settings.ThemeFrames.Select(f => f.Enabled));
            var stored = run.StoredPreferences()!;
            Assert.Equal(2, stored["PieceSet"]!.GetValue<int>());
            Assert.Equal(1, stored["BoardTheme"]!.GetValue<int>());
            // The previews are read from the last drawn frame, so one more has to be drawn.
            run.Game.RunFrames(1);
            // Each preview shows its own look: a set's knight, a theme's squares.
            var previews = run.Game.LastFrame.Sprites.Where(sp => sp.Source == "Piece").Select(sp => sp.Picture).ToList();
            Assert.Equal(new[] { "piece-white-knight", "piece-solid-white-knight", "piece-ivory-white-knight" }, previews);

        }
        // The match starts on the same folder after the menu is disposed, so the preference file
        // is what carries the chosen look over to it.
        using var match = new ChessGame.Tests.Match.MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
        }, dataDir: dataDir);
        match.Game.RunFrames(2);
        var frame = match.Game.LastFrame;
        // Theme 1 is the green board and set 2 the ivory pieces. Both colours are checked, so the
        // set has to reach White's pieces and Black's.
        Assert.Equal("board-green", frame.SpriteOf("Board")!.Picture);
        Assert.Equal("piece-ivory-white-king", frame.SpriteOf("WhiteKing")!.Picture);
        Assert.Equal("piece-ivory-black-bishop", frame.SpriteOf("BlackBishop")!.Picture);
    }

    [Fact]
    public void TheAutoFlipSwitchIsRemembered()
    {
        using (var run = new MenuRun(dataDir))
        {
            ToGameModes(run);
            run.Click("BtnSettings");
            Assert.Null(run.Find("AutoFlipToggle"));   // on the board's section, not the first one
            run.Click("Tab1");
            // The switch starts off, so a single press gives the state that differs from the
            // default and that the next launch has to show.
            run.Click("AutoFlipToggle", settle: 0.1);
            Assert.True(run.Settings.AutoFlipToggle!.IsOn);
            Assert.Equal(1, run.StoredPreferences()!["AutoFlip"]!.GetValue<int>());
        }
        using var next = new MenuRun(dataDir);
        next.Game.RunFrames(1);
        Assert.True(next.Settings.AutoFlipToggle!.IsOn);
    }

    [Fact]
    public void A_custom_rating_is_chosen_in_steps_kept_apart_from_the_level_and_played_by_the_next_match()
    {
        // A level is stored first so that the test can see it survive: ComputerStrength must still
        // be 2 after a custom rating is chosen.
        Store(("ComputerStrength", "2"));
        using var run = new MenuRun(dataDir);
        ToGameModes(run);
        run.Click("BtnSettings");
        var row = run.Settings.RatingRow!;
        Assert.False(row.GameObject.ActiveSelf);

        run.Choose("AiLevelDropdown", "Custom rating");
        Assert.True(row.GameObject.ActiveSelf);
        Assert.Equal("Rating 1500", row.Value!.Text);
        // A step is 50 points: three up and one down from the default give 1500 + 150 - 50 = 1600.
        for (var i = 0; i < 3; i++) run.Click("BtnRatingUp", settle: 0.1);
        run.Click("BtnRatingDown", settle: 0.1);
        Assert.Equal("Rating 1600", row.Value.Text);
        var stored = run.StoredPreferences()!;
        // Opponent 1 stands for the custom rating, which has its own key beside the untouched
        // level.
        Assert.Equal((1, 1600, 2), (stored["Opponent"]!.GetValue<int>(), stored["CustomRating"]!.GetValue<int>(), stored["ComputerStrength"]!.GetValue<int>()));

        run.Click("BtnBack");
        run.Click("BtnVsComputer");
        Assert.Equal(1600, run.Data.OpponentRating);
        // The strength for the match follows from the rating 1600, not from the level 2 still in
        // the file.
        Assert.Equal(ComputerLevel.ForRating(1600).Strength, run.Data.ComputerStrength);
        Assert.Equal(1600, OpponentLevel.Of(run.Data).MeasuredElo);
    }

    [Fact]
    public void The_custom_rating_stops_at_its_ends()
    {
        Store(("Opponent", "1"), ("CustomRating", "2750"));
        using var run = new MenuRun(dataDir);
        ToGameModes(run);
        run.Click("BtnSettings");
        // The six levels fill rows 0 to 5, so the custom rating is row 6.
        Assert.Equal(6, run.Settings.AiLevelDropdown!.Value);
        // Three steps of 50 from 2750 would lead to 2900. The stored value must end exactly at
        // CUSTOM_MAX, with the button for more switched off and the one for less still usable.
        for (var i = 0; i < 3; i++) run.Click("BtnRatingUp", settle: 0.1);
        Assert.Equal(ComputerLevel.CUSTOM_MAX, run.StoredPreferences()!["CustomRating"]!.GetValue<int>());
        Assert.False(run.Settings.RatingRow!.Plus!.Interactable);
        Assert.True(run.Settings.RatingRow.Minus!.Interactable);
    }

    [Fact]
    public void Matching_my_rating_plays_the_rating_of_the_day_and_a_level_chosen_again_plays_that_level()
    {
        var rating = new PlayerRating();
        // The rating is built and saved before the launch, because the menu reads it from the
        // folder.
        for (var i = 0; i < 4; i++) rating.Add(ComputerLevel.Of(ComputerStrength.Expert), 1);
        Assert.True(new RatingStore(dataDir).Save(rating));
        using var run = new MenuRun(dataDir);
        ToGameModes(run);
        run.Click("BtnSettings");
        run.Choose("AiLevelDropdown", "Match my rating");
        // The expected number comes from the rating in memory, while the panel and the match have
        // to reach the same one from the saved rating.
        var matching = rating.MatchingOpponent();
        Assert.True(matching > 1500, "four wins against Expert should lift the rating, not leave it at " + matching);
        Assert.Equal("Your rating: " + matching, run.Settings.RatingRow!.Value!.Text);
        // A rating taken from the player's results is not set by hand, so its step button is
        // hidden.
        Assert.False(run.Settings.RatingRow.Plus!.GameObject.ActiveSelf);
        run.Click("BtnBack");
        run.Click("BtnVsComputer");
        Assert.Equal(matching, run.Data.OpponentRating);

        using var again = new MenuRun(dataDir);
        ToGameModes(again);
        again.Click("BtnSettings");
        // Matching the rating is row 7, the last of the list, and the second launch must find it
        // chosen.
        Assert.Equal(7, again.Settings.AiLevelDropdown!.Value);
        again.Choose("AiLevelDropdown", "Hard");
        Assert.False(again.Settings.RatingRow!.GameObject.ActiveSelf);
        // Choosing a level sets Opponent back to 0 and stores the number of Hard, 2. The match
        // then carries no rating, and the level decides.
        Assert.Equal((0, 2), (again.StoredPreferences()!["Opponent"]!.GetValue<int>(), again.StoredPreferences()!["ComputerStrength"]!.GetValue<int>()));
        again.Click("BtnBack");
        again.Click("BtnVsComputer");
        Assert.Null(again.Data.OpponentRating);
        Assert.Equal(ComputerStrength.Hard, again.Data.ComputerStrength);
    }

    /// <summary>
    /// An expected null means that the match goes by the level and has no rating. The steps are 50
    /// apart, so 1630 lies between 1600 and 1650 and goes to the nearer one; this counts as a
    /// usable value and brings no warning.
    /// </summary>
    [Theory]
    [InlineData("\"x\"", "1650", null, true)]   // not a number: a level
    [InlineData("5", "1650", null, true)]        // out of range: a level
    [InlineData("1", "1630", 1650, false)]       // between the steps: rounded
    [InlineData("1", "5000", 1500, true)]        // out of range: the default rating
    public void Hand_edited_opponent_settings_fall_back_with_a_warning(string opponent, string custom, int? expected, bool warned)
    {
        Store(("Opponent", opponent), ("CustomRating", custom));
        using var run = new MenuRun(dataDir);
        run.Game.RunFrames(1);
        run.Menu.StartGame(vsComputer: true);
        run.Game.RunFrames(1);
        Assert.Equal(expected, run.Data.OpponentRating);
        // A warning about either key counts, since a row has at most one unusable value.
        Assert.Equal(warned, run.Game.Log.Any(l => l.Level == LogLevel.Warning && (l.Message.Contains("Opponent") || l.Message.Contains("CustomRating"))));
    }

    [Fact]
    public void HiddenPanelsTakeNoPresses()
    {
        using var run = new MenuRun(dataDir);
        // After one second the progress bar is still filling, so the greeting is the panel on
        // show.
        run.Game.RunSeconds(1);
        // The game-mode buttons sit under the greeting; while it shows, a press there does nothing.
        run.Click("BtnVsComputer");
        Assert.Equal(MenuScene.SCENE_NAME, Scenes.ActiveName);
        // The settings panel is hidden too, and the press must not have opened its list either.
        Assert.False(run.Settings.TimeLimitDropdown!.IsOpen);
    }
}
