using System.Collections;
using System.Numerics;
using Chess.Core.Model;
using Data;
using KeloAdmob;
using KeloCommon;
using Platform;
using Platform.Backend;

// Runs a match in the game scene: set-up from the match settings, the game loop, touches, the
// computer's turns, the clocks, promotion, pause, restart, exit and the end of the game.
public class GameManager : Component, IBoardListener
{
    private static readonly WaitForSeconds switchTimeCounterWait = DevConstants.WAIT_SECONDS_025;
    private static readonly WaitForSeconds bannerWait = new(30f);

    public Template PopupPromotionWhiteTemplate = null!;
    public Template PopupPromotionBlackTemplate = null!;
    public Template PopupGameEndTemplate = null!;
    public Template GameResultTemplate = null!;
    public BoardManager boardManager = null!;
    public TimeCounter[] TimeCounters = new TimeCounter[2];
    public Transform PopupsParent = null!;
    public PopupGamePause PopupGamePause = null!;
    public GameData GameData = new();
    private Camera cameraMain = null!;
    private PieceBehavior? selectedPiece;
    private string move = "";
    // The computer's thinking pause overlaps its search: a move found before the pause is over waits for it.
    private bool computerPausing;
    private bool computerMoveWaiting;
    public Routine? GameLoop;
    private GameStateEnum gameState = GameStateEnum.IGNORE_UPDATE;
    public EndGameType EndGameType;
    public PlayerType WhitePlayer;
    public PlayerType BlackPlayer;
    public int GameCount;

    // The end popup now open, so Esc and the pause control do not stack a second one.
    private PopupGameEnd? openGameEnd;

    public GameStateEnum GameState => gameState;
    public PieceBehavior? SelectedPiece => selectedPiece;
    public string Move => move;
    public PopupGameEnd? OpenGameEnd => openGameEnd;

    protected override void Start()
    {
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        InitData();
        InitWorld();
        InitUI();
        NewGame();
        // Game time: the pause popup holds the banner back too.
        yield return bannerWait;
        LoadBannerAd();
    }

    protected override void OnDestroy()
    {
        AdsManager.DestroyBannerAd();
    }

    protected override void OnApplicationQuit()
    {
        StockfishNative.StopEngine();
    }

    protected override void Update()
    {
        if (Input.KeyPressed(Key.Escape)) OnEscape();
    }

    private void OnEscape()
    {
        if (PopupGamePause.IsOpen)
        {
            UnFreezeTime();
            PopupGamePause.Hide();
        }
        else if (openGameEnd == null) Pause();
    }

    // Set-up

    public void InitData()
    {
        WhitePlayer = GameData.WhitePlayer;
        BlackPlayer = GameData.BlackPlayer;
        foreach (var counter in TimeCounters) counter.Init(GameData.TimeLimitSeconds);
        StockfishNative.SetComputerStrength(GameData.ComputerStrength);
        Audio.Paused = Preferences.GetInt("Sound", 1) == 0;
    }

    public void InitWorld()
    {
        cameraMain = Camera.Main!;
        boardManager.BoardListener = this;
    }

    public void InitUI()
    {
        PopupGamePause.OnBtnRestartClickListener += () =>
        {
            UnFreezeTime();
            RestartGame();
        };
        PopupGamePause.OnBtnResumeClickListener += () =>
        {
            UnFreezeTime();
            PopupGamePause.Hide();
        };
        PopupGamePause.OnBtnHomeClickListener += () =>
        {
            UnFreezeTime();
            ExitGame();
        };
        TimeCounters[0].OnTimeOut += () => OnGameEnd(EndGameType.TimeOver, PieceColor.White);
        TimeCounters[1].OnTimeOut += () => OnGameEnd(EndGameType.TimeOver, PieceColor.Black);
    }

    public void NewGame()
    {
        selectedPiece = null;
        var firstColor = (PieceColor)(GameCount % 2);
        GameCount++;
        boardManager.NewGame(firstColor);
        foreach (var counter in TimeCounters) counter.Reset();
    }

    // The game loop

