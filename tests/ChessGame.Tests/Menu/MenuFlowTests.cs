/*
 * Follows the menu from launch to match: the greeting and its progress bar, the start button, the
 * game-mode panel and the change to the game scene, and also the launch count, a broken preference
 * file and the German texts. A second class checks that a menu at rest stops producing changed
 * frames. The tests drive the scene through MenuRun, step by step in game time, and read the
 * outcome from panel states, the log, the preference file and the GameData meant for the match. A
 * test that needs an earlier launch makes one on the same folder first.
 */
using System.Text.Json.Nodes;
using Data;
using KeloCommon;
using Platform;

namespace ChessGame.Tests.Menu;

public sealed class MenuFlowTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("menu-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public void FirstLaunchGreetsFillsTheBarThenTheStartButtonLeadsToTheGameModes()
    {
        using var run = new MenuRun(dataDir);
        // MenuRun's constructor has already run the game until the greeting was logged, so the
        // times below count from the first panel and not from the launch.
        double shown = Time.RealtimeSinceStartup;   // the greeting waits for the ads manager
        run.Game.RunFrames(1);
        Assert.True(run.Game.LogContains("MenuManager: ShowGreetingMenu"));
        Assert.True(run.Game.LogContains("AppCommonBehavior: FirstTimeAppLaunch"));
        Assert.True(run.Shows("MainMenu"));
        Assert.False(run.Shows("SubMenu"));
        Assert.False(run.Shows("Settings"));

        var bar = run.Find("Progress")!.GetComponent<ProgressFilledImage>()!;
        double? filling = null;
        var texts = new List<(double time, string text)>();
        var fills = new List<float>();
        // The time limit keeps the loop from running forever should the start button never come.
        while (run.Find("BtnStart") == null && Time.RealtimeSinceStartup < 10)
        {
            run.Game.RunFrames(1);
            // The frame just run may have destroyed the bar, and its image and text must not be
            // read after that.
            if (bar.GameObject.IsDestroyed) continue;
            fills.Add(bar.Image!.FillAmount);
            if (filling == null && bar.Image.FillAmount > 0) filling = Time.RealtimeSinceStartup;
            var text = bar.txtPercentage!.Text;
            // Only changes are kept, each with its time, so neighbouring entries give the interval
            // between two updates of the text.
            if (texts.Count == 0 || texts[^1].text != text) texts.Add((Time.RealtimeSinceStartup, text));
        }
        double done = Time.RealtimeSinceStartup;

        // The fill begins about half a second after the greeting and the button follows about five
        // seconds later. A frame lasts 1/30 s, so the first range is three frames wide.
        Assert.InRange(filling!.Value - shown, 0.5, 0.6);
        Assert.InRange(done - shown, 5.45, 5.7);
        Assert.True(bar.GameObject.IsDestroyed);
        Assert.Equal("0%", texts[0].text);
        Assert.Equal("100%", texts[^1].text);
        // The text changes at most ten times a second; the fill follows every frame of the animation.
        for (int i = 1; i < texts.Count; i++) Assert.True(texts[i].time - texts[i - 1].time >= 0.1 - 1e-4);
        // Each sample is paired with the next and the rises are counted. More than twice as many
        // rises as texts shows that the fill is not held to the text's slower pace.
        int moving = fills.Zip(fills.Skip(1)).Count(p => p.Second > p.First);
        Assert.True(moving > texts.Count * 2, $"fill moved {moving} times, text {texts.Count}");
        // Sorting leaves the list unchanged only if the fill never went back.
        Assert.Equal(fills.Order(), fills);

        run.Game.RunFrames(1);
        run.Click("BtnStart");
        Assert.True(run.Shows("SubMenu"));
        Assert.False(run.Shows("MainMenu"));
        // Comparing the whole JSON text shows that a first launch stores its count and nothing
        // else: no default setting gets into the file.
        Assert.Equal(new JsonObject { ["appOpenCount"] = 1 }.ToJsonString(), run.StoredPreferences()!.ToJsonString());

        run.Click("BtnTwoPlayers");
        Assert.Equal(MenuManager.GAME_SCENE, Scenes.ActiveName);
        Assert.Equal(PlayerType.Human, run.Data.WhitePlayer);
        Assert.Equal(PlayerType.Human, run.Data.BlackPlayer);
        Assert.Equal(1200, run.Data.TimeLimitSeconds);
    }

    [Fact]
    public void StartButtonPressesVisiblyBeforeTheGameModesCome()
    {
        using var run = new MenuRun(dataDir);
        run.Game.RunUntilOrFail(() => run.Find("BtnStart") != null, "the start button");
        var button = run.Find("BtnStart")!;
        // The animator rests until the press switches it on, which is what the check after the
        // press relies on.
        Assert.False(button.GetComponent<Animator>()!.Enabled);
        run.Game.Press(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(button.GetComponent<Animator>()!.Enabled);
        // This stops in the middle of the press animation: the button has shrunk, but the panel
        // must not have changed yet. The 0.2 s further down carry it past the change.
        run.Game.RunSeconds(0.05);
        Assert.True(button.Transform.LocalScale.X < 1f);
        Assert.False(run.Shows("SubMenu"));
        Assert.Contains(run.Game.PlayedSounds, s => s.Clip == "click");
        run.Game.RunSeconds(0.2);
        Assert.True(run.Shows("SubMenu"));
    }

    [Fact]
    public void SecondLaunchCountsTwo()
    {
        // Two frames are enough for the first launch to have its count stored; it is disposed
        // before the second reads the folder.
        using (var first = new MenuRun(dataDir)) first.Game.RunFrames(2);
        using var second = new MenuRun(dataDir);
        second.Game.RunFrames(2);
        Assert.True(second.Game.LogContains("AppCommonBehavior: AppLaunchCount: 2"));
        Assert.False(AppCommonManager.FirstTimeAppLaunch);
        Assert.Equal(2, second.StoredPreferences()!["appOpenCount"]!.GetValue<int>());
    }

    [Fact]
    public void BackInTheMenuAfterAMatchTheGameModesShowAtOnce()
    {
        using var run = new MenuRun(dataDir);
        run.Game.RunFrames(2);
        // With the fresh start switched off, the menu scene loaded again opens at the game modes
        // instead of the greeting.
        AppCommonManager.FreshStartOff();
        Scenes.Load(MenuScene.SCENE_NAME);
        run.Game.RunFrames(2);
        Assert.True(run.Shows("SubMenu"));
        Assert.False(run.Shows("MainMenu"));
        Assert.Null(run.Find("Progress"));
        // The log covers both loads of the scene, so a single entry proves that the second load
        // neither greeted again nor created another common manager.
        Assert.Single(run.Game.Log, l => l.Message == "MenuManager: ShowGreetingMenu");
        Assert.Single(run.Game.Log, l => l.Message == "AppCommonManager: CreateInstance");
        run.Game.RunSeconds(0.4);
        run.Click("BtnVsComputer");
        Assert.Equal(MenuManager.GAME_SCENE, Scenes.ActiveName);
    }

    [Fact]
    public void CorruptPreferenceFileIsSetAsideAndTheMenuStartsWithDefaults()
    {
        // The text breaks off inside the object, so even the readable TimeLimit before the break
        // is lost and the launch counts as the first.
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"), "{ \"TimeLimit\": 3, broken");
        using var run = new MenuRun(dataDir);
        run.Game.RunFrames(2);
        Assert.True(run.Game.LogContains("could not be read", LogLevel.Warning));
        Assert.True(run.Game.LogContains("AppCommonBehavior: FirstTimeAppLaunch"));
        Assert.True(run.Shows("MainMenu"));
        Assert.Single(Directory.GetFiles(dataDir, "preferences.json.corrupt-*"));
    }

    [Fact]
    public void MenuTextsComeInThePlayersLanguage()
    {
        using var run = new MenuRun(dataDir, language: "de");
        run.Game.RunFrames(3);
        Assert.True(run.Game.LastFrame.ShowsText("Schach"));
        Assert.Equal("Großmeister", run.Settings.AiLevelDropdown!.Options[5].Text);
        Assert.Equal("20 Min.", run.Settings.TimeLimitDropdown!.Caption!.Text);
    }
}

public sealed class MenuStillnessTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("menu-still-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public void SettledMenuIsNotRedrawn()
    {
        using var run = new MenuRun(dataDir);
        run.ToGameModes();
        run.Game.RunSeconds(1);
        // The second before this lets the panel's animations end. The counter must then stand
        // still for two seconds, about 60 frames of 1/30 s.
        int changed = run.Game.Host.ChangedFrames;
        run.Game.RunSeconds(2);
        Assert.Equal(changed, run.Game.Host.ChangedFrames);

        run.Click("BtnSettings");
        run.Game.RunSeconds(1);
        changed = run.Game.Host.ChangedFrames;
        run.Game.RunSeconds(2);
        Assert.Equal(changed, run.Game.Host.ChangedFrames);
    }
}
