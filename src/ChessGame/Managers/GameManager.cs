using System.Collections;
using System.Globalization;
using System.Numerics;
using Chess.Core.Model;
using Data;
using KeloAdmob;
using KeloCommon;
using Platform;
using Platform.Backend;

// Runs a match in the game scene: set-up from the match settings, the game loop, touches, the
// computer's turns, the clocks, promotion, pause, restart, exit and the end of the game.
public partial class GameManager : Component, IBoardListener
{
    private static readonly WaitForSeconds bannerWait = new(30f);

    public Template PopupPromotionWhiteTemplate = null!;
    public Template PopupPromotionBlackTemplate = null!;
    public Template PopupGameEndTemplate = null!;
    public Template GameResultTemplate = null!;
    public BoardManager boardManager = null!;
    public EngineBehavior engineBehavior = null!;
    public TimeCounter[] TimeCounters = new TimeCounter[2];
    private MatchClocks clocks = null!;
    public MoveFeedback? moveFeedback;
    // A dropped piece already stands on its target: its move is shown without a slide.
    private bool slideNextMove = true;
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
    private static readonly WaitForRealSeconds ENGINE_STATE_POLL = new(0.05f);
    private GameStateEnum gameState = GameStateEnum.IGNORE_UPDATE;
    public EndGameType EndGameType;
    // How the game ended (none while it runs).
    public MatchEnd? End { get; private set; }
    public PlayerType WhitePlayer;
    public PlayerType BlackPlayer;
    public int GameCount;

    // The end popup now open, so Esc and the pause control do not stack a second one.
    private PopupGameEnd? openGameEnd;
    // The end banner while it shows; a new game takes it away before it hands over to the end popup.
    private GameResult? resultBanner;

    // Keeps the game in progress on disk and the finished games in games.pgn.
    public MatchSaver? matchSaver;

    public GameStateEnum GameState => gameState;
    public PieceBehavior? SelectedPiece => selectedPiece;
    public string Move => move;
    public PopupGameEnd? OpenGameEnd => openGameEnd;

