using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using KeloAdmob;
using Platform;
using Platform.Backend;
using Platform.Headless;
using Services;

namespace ChessGame.Tests.Services;

// What can stop or cover a match, in every order: each pair and each triple of distinct steps, then the
// covers closed and the popups answered as a player would. After every order the scene must answer input,
// and in a match the clocks must run and the computer must move: nothing may leave time stopped.
public enum CoverStep { Esc, PauseButton, Menu, Restart, AdShown, AdClosed, ConsentForm, EndPopup }

public abstract class PauseAndCoverOrderTests
{
    private static readonly CoverStep[] Steps = Enum.GetValues<CoverStep>();
    // Real time: generous, since the whole suite runs beside these on a busy machine.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    // The orders that begin with the given step: its pairs and triples of distinct steps.
    protected static IEnumerable<CoverStep[]> OrdersFrom(CoverStep first)
    {
        foreach (var second in Steps.Where(s => s != first))
        {
            yield return [first, second];
            foreach (var third in Steps.Where(s => s != first && s != second)) yield return [first, second, third];
        }
    }

    // One match for all the orders of a first step: each order starts where the last one's check left it.
    protected static void RunOrdersFrom(CoverStep first) => RunOrders(OrdersFrom(first));

    protected static void RunOrders(IEnumerable<CoverStep[]> orders)
    {
        // Consent is required and was given: the privacy form can be opened over the match.
        using var run = new AdsMatchRun(new StandInOptions { ConsentRequired = true },
            new GameData { BlackPlayer = PlayerType.Computer, TimeLimitSeconds = 600 },
            store => { store.SetString("ads_consent_status", "Obtained"); store.SetString("ads_consent_choice", "Consent"); });
        var driver = new Driver(run);
        driver.CheckMatchGoesOn("the first game");
        foreach (var order in orders)
        {
            var name = string.Join(" → ", order);
            try
            {
                foreach (var step in order) driver.Do(step);
                driver.Settle(name);
            }
            catch (TimeoutException e)
            {
                // The game's own lines before the wait, without the banner's every few seconds (a long wait's
                // banners push them out of the log's tail).
                throw new TimeoutException(e.Message.Split(" Last log lines:")[0] + "\n" + driver.LinesBeforeTheWait
                    + "\n--- since:\n" + string.Join("\n", run.Game.Log.Where(l => !l.Message.Contains("Banner", StringComparison.Ordinal)).TakeLast(40)
                        .Select(l => $"{l.Level} {l.Message}")), e);
            }
        }
    }

    private sealed class Driver(AdsMatchRun run)
    {
        private HeadlessGame Game => run.Game;
        private GameManager? Manager => GameObject.FindObjectOfType<GameManager>();
        private bool InMatch => Scenes.ActiveName == GameSceneBuilder.SCENE_NAME && Manager != null;

        public void Do(CoverStep step)
        {
            Game.Host.MakeCurrent();
            switch (step)
            {
                case CoverStep.Esc:
                    Game.PressKey(Key.Escape);
                    break;
                case CoverStep.PauseButton:
                    if (InMatch) PressIfShown("PauseButton");
                    break;
                case CoverStep.Menu:
                    if (InMatch) Leave("BtnHome", m => m.ExitGame());
                    break;
                case CoverStep.Restart:
                    if (InMatch) Leave("BtnRestart", m => m.RestartGame());
                    break;
                case CoverStep.AdShown:
                    if (!AdsManager.IsCoveringScreen && ReadyInterstitial()) AdsManager.ShowInterstitialAdNoFrequencyCapping();
                    break;
                case CoverStep.AdClosed:
                    if (run.OverlayShows("AdFullScreen")) run.PressElement("AdCloseButton");
                    break;
                case CoverStep.ConsentForm:
                    if (!run.OverlayShows("ConsentForm")) global::Services.Consent.ConsentService.ShowPrivacyOptionsForm(_ => { });
                    break;
                case CoverStep.EndPopup:
                    if (InMatch && Manager!.GameState != GameStateEnum.FINISHED)
                        Manager.OnGameEnd(EndGameType.Resignation, HumanColor(Manager));
                    break;
            }
            Game.RunSeconds(0.5);
        }

        // Menu and Restart as the popup on top offers them, else as the match's own control calls them;
        // the ad's minute of capping is forgotten so that the interstitial comes each time.
        private void Leave(string button, Action<GameManager> call)
        {
            var manager = Manager!;
            Game.Host.Preferences.DeleteKey(AdsManager.PrefsKeyRecentInsAdTime);
            ReadyInterstitial();
            if (manager.PopupGamePause.IsOpen && !AdsManager.IsCoveringScreen) run.PressElement(button, manager.PopupGamePause.GameObject);
            else if (manager.OpenGameEnd is { } end && !AdsManager.IsCoveringScreen) run.PressElement(button, end.GameObject);
            else call(manager);
        }