    private IEnumerator GameLoopRoutine()
    {
        while (true)
        {
            if (gameState == GameStateEnum.FINISHED)
            {
                Log.Info("GameLoop stopped.");
                yield break;
            }
            yield return WaitPlayerTouchRoutine();
            yield return MovePieceRoutine();
            yield return null;
        }
    }

    private IEnumerator WaitPlayerTouchRoutine()
    {
        while (gameState == GameStateEnum.SELECT_MOVE)
        {
            if (GetPlayerType(boardManager.ActiveColor) == PlayerType.Computer)
            {
                gameState = GameStateEnum.IGNORE_UPDATE;
                computerPausing = true;
                computerMoveWaiting = false;
                boardManager.engineBehavior.FindBestMove(GameData.ComputerStrength);
                yield return DevConstants.WAIT_SECONDS[Rng.Range(2, 5)];
                computerPausing = false;
                if (computerMoveWaiting && gameState != GameStateEnum.FINISHED) gameState = GameStateEnum.MOVE_PIECE;
                yield break;
            }
            // A press taken by a popup or any other interface element never reaches the board.
            if (Input.PointerPressed && !Interface.IsPointerBlocked)
            {
                var world = cameraMain.ScreenToWorld(Input.PointerPosition);
                var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
                if (hit != null && hit.GameObject == boardManager.GameObject)
                    HandlePlayerTouch(boardManager.GetSquare(world));
            }
            yield return null;
        }
    }

    public void HandlePlayerTouch(Square targetSquare)
    {
        if (targetSquare == Square.UNKNOWN) return;
        selectedPiece?.SetHighlight(false);
        var piece = boardManager.GetPiece(targetSquare);
        if (piece == null || piece.Color != boardManager.ActiveColor)
        {
            if (selectedPiece != null)
            {
                move = ANUtils.MoveString(selectedPiece.Square, targetSquare, null);
                gameState = GameStateEnum.MOVE_PIECE;
            }
            selectedPiece = null;
            boardManager.MarkSelected(Square.UNKNOWN);
            return;
        }
        if (piece == selectedPiece)
        {
            selectedPiece = null;
            boardManager.MarkSelected(Square.UNKNOWN);
            boardManager.ClearMoveHighlights();
            return;
        }
        if (selectedPiece != null) boardManager.ClearMoveHighlights();
        selectedPiece = piece;
        selectedPiece.SetHighlight(true);
        boardManager.MarkSelected(targetSquare);
        boardManager.FindLegalMoves(targetSquare.Notation());
    }

    private IEnumerator MovePieceRoutine()
    {
        if (gameState != GameStateEnum.MOVE_PIECE || string.IsNullOrEmpty(move)) yield break;
        gameState = GameStateEnum.IGNORE_UPDATE;
        yield return StartCoroutine(boardManager.Move(move));
    }

    // Board events

    public void OnNewGame()
    {
        StartCoroutine(SwitchTimeCounterRoutine());
        gameState = GameStateEnum.SELECT_MOVE;
        GameLoop = StartCoroutine(GameLoopRoutine());
        LoadInsAd();
    }

    public void OnMoveSuccess()
    {
        StartCoroutine(SwitchTimeCounterRoutine());
        if (gameState != GameStateEnum.FINISHED) gameState = GameStateEnum.SELECT_MOVE;
    }

    public void OnMoveFailed(string causeMsg)
    {
        Log.Warning("Illegal move: " + causeMsg);
        gameState = GameStateEnum.SELECT_MOVE;
    }

    public void OnRequestPromotion()
    {
        var color = boardManager.ActiveColor;
        if (GetPlayerType(color) == PlayerType.Computer)
        {
            PromotionPawn(move[^1]);
            return;
        }
        var template = color == PieceColor.White ? PopupPromotionWhiteTemplate : PopupPromotionBlackTemplate;
        var popup = Instantiate(template, PopupsParent).GetComponent<PopupPromotion>()!;
        popup.PromotionListener += PromotionPawn;
        popup.OnPopupHideListener += () => Destroy(popup.GameObject);
        popup.Show();
    }