    // The match is on its way to the menu (behind its interstitial): nothing more of it starts.
    private bool leaving;
    // A restart waits for its interstitial to close: a second one would start two games.
    private bool restarting;
    public MatchClocks Clocks => clocks;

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
        engineBehavior.OnNewGameListener -= OnNewGame;
        engineBehavior.OnBestMoveFoundListener -= OnStockfishBestMoveFound;
        AdsManager.DestroyBannerAd();
    }

    protected override void OnApplicationQuit()
    {
        EngineBehavior.StopEngineOnQuit();
    }

    protected override void Update()
    {
        // Esc belongs to MatchKeys; the desk's keys wait while it is pressed.
        if (!Input.KeyPressed(Key.Escape)) HandleDeskKeys();
        // An interstitial or the consent form over the window holds the clock of the side to move, and
        // so does an engine that is silent, failing or restarting: that time is nobody's at the board.
        // Two players without any engine play on the record alone, their clocks too.
        var trouble = engineBehavior.Trouble;
        bool engineHolds = trouble != EngineTroubleKind.None && !(trouble == EngineTroubleKind.Unavailable && !HasComputer);
        clocks.Covered = AdsManager.IsCoveringScreen || engineHolds;
    }

    // Esc (MatchKeys): the pause popup opens or closes; the end popup stays as it is, and an open
    // question takes Esc as its own answer.
    public void OnEscape()
    {
        // Under an ad or a form the key is not the match's; a match being left takes no more pauses.
        if (OpenChoice != null || ListPicker.HasKeys || AdsManager.IsCoveringScreen || leaving) return;
        // A premove waiting is what Esc takes back first.
        if (CancelPremove()) return;
        if (Analysing && !PopupGamePause.IsOpen)
        {
            AnalysisBoard!.Close();
            return;
        }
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
        foreach (var counter in TimeCounters) counter.Init(GameData.TimeControl);
        clocks = new MatchClocks(TimeCounters) { IncrementSeconds = GameData.TimeControl.IncrementSeconds };
        engineBehavior.Opponent = HasComputer;
        engineBehavior.SetComputerLevel(OpponentLevel.Of(GameData));
        SettingsManager.ApplySoundSetting();
        AutoFlip = SettingsManager.ReadAutoFlip();
    }

    public void InitWorld()
    {
        cameraMain = Camera.Main!;
        boardManager.BoardListener = this;
        boardManager.MoverClock = color =>
            GameData.TimeLimitSeconds > 0 ? TimeSpan.FromSeconds(TimeCounters[(int)color].GetTimeSeconds()) : null;
        engineBehavior.OnNewGameListener += OnNewGame;
        engineBehavior.OnBestMoveFoundListener += OnStockfishBestMoveFound;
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
        // A flag fall is a draw when the side with time left cannot mate.
        TimeCounters[0].OnTimeOut += () => OnGameEnd(boardManager.Record.EndingOnTime(PieceColor.White), PieceColor.White);
        TimeCounters[1].OnTimeOut += () => OnGameEnd(boardManager.Record.EndingOnTime(PieceColor.Black), PieceColor.Black);
        PopupGamePause.OnActionClickListener += OnAction;
        if (SidePanel != null)
        {
            SidePanel.View = this;
            SidePanel.OnAction += OnAction;
            // A move in the list or a point of the evaluation graph shows that position.
            SidePanel.OnMoveClicked += OnMoveListClicked;
            SidePanel.OnVariationClicked += ShowVariation;
        }
        WireAnalysis();
    }

    public void NewGame()
    {
        ForgetAnalysis();
        StopHarvest();
        CancelPremove();
        selectedPiece = null;
        End = null;
        if (resultBanner != null && !resultBanner.GameObject.IsDestroyed) Destroy(resultBanner.GameObject);
        resultBanner = null;
        if (MatchResume.Take() is { } saved)
        {
            ResumeGame(saved);
            return;
        }
        SetUpColours();
        GameCount++;
        // Only the scene's first game is the opened one; a new game is the player's own.
        if (boardManager.OpeningGame == null) Opened = null;
        boardManager.NewGame(PieceColor.White);
        clocks.NewGame(boardManager.ActiveColor);
        matchSaver?.OnGameStarted(null);
        StartWithoutEngineIfTwoPlayers();
    }

    // The saved game where it was: its position and marks, its clocks, its place in the match.
    private void ResumeGame(SavedMatch saved)
    {
        GameCount = saved.GameCount;
        // The colours as they were: the human's at the bottom against the computer, the next game swaps them.
        playerColor = saved.WhitePlayer == PlayerType.Computer ? PieceColor.Black : PieceColor.White;
        if (VsComputer) Layout.SetBottomColor(playerColor);
        // Against the engine it was played with; one no longer installed is said, and the current one plays.
        if (saved.AgainstComputer && OpponentEngine.ContinueWith(saved) is { } gone) GetComponent<MatchKeys>()?.Toast(gone, 6f);
        // The level's options again, for the engine that now plays.
        if (saved.AgainstComputer) engineBehavior.SetComputerStrength(GameData.ComputerStrength);
        Changed();
        boardManager.ResumeGame(saved.Record);
        TurnToSideToMove();
        var toMove = saved.Record.SideToMove;
        clocks.NewGame(toMove);
        TimeCounters[0].SetTime(saved.WhiteSeconds);
        TimeCounters[1].SetTime(saved.BlackSeconds);
        // The side to move was on its clock when the game was left: it goes on from there.
        if (saved.Record.Moves.Count > 0) clocks.Start(toMove);
        matchSaver?.OnGameStarted(saved);
        StartWithoutEngineIfTwoPlayers();
    }

    private bool HasComputer => WhitePlayer == PlayerType.Computer || BlackPlayer == PlayerType.Computer;

    private void StartWithoutEngineIfTwoPlayers()
    {
        if (!HasComputer) StartCoroutine(StartWithoutEngineRoutine());
    }

    // Two players need no engine: when none runs, or it fails before it has set up the game, the
    // game starts on the record alone.
    private IEnumerator StartWithoutEngineRoutine()
    {
        while (GameLoop == null)
        {
            if (!BoardManager.EngineCanAnswer)
            {
                OnNewGame();
                yield break;
            }
            // The engine's state changes on its own thread, which wakes no still window: look again soon.
            yield return ENGINE_STATE_POLL;
        }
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
                computerPausing = true;
                computerMoveWaiting = false;
                engineBehavior.FindBestMove(OpponentLevel.Of(GameData));
                yield return DevConstants.WAIT_SECONDS[Rng.Range(2, 5)];
                computerPausing = false;
                if (gameState == GameStateEnum.FINISHED) yield break;
                if (computerMoveWaiting) PlayFoundMove();
                else gameState = GameStateEnum.IGNORE_UPDATE;
                yield break;
            }
            // A player chooses through the board's input (BoardInput), which calls HandlePlayerTouch.
            yield return null;
        }
    }

    public void HandlePlayerTouch(Square targetSquare) => HandleTouch(targetSquare, boardManager.ActiveColor, mayMove: true);

    // While the computer thinks, the player may pick one of their pieces and see its targets; nothing is played.
    public void HandleTouchInComputersTurn(Square targetSquare) => HandleTouch(targetSquare, Opponent(boardManager.ActiveColor), mayMove: false);

    private void HandleTouch(Square targetSquare, PieceColor own, bool mayMove)
    {
        if (targetSquare == Square.UNKNOWN) return;
        selectedPiece?.SetHighlight(false);
        var piece = boardManager.GetPiece(targetSquare);
        if (piece == null || piece.Color != own)
        {
            if (selectedPiece != null && mayMove)
            {
                move = ANUtils.MoveString(selectedPiece.Square, targetSquare, null);
                gameState = GameStateEnum.MOVE_PIECE;
                StartOpponentClockIfMade(boardManager.CheckMove(selectedPiece.Square, targetSquare));
            }
            else if (selectedPiece != null)
            {
                // The computer is thinking: the move waits for its reply.
                boardManager.ClearMoveHighlights();
                SetPremove(selectedPiece.Square, targetSquare);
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
        Select(piece);
    }

    private void Select(PieceBehavior piece)
    {
        selectedPiece = piece;
        piece.SetHighlight(true);
        boardManager.MarkSelected(piece.Square);
        boardManager.FindLegalMoves(piece.Square.Notation(), piece.Color);
    }

    /// <summary>
    /// A dragged piece released on another square: a legal move is played where the piece already
    /// stands (no slide); a refused one is shown as refused. False when nothing is played: the piece goes
    /// back and stays selected.
    /// </summary>
    public bool PlayerDrop(Square from, Square to)
    {
        var onTarget = boardManager.GetPiece(to);
        if (onTarget != null && onTarget.Color == boardManager.ActiveColor) return false;
        var result = boardManager.CheckMove(from, to);
        if (!result.IsLegal)
        {
            Log.Warning("Illegal move: " + result.Description);
            ShowRefusal(to, result);
            return false;
        }
        selectedPiece?.SetHighlight(false);
        selectedPiece = null;
        boardManager.MarkSelected(Square.UNKNOWN);
        move = ANUtils.MoveString(from, to, null);
        slideNextMove = false;
        gameState = GameStateEnum.MOVE_PIECE;
        StartOpponentClockIfMade(result);
        return true;
    }

    /// <summary>What the board's input may do now.</summary>
    public BoardInputMode InputMode
    {
        get
        {
            if (Analysing) return AnalysisBoard!.InputMode;
            if (gameState == GameStateEnum.FINISHED || Reviewing) return BoardInputMode.None;
            if (gameState == GameStateEnum.MOVE_PIECE || boardManager.MoveUnderWay) return BoardInputMode.Hold;
            var toMove = boardManager.ActiveColor;
            if (GetPlayerType(toMove) == PlayerType.Human)
                return gameState == GameStateEnum.SELECT_MOVE ? BoardInputMode.Move : BoardInputMode.Hold;
            return GetPlayerType(Opponent(toMove)) == PlayerType.Human ? BoardInputMode.SelectOnly : BoardInputMode.None;
        }
    }

    /// <summary>The colour whose pieces a press may select in that mode.</summary>
    public PieceColor SelectableColor(BoardInputMode mode) =>
        mode == BoardInputMode.SelectOnly ? Opponent(boardManager.ActiveColor) : boardManager.ActiveColor;

    /// <summary>The computer is choosing its move: its pause or its search.</summary>
    public bool IsComputerThinking =>
        gameState is GameStateEnum.SELECT_MOVE or GameStateEnum.IGNORE_UPDATE && !boardManager.MoveUnderWay
        && GetPlayerType(boardManager.ActiveColor) == PlayerType.Computer && GameLoop != null;

    // A piece picked during the computer's turn stays picked: its targets follow the new position.
    private void RefreshSelection()
    {
        if (selectedPiece == null) return;
        if (selectedPiece.GameObject.IsDestroyed || selectedPiece.Color != boardManager.ActiveColor)
        {
            selectedPiece = null;
            boardManager.MarkSelected(Square.UNKNOWN);
            boardManager.ClearMoveHighlights();
            return;
        }
        boardManager.ClearMoveHighlights();
        Select(selectedPiece);
    }

    private void ShowRefusal(Square target, MoveVerdict result)
    {
        if (moveFeedback == null || target == Square.UNKNOWN) return;
        var king = result.RefusedForCheck ? boardManager.Record.KingSquare(boardManager.ActiveColor) : null;
        moveFeedback.Refused(boardManager.GetSquarePosition(target.Notation()), king != null ? boardManager.GetSquarePosition(king) : null);
    }

    private IEnumerator MovePieceRoutine()
    {
        if (gameState != GameStateEnum.MOVE_PIECE || string.IsNullOrEmpty(move)) yield break;
        gameState = GameStateEnum.IGNORE_UPDATE;
        bool slide = slideNextMove;
        slideNextMove = true;
        yield return StartCoroutine(boardManager.Move(move, slide));
    }

    // Engine and board events

    public void OnNewGame()
    {
        discardBestMove = false;
        // Started already, on the record alone, before a late engine came up; or ended (resigned) before
        // the engine had set the game up: an ended game does not start again.
        if (GameLoop != null || gameState == GameStateEnum.FINISHED) return;
        gameState = GameStateEnum.SELECT_MOVE;
        GameLoop = StartCoroutine(GameLoopRoutine());
        LoadInsAd();
        // A start position may already be the end: mate, stalemate or a draw.
        if (boardManager.Record.Ending() is { } end) OnGameEnd(end, boardManager.ActiveColor);
        OpenAnalysisIfAsked();
    }

    public void OnMoveSuccess()
    {
        if (gameState != GameStateEnum.FINISHED)
        {
            gameState = GameStateEnum.SELECT_MOVE;
            RefreshSelection();
            TurnToSideToMove();
            PlayPremove();
        }
        matchSaver?.Save("move");
    }

    public void OnMoveFailed(string causeMsg)
    {
        Log.Warning("Illegal move: " + causeMsg);
        gameState = GameStateEnum.SELECT_MOVE;
        ShowRefusal(boardManager.MoveTarget, boardManager.MoveResult);
    }

    public void OnRequestPromotion()
    {
        var color = boardManager.ActiveColor;
        // The computer's move and a typed one ("e7e8q") name their piece.
        if (GetPlayerType(color) == PlayerType.Computer || move.Length == 5)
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
        if (discardBestMove)
        {
            Log.Info("Discarded the move of a search that was taken back: " + bestmove);
            return;
        }
        // The computer moves on the live board: a review ends.
        EndReview();
        move = bestmove;
        if (computerPausing) computerMoveWaiting = true;
        else PlayFoundMove();
    }

    private void PlayFoundMove()
    {
        if (gameState == GameStateEnum.FINISHED) return;
        gameState = GameStateEnum.MOVE_PIECE;
        // The engine's move is made now; its slide and confirmation are on the player's clock.
        clocks.MoveMade(Opponent(boardManager.ActiveColor));
    }

    public void OnGameEnd(EndGameType endGameType, PieceColor activeColor)
    {
        // A game ends once: a move still under way when the clock ran out may be confirmed later.
        if (gameState == GameStateEnum.FINISHED) return;
        CancelPremove();
        AnalysisBoard?.Close();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "End game: {0} of {1}", endGameType, activeColor));
        clocks.Stop();
        gameState = GameStateEnum.FINISHED;
        EndGameType = endGameType;
        End = new MatchEnd(endGameType, activeColor);
        boardManager.ClearMoveHighlights();
        boardManager.MarkSelected(Square.UNKNOWN);
        selectedPiece?.SetHighlight(false);
        var banner = resultBanner = Instantiate(GameResultTemplate, PopupsParent).GetComponent<GameResult>()!;
        banner.Show(endGameType, () => ShowPopupGameEnd(endGameType, activeColor));
        NoteEnd(activeColor);
        EventAnalytics.EventGameEnd(GameData, activeColor, endGameType, PlayerColor);
        matchSaver?.OnGameEnded(endGameType, activeColor);
        HarvestExercises();
        // Against an engine whose levels were never measured the game is unrated.
        var opponent = OpponentLevel.Of(GameData);
        if (VsComputer && OpponentEngine.MeasuredElo(opponent) is { } measured)
            RatingStore.ForCurrentHost().Record(opponent, PlayerRating.ScoreOf(endGameType, activeColor, PlayerColor), measured);
        else if (VsComputer) Log.Info("Unrated game: the levels of " + OpponentEngine.Name + " are not measured");
    }

    // Other operations

    public void PromotionPawn(char pieceType)
    {
        // A player's promotion is made when the piece is chosen; the choosing is on their own clock.
        var mover = boardManager.ActiveColor;
        if (GetPlayerType(mover) == PlayerType.Human && gameState != GameStateEnum.FINISHED) clocks.MoveMade(Opponent(mover));
        boardManager.PromotePawn(move.Substring(2, 2), pieceType);
    }

    /// <summary>Raised when the player asks for the finished game's analysis.</summary>
    public event Action? OnAnalyseRequested;

    public PlayerType GetPlayerType(PieceColor color) => color == PieceColor.White ? WhitePlayer : BlackPlayer;

    public void ShowPopupGameEnd(EndGameType endGameType, PieceColor activeColor)
    {
        var popup = Instantiate(PopupGameEndTemplate, PopupsParent).GetComponent<PopupGameEnd>()!;
        openGameEnd = popup;
        popup.OnBtnRestartClickListener += RestartGame;
        popup.OnBtnHomeClickListener += ExitGame;
        popup.OnBtnViewBoardClickListener += () => ShowReview(boardManager.Record.Moves.Count);
        popup.OnBtnAnalyseClickListener += () => OnAnalyseRequested?.Invoke();
        popup.OnBtnAnalysisBoardClickListener += OpenAnalysis;
        popup.OnPopupHideListener += () =>
        {
            if (openGameEnd == popup) openGameEnd = null;
            Destroy(popup.GameObject);
        };
        popup.SetInfo(endGameType, activeColor);
        // The computer's side is named by its engine.
        foreach (var color in new[] { PieceColor.White, PieceColor.Black })
            if (GetPlayerType(color) == PlayerType.Computer) popup.NameSide(color, OpponentEngine.Name);
        popup.Show();
    }

    public void Pause()
    {
        if (leaving) return;
        if (gameState == GameStateEnum.FINISHED)
        {
            if (openGameEnd == null) ShowPopupGameEnd(EndGameType, boardManager.ActiveColor);
            return;
        }
        PopupGamePause.Offer("BtnTakeback", CanTakeBack);
        PopupGamePause.Offer(ANALYSIS_BOARD_ACTION, CanOpenAnalysis);
        FreezeTime();
        PopupGamePause.Show();
        matchSaver?.Save("pause");
    }

    public void RestartGame()
    {
        if (leaving || restarting) return;
        restarting = true;
        AdsManager.ShowInterstitialAd(() =>
        {
            restarting = false;
            PopupGamePause.Hide();
            matchSaver?.OnGameAbandoned();
            gameState = GameStateEnum.IGNORE_UPDATE;
            StopCoroutine(GameLoop);
            GameLoop = null;
            boardManager.ClearPieces();
            NewGame();
        });
    }

    public void ExitGame()
    {
        if (leaving) return;
        leaving = true;
        // Back at the menu the game-mode panel shows at once, without the greeting.
        AppCommonManager.FreshStartOff();
        matchSaver?.Save("menu");
        AdsManager.ShowInterstitialAd(() => Scenes.Load("MenuScene"));
    }

    // Ads

    public void LoadBannerAd() =>
        AdsManager.LoadBannerAdShowDelay("BannerGame", this, 30f, BannerPosition.TOP, BannerAdSize.ADAPTIVE_BANNER);

    public void LoadInsAd() => AdsManager.LoadInterstitialAd("InsGame");

    public void ShowInsAd(Action onAdClosed) => AdsManager.ShowInterstitialAd(onAdClosed);

    public void FreezeTime() => TimeUtils.FreezeTime();

    public void UnFreezeTime() => TimeUtils.UnFreezeTime();

    public void UpdateTimeCounter() => clocks.Start(boardManager.ActiveColor);

    // A player's move is made at the second click or the drop, if the record takes it; a promotion only
    // once its piece is chosen.
    private void StartOpponentClockIfMade(MoveVerdict verdict)
    {
        if (!verdict.IsLegal || verdict.NeedsPromotion) return;
        clocks.MoveMade(Opponent(boardManager.ActiveColor));
    }

    private static PieceColor Opponent(PieceColor color) => color == PieceColor.White ? PieceColor.Black : PieceColor.White;
}