        // Under an interstitial on screen no load starts: waiting for one would only spin the loop to its limit.
        private bool ReadyInterstitial()
        {
            if (AdsManager.IsInterstitialAdReady) return true;
            if (run.OverlayShows("AdFullScreen")) return false;
            AdsManager.LoadInterstitialAd("InsGame");
            return Game.RunUntil(() => AdsManager.IsInterstitialAdReady, TimeSpan.FromSeconds(10));
        }

        private static bool Shown(string name) => GameObject.Find(name) is { } found && found.ActiveInHierarchy;

        private void PressIfShown(string name)
        {
            var element = GameObject.Find(name)?.GetComponent<RectTransform>();
            if (element != null && element.GameObject.ActiveInHierarchy) Game.Press(element.ScreenRect.Center);
        }

        // The player closes what covers the window and answers what is open, then the scene is checked.
        public void Settle(string order)
        {
            for (int round = 0; round < 8; round++)
            {
                Game.Host.MakeCurrent();
                if (run.OverlayShows("ConsentForm")) run.PressElement("ConsentDecline");
                else if (run.OverlayShows("AdFullScreen")) run.PressElement("AdCloseButton");
                else if (InMatch && Manager!.PopupGamePause.IsOpen) run.PressElement("BtnResume", Manager.PopupGamePause.GameObject);
                else if (InMatch && Manager!.OpenGameEnd is { } end) run.PressElement("BtnRestart", end.GameObject);
                else if (InMatch && Manager!.GameState == GameStateEnum.FINISHED)
                {
                    // The result's banner comes first, then the end popup.
                    var manager = Manager;
                    Game.RunUntilOrFail(() => manager.OpenGameEnd != null, $"{order}: the end popup", Limit);
                    continue;
                }
                else break;
                Game.RunSeconds(0.6);
            }
            Assert.False(AdsManager.IsCoveringScreen, $"{order}: still covered");
            if (!InMatch)
            {
                // The menu answers: Continue brings the match back (a match without a move has no save:
                // then the computer button opens a new one).
                Assert.Equal(MenuScene.SCENE_NAME, Scenes.ActiveName);
                Game.RunUntilOrFail(() => Shown("BtnVsComputer"), $"{order}: the menu's buttons", Limit);
                Game.RunSeconds(0.5);
                run.PressElement(Shown("BtnContinue") ? "BtnContinue" : "BtnVsComputer", GameObject.Find("SubMenu"));
                Game.RunUntilOrFail(() => InMatch, $"{order}: the menu did not answer its button (time scale {Time.TimeScale})", Limit);
                Game.RunSeconds(0.5);
                Settle(order + " → menu → match");
                return;
            }
            CheckMatchGoesOn(order);
        }

        // The player moves; the computer's clock runs in its turn and its move comes.
        public string LinesBeforeTheWait { get; private set; } = "";

        public void CheckMatchGoesOn(string order)
        {
            LinesBeforeTheWait = string.Join("\n", Game.Log.Where(l => !l.Message.Contains("Banner", StringComparison.Ordinal)).TakeLast(80)
                .Select(l => $"{l.Level} {l.Message}"));
            var manager = Manager!;
            var board = manager.boardManager;
            Assert.True(Time.TimeScale > 0f, $"{order}: game time stands still\n" + LinesBeforeTheWait);
            var human = HumanColor(manager);
            WaitForThePlayersTurn(manager, $"{order}: the player's turn (the computer did not move)");
            Assert.True(manager.GameState != GameStateEnum.FINISHED, $"{order}: the game ended before the player's turn ({State(manager)})\n" + LinesBeforeTheWait);
            var computer = human == PieceColor.White ? PieceColor.Black : PieceColor.White;
            var move = board.Record.LegalMoves().First(m => m.Length == 4);
            Press(board, move[..2]);
            Press(board, move[2..]);
            Game.RunUntilOrFail(() => manager.Clocks.Running == computer, $"{order}: the move {move} did not start the computer's clock", Limit);
            int before = manager.Clocks.Of(computer).GetTimeSeconds();
            double movedAt = Game.Clock.GameTime;
            WaitForThePlayersTurn(manager, $"{order}: the computer's move after {move}");
            // A move of the computer's that ends the game is its move; running out of time is not.
            Assert.False(manager.GameState == GameStateEnum.FINISHED && manager.EndGameType is EndGameType.TimeOver or EndGameType.TimeOverDraw,
                $"{order}: the computer's flag fell before its move after {move} ({State(manager)}, its clock {before} s at the move)\n" + LinesBeforeTheWait);
            Assert.True(manager.Clocks.Of(computer).GetTimeSeconds() < before,
                $"{order}: the computer's clock did not run ({before} s, its move after {Game.Clock.GameTime - movedAt:F2} s)\n" + LinesBeforeTheWait);
        }