    public void OnStockfishBestMoveFound(string bestmove)
    {
        move = bestmove;
        if (computerPausing) computerMoveWaiting = true;
        else if (gameState != GameStateEnum.FINISHED) gameState = GameStateEnum.MOVE_PIECE;
    }

    public void OnGameEnd(EndGameType endGameType, PieceColor activeColor)
    {
        // A game ends once: a move still under way when the clock ran out may be confirmed later.
        if (gameState == GameStateEnum.FINISHED) return;
        Log.Info(string.Format("End game: {0} of {1}", endGameType, activeColor));
        foreach (var counter in TimeCounters) counter.Stop();
        gameState = GameStateEnum.FINISHED;
        EndGameType = endGameType;
        boardManager.ClearMoveHighlights();
        boardManager.MarkSelected(Square.UNKNOWN);
        selectedPiece?.SetHighlight(false);
        var banner = Instantiate(GameResultTemplate, PopupsParent).GetComponent<GameResult>()!;
        banner.Show(endGameType, () => ShowPopupGameEnd(endGameType, activeColor));
        EventAnalytics.EventGameEnd(GameData, activeColor, endGameType);
    }

    // Other operations

    public void PromotionPawn(char pieceType)
    {
        boardManager.PromotePawn(move.Substring(2, 2), pieceType);
    }

    public PlayerType GetPlayerType(PieceColor color) => color == PieceColor.White ? WhitePlayer : BlackPlayer;

    public void ShowPopupGameEnd(EndGameType endGameType, PieceColor activeColor)
    {
        var popup = Instantiate(PopupGameEndTemplate, PopupsParent).GetComponent<PopupGameEnd>()!;
        openGameEnd = popup;
        popup.OnBtnRestartClickListener += RestartGame;
        popup.OnBtnHomeClickListener += ExitGame;
        popup.OnPopupHideListener += () =>
        {
            if (openGameEnd == popup) openGameEnd = null;
            Destroy(popup.GameObject);
        };
        popup.SetInfo(endGameType, activeColor);
        popup.Show();
    }

    public void Pause()
    {
        if (gameState == GameStateEnum.FINISHED)
        {
            if (openGameEnd == null) ShowPopupGameEnd(EndGameType, boardManager.ActiveColor);
            return;
        }
        FreezeTime();
        PopupGamePause.Show();
    }

    public void RestartGame()
    {
        AdsManager.ShowInterstitialAd(() =>
        {
            PopupGamePause.Hide();
            gameState = GameStateEnum.IGNORE_UPDATE;
            StopCoroutine(GameLoop);
            GameLoop = null;
            boardManager.ClearPieces();
            NewGame();
        });
    }

    public void ExitGame()
    {
        // Back at the menu the game-mode panel shows at once, without the greeting.
        AppCommonManager.FreshStartOff();
        AdsManager.ShowInterstitialAd(() => Scenes.Load("MenuScene"));
    }

    // Ads

    public void LoadBannerAd() =>
        AdsManager.LoadBannerAdShowDelay("BannerGame", this, 30f, BannerPosition.TOP, BannerAdSize.ADAPTIVE_BANNER);

    public void LoadInsAd() => AdsManager.LoadInterstitialAd("InsGame");

    public void ShowInsAd(Action onAdClosed) => AdsManager.ShowInterstitialAd(onAdClosed);

    public void FreezeTime()
    {
        Log.Info("Freeze time");
        Time.TimeScale = 0f;
    }

    public void UnFreezeTime()
    {
        Log.Info("UnFreezeTime time");
        Time.TimeScale = 1f;
    }

    public void UpdateTimeCounter() => StartCoroutine(SwitchTimeCounterRoutine());

    private IEnumerator SwitchTimeCounterRoutine()
    {
        yield return switchTimeCounterWait;
        if (boardManager.ActiveColor == PieceColor.Black)
        {
            TimeCounters[0].Pause();
            TimeCounters[0].Highlight(false);
            TimeCounters[1].Highlight(true);
            TimeCounters[1].Play();
        }
        else
        {
            TimeCounters[1].Pause();
            TimeCounters[1].Highlight(false);
            TimeCounters[0].Highlight(true);
            TimeCounters[0].Play();
        }
    }
}
