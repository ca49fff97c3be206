using KeloCommon;
using Platform;
using Platform.Backend;

namespace ChessGame.Tests.Menu;

// The menus driven by the keyboard alone: Tab and Shift+Tab move a visible focus through what can be
// used now, Enter and Space use it, an open list takes the arrows, Enter and Esc.
public sealed class KeyboardMenuTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("keyboard-menu-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private static string? Focused(MenuRun run) => run.Game.Host.Interface.Focused?.GameObject.Name;

    // Tabs until the named control has the focus; fails after a round with no luck.
    private static void TabTo(MenuRun run, string name, bool back = false)
    {
        for (int i = 0; i < 30 && Focused(run) != name; i++)
        {
            if (back) run.Game.Backend.PressKey(Key.LeftShift);
            run.Game.PressKey(Key.Tab);
        }
        Assert.Equal(name, Focused(run));
    }

    [Fact]
    public void Settings_are_reached_changed_and_left_with_the_keyboard_alone()
    {
        using var run = new MenuRun(dataDir);
        run.Game.RunFrames(1);
        AppCommonManager.FreshStartOff();
        Scenes.Load(MenuScene.SCENE_NAME);
        run.Game.RunSeconds(0.5);

        TabTo(run, "BtnSettings");
        run.Game.RunFrames(1);
        // The focus is drawn: a ring around the control.
        var button = run.Find("BtnSettings")!.GetComponent<RectTransform>()!.ScreenRect;
        var ring = run.Game.LastFrame.Sprites.Where(r => r.Source == "FocusRing").ToList();
        Assert.Equal(4, ring.Count);
        Assert.All(ring, side => Assert.False(button.Contains(side.Rect.Center)));
        Assert.Contains(ring, side => side.Rect.Y < button.Y && side.Rect.Width > button.Width);
        run.Game.PressKey(Key.Enter);
        run.Game.RunSeconds(0.5);
        Assert.True(run.Shows("Settings"));

        // The time list: opened with Space, two rows down, chosen with Enter.
        TabTo(run, "TimeLimitDropdown");
        int before = run.Settings.TimeLimitDropdown!.Value;
        run.Game.PressKey(Key.Space);
        Assert.True(run.Settings.TimeLimitDropdown.IsOpen);
        run.Game.PressKey(Key.Down);
        run.Game.PressKey(Key.Down);
        run.Game.PressKey(Key.Enter);
        Assert.False(run.Settings.TimeLimitDropdown.IsOpen);
        Assert.Equal(before + 2, run.Settings.TimeLimitDropdown.Value);
        // Esc closes a list without choosing.
        run.Game.PressKey(Key.Enter);
        run.Game.PressKey(Key.Up);
        run.Game.PressKey(Key.Escape);
        Assert.False(run.Settings.TimeLimitDropdown.IsOpen);
        Assert.Equal(before + 2, run.Settings.TimeLimitDropdown.Value);

        // Shift+Tab goes back; the board's section opens by its tab, its switch turns with Space.
        TabTo(run, "SoundToggle");
        TabTo(run, "AiLevelDropdown", back: true);
        TabTo(run, "Tab1");
        run.Game.PressKey(Key.Enter);
        run.Game.RunSeconds(0.3);
        TabTo(run, "AutoFlipToggle");
        run.Game.PressKey(Key.Space);
        Assert.True(run.Settings.AutoFlipToggle!.IsOn);

        TabTo(run, "BtnBack");
        run.Game.PressKey(Key.Enter);
        run.Game.RunSeconds(0.5);
        Assert.True(run.Shows("SubMenu"));
        Assert.Equal(1, run.StoredPreferences()!["AutoFlip"]!.GetValue<int>());
        Assert.DoesNotContain(run.Game.Log, l => l.Level == LogLevel.Error);
    }

    // A popup over the match takes the focus among its own buttons only: the panel's under it are not reached.
    [Fact]
    public void A_popups_buttons_are_the_only_ones_the_focus_reaches_while_it_is_open()
    {
        using var run = new ChessGame.Tests.Match.MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = Data.PlayerType.Human, TimeLimitSeconds = 600 },
        }, width: 1280, height: 800);
        run.Game.PressKey(Key.Tab);
        Assert.StartsWith("Btn", run.Game.Host.Interface.Focused!.GameObject.Name, StringComparison.Ordinal);
        run.Game.PressKey(Key.Escape);
        run.Game.RunSeconds(0.5);
        Assert.True(run.Manager.PopupGamePause.IsOpen);
        var reached = new HashSet<string>();
        for (int i = 0; i < 12; i++)
        {
            run.Game.PressKey(Key.Tab);
            reached.Add(run.Game.Host.Interface.Focused!.GameObject.Name);
        }
        Assert.Contains("BtnResume", reached);
        Assert.All(reached, name => Assert.True(IsUnder(run.Manager.PopupGamePause.GameObject, name), $"{name} is not the popup's"));
        for (int i = 0; i < 12 && run.Game.Host.Interface.Focused!.GameObject.Name != "BtnResume"; i++) run.Game.PressKey(Key.Tab);
        run.Game.PressKey(Key.Enter);
        run.Game.RunSeconds(0.5);
        Assert.False(run.Manager.PopupGamePause.IsOpen);
    }

    private static bool IsUnder(GameObject root, string name)
    {
        foreach (var child in root.Transform.Children)
            if (child.GameObject.Name == name || IsUnder(child.GameObject, name)) return true;
        return false;
    }
}