        // Until the player may move or the game has ended. While the engine owes its answer, frames go at
        // the window's pace: unpaced headless frames would charge a busy machine's search to the computer's
        // clock many times over (a tenth of a second of search as minutes of game time) until its flag fell.
        private void WaitForThePlayersTurn(GameManager manager, string what)
        {
            var human = HumanColor(manager);
            if (Game.RunUntil(() => MatchRun.EngineSettled() && (manager.GameState == GameStateEnum.FINISHED
                    || manager.GameState == GameStateEnum.SELECT_MOVE && manager.boardManager.ActiveColor == human),
                    Limit, paceWhile: () => manager.engineBehavior.AwaitingAnswer)) return;
            // The state when the wait gave up, not when it began.
            throw new TimeoutException($"Timed out waiting for {what} ({State(manager)}, engine owes an answer {manager.engineBehavior.AwaitingAnswer}, "
                + $"{manager.engineBehavior.MessagesWaiting} messages waiting). Last log lines:");
        }

        private static string State(GameManager m) =>
            $"state {m.GameState}, {m.boardManager.ActiveColor} to move, player {HumanColor(m)}, end popup {m.OpenGameEnd != null}, "
            + $"pause {m.PopupGamePause.IsOpen}, time scale {Time.TimeScale}, covered {AdsManager.IsCoveringScreen}, moves {m.boardManager.Record.Moves.Count}, "
            + $"clocks {m.Clocks.Of(PieceColor.White).GetTimeSeconds()}/{m.Clocks.Of(PieceColor.Black).GetTimeSeconds()} s"
            + (m.GameState == GameStateEnum.FINISHED ? $", ended by {m.EndGameType}" : "");

        private void Press(BoardManager board, string square)
        {
            var point = MatchRun.TouchPoint(square);
            Game.PressWorld(board.Flipped ? -point : point);
        }

        private static PieceColor HumanColor(GameManager manager) =>
            manager.GetPlayerType(PieceColor.White) == PlayerType.Human ? PieceColor.White : PieceColor.Black;
    }
}

// One class per first step: the runner runs classes side by side.
public class OrdersFromEsc : PauseAndCoverOrderTests { [Fact] public void Every_order_from_Esc_leaves_the_game_going() => RunOrdersFrom(CoverStep.Esc); }
public class OrdersFromPauseButton : PauseAndCoverOrderTests { [Fact] public void Every_order_from_the_pause_button_leaves_the_game_going() => RunOrdersFrom(CoverStep.PauseButton); }
public class OrdersFromMenu : PauseAndCoverOrderTests { [Fact] public void Every_order_from_Menu_leaves_the_game_going() => RunOrdersFrom(CoverStep.Menu); }
public class OrdersFromRestart : PauseAndCoverOrderTests { [Fact] public void Every_order_from_Restart_leaves_the_game_going() => RunOrdersFrom(CoverStep.Restart); }
public class OrdersFromAdShown : PauseAndCoverOrderTests { [Fact] public void Every_order_from_an_ad_shown_leaves_the_game_going() => RunOrdersFrom(CoverStep.AdShown); }
public class OrdersFromAdClosed : PauseAndCoverOrderTests { [Fact] public void Every_order_from_an_ad_closed_leaves_the_game_going() => RunOrdersFrom(CoverStep.AdClosed); }
public class OrdersFromConsentForm : PauseAndCoverOrderTests { [Fact] public void Every_order_from_the_consent_form_leaves_the_game_going() => RunOrdersFrom(CoverStep.ConsentForm); }
public class OrdersFromEndPopup : PauseAndCoverOrderTests { [Fact] public void Every_order_from_the_end_popup_leaves_the_game_going() => RunOrdersFrom(CoverStep.EndPopup); }

// The orders found by hand before the systematic test: Esc under the interstitial of leaving or of a restart.
public class HandFoundCoverOrders : PauseAndCoverOrderTests
{
    [Theory]
    [InlineData(CoverStep.Menu, CoverStep.Esc, CoverStep.AdClosed)]                                 // the menu stayed frozen
    [InlineData(CoverStep.Menu, CoverStep.Esc, CoverStep.Esc, CoverStep.Esc, CoverStep.AdClosed)]
    [InlineData(CoverStep.Restart, CoverStep.Esc, CoverStep.AdClosed)]                              // the computer never moved
    public void The_game_goes_on_after(params CoverStep[] order) => RunOrders([order]);
}
