/*
 * Follows the window title through a game against the computer, from White's turn to Black's and
 * back to the plain name once the menu scene is loaded.
 */
using Data;
using Platform;

namespace ChessGame.Tests.Match;

public class WindowTitleTests
{
    [Theory]
    [InlineData("en", "Chess — White to move · Hard", "Chess — Black to move · Hard")]
    [InlineData("de", "Chess — Weiß am Zug · Schwer", "Chess — Schwarz am Zug · Schwer")]
    public void The_title_names_the_side_to_move_and_the_level_and_the_menu_gets_its_name_back(string language, string first, string second)
    {
        using var run = MatchRun.AgainstComputer(ComputerStrength.Hard, language: language);
        run.Game.RunFrames(1);
        Assert.Equal(first, run.Game.Backend.Title);
        run.Play("e2", "e4");
        // Black's title lasts only while the computer is to move, so it is caught as soon as it
        // appears.
        run.Game.RunUntil(() => run.Game.Backend.Title == second, TimeSpan.FromSeconds(20));
        Assert.Equal(second, run.Game.Backend.Title);
        run.Game.Host.Scenes.Load(MenuScene.SCENE_NAME);
        run.Game.RunFrames(3);
        Assert.Equal("Chess", run.Game.Backend.Title);
    }
}
