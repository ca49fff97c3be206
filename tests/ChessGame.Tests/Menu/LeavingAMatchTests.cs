/*
 * Leaves a running match by ExitGame and checks that the menu opens on its game modes, with no
 * greeting and no loading bar.
 */
using ChessGame.Tests.Match;
using KeloCommon;
using Platform;

namespace ChessGame.Tests.Menu;

public class LeavingAMatchTests
{
    [Fact]
    public void HomeFromTheMatchShowsTheGameModesAtOnce()
    {
        using var match = MatchRun.TwoPlayers();
        AppCommonManager.Initialize();
        // The flag has to be true beforehand; otherwise finding it false after ExitGame would not
        // show that leaving cleared it.
        Assert.True(AppCommonManager.FreshStart);

        match.Manager.ExitGame();
        Assert.False(AppCommonManager.FreshStart); // cleared before the menu loads
        match.Game.RunUntilOrFail(() => match.Game.LogContains("MenuManager: ShowSubMenu"), "the menu after its services",
            MatchRun.Limit);

        Assert.Equal(MenuScene.SCENE_NAME, Scenes.ActiveName);
        Assert.True(GameObject.Find("SubMenu")!.GetComponent<Animator>()!.IsInState(MenuPanel.FADE_IN));
        Assert.False(GameObject.Find("MainMenu")!.GetComponent<Animator>()!.IsInState(MenuPanel.FADE_IN));
        Assert.Null(GameObject.Find("Progress"));
        Assert.False(match.Game.LogContains("MenuManager: ShowGreetingMenu"));
    }
}
