using KeloCommon;
using Platform;

/// <summary>
/// Pause, a new game and the way back to the menu. A restart and the exit each go through the
/// interstitial: the match is left, or the next game starts, once it has closed.
/// </summary>
public sealed class MatchExits(BoardManager board, TurnFlow turn, MatchEnding ending, MatchPopups popups, MatchSaver? saver)
{
    // The match is on its way to the menu (behind its interstitial): nothing more of it starts.
    private bool leaving;
    // A restart waits for its interstitial to close: a second one would start two games.
    private bool restarting;

    public bool Leaving => leaving;

    /// <summary>Called for the next game once the last one's pieces are gone.</summary>
    public Action StartNextGame = () => { };

    /// <summary>Offers the takeback when `canTakeBack` says so; after the end it shows the end popup.</summary>
    public void Pause(bool canTakeBack)
    {
        if (leaving) return;
        if (turn.Finished)
        {
            ending.ShowPopupAgain();
            return;
        }
        popups.Pause.Offer("BtnTakeback", canTakeBack);
        TimeUtils.FreezeTime();
        popups.Pause.Show();
        saver?.Save("pause");
    }

    /// <summary>The pause popup goes, and game time runs again.</summary>
    public void Resume()
    {
        TimeUtils.UnFreezeTime();
        popups.Pause.Hide();
    }

    public void Restart()
    {
        if (leaving || restarting) return;
        restarting = true;
        MatchAds.ShowInterstitial(() =>
        {
            restarting = false;
            popups.Pause.Hide();
            saver?.OnGameAbandoned();
            turn.Halt();
            board.ClearPieces();
            StartNextGame();
        });
    }

    public void Exit()
    {
        if (leaving) return;
        leaving = true;
        // Back at the menu the game-mode panel shows at once, without the greeting.
        AppCommonManager.FreshStartOff();
        saver?.Save("menu");
        MatchAds.ShowInterstitial(() => Scenes.Load("MenuScene"));
    }
}
