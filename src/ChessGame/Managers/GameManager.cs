using System.Collections;
using Chess.Core.Model;
using Data;
using KeloCommon;
using Platform;
using Platform.Backend;

// Runs a match in the game scene. Owns the match's parts (src/ChessGame/Match), one job each, and
// connects them: the board's and the engine's events, the popups' buttons, the clocks' flags and the
// order in which a game is set up, started and ended. The scene sets the fields below before Start.
public sealed class GameManager : Component, IBoardListener, IBoardInputOwner, IMoveTypist
{
    public Template PopupPromotionWhiteTemplate = null!;
    public Template PopupPromotionBlackTemplate = null!;
    public Template PopupGameEndTemplate = null!;
    public Template GameResultTemplate = null!;
    public Template ResignTemplate = null!;
    public Template NewGameTemplate = null!;
    public Template NewGameConfirmTemplate = null!;
    public Template OpenFileConfirmTemplate = null!;
    public Template AbandonTemplate = null!;
    public BoardManager boardManager = null!;
    public EngineBehavior engineBehavior = null!;
    public TimeCounter[] TimeCounters = new TimeCounter[2];
    public MoveFeedback? moveFeedback;
    public PremoveMarks? PremoveMarks;
    public Transform PopupsParent = null!;
    public PopupGamePause PopupGamePause = null!;
    public GameData GameData = new();
    public MatchLayout Layout = null!;
    public SidePanel? SidePanel;
    public Label? PortraitNotice;
    /// <summary>"Review" and the move shown, above the portrait board while reviewing.</summary>
    public Label? PortraitReview;
    /// <summary>Keeps the game in progress on disk and the finished games in games.pgn.</summary>
    public MatchSaver? matchSaver;
    /// <summary>Opening, pasting and saving documents.</summary>
    public DocumentDesk? Documents;
    /// <summary>The game opened from a PGN file or the clipboard; null for a game of the player's own.</summary>
    public OpenedGame? Opened;
    // The half-move the opened game is shown at in review when it starts; null: where it stands.
    public int? ReviewOnStart;
    public int GameCount;

    public const string OPEN_ACTION = DeskActions.OPEN_ACTION;
    public const string EDITOR_ACTION = DeskActions.EDITOR_ACTION;
    public const string ANALYSIS_BOARD_ACTION = AnalysisEntry.ACTION;

    /// <summary>The analysis board the desk opens (see AnalysisEntry).</summary>
    public AnalysisBoard? AnalysisBoard;
    /// <summary>The analysis board opens as soon as the game is set up (the position editor's analysis).</summary>
    public bool OpenAnalysisAtStart;

    // Made at the first question or at Start, whichever comes first: the scene has set the fields by then.
    private MatchParts? parts;
    private MatchParts Parts => parts ??= new MatchParts(this, NewGame, WireEndPopup);

    /// <summary>Raised when the player asks for the finished game's analysis.</summary>
    public event Action? OnAnalyseRequested;

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        InitData();
        InitWorld();
        InitUI();
        NewGame();
        if (ReviewOnStart is { } ply) Parts.Review.Show(ply);
        yield return Parts.Ads.BannerAfterWait();
    }

    protected override void OnDestroy()
    {
        engineBehavior.OnNewGameListener -= OnNewGame;
        engineBehavior.OnBestMoveFoundListener -= OnStockfishBestMoveFound;
        MatchAds.DestroyBanner();
    }

    protected override void OnApplicationQuit() => EngineBehavior.StopEngineOnQuit();

    protected override void Update()
    {
        // Esc belongs to MatchKeys; the desk's keys wait while it is pressed.
        if (!Input.KeyPressed(Key.Escape))
        {
            Parts.Notices.Expire();
            Parts.Desk.HandleKeys();
        }
        Parts.Referee.Hold(engineBehavior.Trouble, Parts.Sides.HasComputer);
    }

    // Set-up

    public void InitData()
    {
        Parts.Referee.SetUp();
        engineBehavior.Opponent = Parts.Sides.HasComputer;
        engineBehavior.SetComputerLevel(OpponentLevel.Of(GameData));
        SettingsManager.ApplySoundSetting();
        AutoFlip = SettingsManager.ReadAutoFlip();
    }

    public void InitWorld()
    {
        boardManager.BoardListener = this;
        boardManager.MoverClock = Parts.Referee.TimeLeft;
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
        PopupGamePause.OnBtnResumeClickListener += Parts.Exits.Resume;
        PopupGamePause.OnBtnHomeClickListener += () =>
        {
            UnFreezeTime();
            ExitGame();
        };
        // A flag fall is a draw when the side with time left cannot mate.
        Parts.Referee.OnFlagFall(color => OnGameEnd(boardManager.Record.EndingOnTime(color), color));
        PopupGamePause.OnActionClickListener += OnAction;
        if (SidePanel != null)
        {
            SidePanel.View = Parts.View;
            SidePanel.OnAction += OnAction;
            // A move in the list or a point of the evaluation graph shows that position.
            SidePanel.OnMoveClicked += OnMoveListClicked;
            SidePanel.OnVariationClicked += Parts.Opened.ShowVariation;
        }
        Parts.Analysis.Wire();
        Parts.Analysis.OpenAtStart = OpenAnalysisAtStart;
    }

    private void WireEndPopup(PopupGameEnd popup)
    {
        popup.OnBtnRestartClickListener += RestartGame;
        popup.OnBtnHomeClickListener += ExitGame;
        popup.OnBtnViewBoardClickListener += () => Parts.Review.Show(boardManager.Record.Moves.Count);
        popup.OnBtnAnalyseClickListener += () => OnAnalyseRequested?.Invoke();
        popup.OnBtnAnalysisBoardClickListener += Parts.Analysis.Open;
    }

    // A move of the side panel's list or graph: that position, unless a popup has the say.
    private void OnMoveListClicked(int ply)
    {
        if (Parts.Popups.AnyOpen || Analysing) return;
        Parts.Review.Show(ply);
    }

    public void NewGame()
    {
        Parts.Analysis.Forget();
        Parts.Exercises.Stop();
        Parts.Premoves.Cancel();
        Parts.Selection.Forget();
        Parts.Ending.Forget();
        if (MatchResume.Take() is { } saved)
        {
            ResumeGame(saved);
            return;
        }
        Parts.Review.Forget();
        Parts.Sides.SetUpColours(GameCount);
        GameCount++;
        // Only the scene's first game is the opened one; a new game is the player's own.
        if (boardManager.OpeningGame == null) Opened = null;
        boardManager.NewGame(PieceColor.White);
        Parts.Referee.NewGame(boardManager.ActiveColor);
        matchSaver?.OnGameStarted(null);
        Parts.Turn.StartWithoutEngineIfTwoPlayers(OnNewGame);
    }

    // The saved game where it was: its position and marks, its clocks, its place in the match.
    private void ResumeGame(SavedMatch saved)
    {
        GameCount = saved.GameCount;
        Parts.Sides.ResumeColours(saved);
        // Against the engine it was played with; one no longer installed is said, and the current one plays.
        if (saved.AgainstComputer && OpponentEngine.ContinueWith(saved) is { } gone) GetComponent<MatchKeys>()?.Toast(gone, 6f);
        // The level's options again, for the engine that now plays.
        if (saved.AgainstComputer) engineBehavior.SetComputerStrength(GameData.ComputerStrength);
        Parts.Panel.Changed();
        boardManager.ResumeGame(saved.Record);
        TurnToSideToMove();
        Parts.Referee.Resume(saved);
        matchSaver?.OnGameStarted(saved);
        Parts.Turn.StartWithoutEngineIfTwoPlayers(OnNewGame);
    }

    private void TurnToSideToMove()
    {
        if (!Parts.Turn.Finished) Parts.Sides.TurnTo(boardManager.ActiveColor);
    }

    // The board's and the engine's events

    public void OnNewGame()
    {
        if (!Parts.Turn.Begin()) return;
        MatchAds.LoadInterstitial();
        // A start position may already be the end: mate, stalemate or a draw.
        if (boardManager.Record.Ending() is { } end) OnGameEnd(end, boardManager.ActiveColor);
        Parts.Analysis.OpenIfAsked();
    }

    public void OnMoveSuccess()
    {
        if (!Parts.Turn.Finished)
        {
            Parts.Turn.Choosing();
            Parts.Selection.Refresh();
            TurnToSideToMove();
            Parts.Premoves.PlayWaiting();
        }
        matchSaver?.Save("move");
    }

    public void OnMoveFailed(string causeMsg)
    {
        Log.Warning("Illegal move: " + causeMsg);
        // A game that ended while the move was under way stays ended.
        Parts.Turn.Choosing();
        Parts.Refusals.Show(boardManager.MoveTarget, boardManager.MoveResult);
    }

    public void OnRequestPromotion() => Parts.Promotion.Ask();

    public void OnStockfishBestMoveFound(string bestmove)
    {
        if (Parts.Turn.Discards(bestmove)) return;
        // The computer moves on the live board: a review ends.
        Parts.Review.End();
        Parts.Turn.ComputerMoveFound(bestmove);
    }

    public void OnGameEnd(EndGameType endGameType, PieceColor activeColor)
    {
        // A game ends once: a move still under way when the clock ran out may be confirmed later.
        if (Parts.Turn.Finished) return;
        Parts.Premoves.Cancel();
        Parts.Analysis.Close();
        Parts.Ending.Finish(endGameType, activeColor);
    }

    /// <summary>Takes back (see Takeback); without an engine the game goes on from the record alone.</summary>
    public void TakeBack()
    {
        if (!Parts.Takeback.TakeBack()) return;
        if (!BoardManager.EngineCanAnswer) OnNewGame();
        Parts.Panel.Changed();
        TurnToSideToMove();
    }

    // What the rest of the scene asks of the match and the operations it offers, each answered by its part.

    public GameStateEnum GameState => Parts.Turn.State;
    public string Move => Parts.Turn.Move;
    public Routine? GameLoop => Parts.Turn.Loop;
    public PlayerType WhitePlayer => Parts.Sides.WhitePlayer;
    public PlayerType BlackPlayer => Parts.Sides.BlackPlayer;
    public PlayerType GetPlayerType(PieceColor color) => Parts.Sides.Of(color);
    public bool VsComputer => Parts.Sides.VsComputer;
    public PieceColor PlayerColor => Parts.Sides.PlayerColor;
    public bool AutoFlip { get => Parts.Sides.AutoFlip; set => Parts.Sides.AutoFlip = value; }
    public void FlipBoard() => Parts.Sides.Flip();
    public MatchClocks Clocks => Parts.Referee.Clocks;
    public void UpdateTimeCounter() => Parts.Referee.Start(boardManager.ActiveColor);
    public void FreezeTime() => TimeUtils.FreezeTime();
    public void UnFreezeTime() => TimeUtils.UnFreezeTime();

    public PieceBehavior? SelectedPiece => Parts.Selection.Piece;
    public BoardInputMode InputMode => AnalysisBoard is { IsOpen: true } analysis ? analysis.InputMode : Parts.Touches.InputMode;
    public PieceColor SelectableColor(BoardInputMode mode) => Parts.Touches.SelectableColor(mode);
    public void HandlePlayerTouch(Square targetSquare) => Parts.Touches.PlayerTouch(targetSquare);
    public void HandleTouchInComputersTurn(Square targetSquare) => Parts.Touches.TouchInComputersTurn(targetSquare);
    public bool PlayerDrop(Square from, Square to) => Parts.Touches.Drop(from, to);
    public bool IsComputerThinking => Parts.Turn.IsComputerThinking;
    public void PromotionPawn(char pieceType) => Parts.Promotion.Promote(pieceType);

    public (Square From, Square To)? Premove => Parts.Premoves.Waiting;
    public void SetPremove(Square from, Square to) => Parts.Premoves.Set(from, to);
    public bool CancelPremove() => Parts.Premoves.Cancel();
    public bool MayTypeMove => Parts.Typing.MayType;
    public void PlayTypedMove(string text) => Parts.Typing.Play(text);

    public bool CanTakeBack => Parts.Takeback.Possible;

    public MatchEnd? End => Parts.Ending.End;
    public EndGameType EndGameType => Parts.Ending.EndGameType;
    public void ShowPopupGameEnd(EndGameType endGameType, PieceColor activeColor) => Parts.Ending.ShowPopup(endGameType, activeColor);
    public PopupGameEnd? OpenGameEnd => Parts.Popups.GameEnd;
    public PopupChoice? OpenChoice => Parts.Popups.Choice;

    public void Pause()
    {
        PopupGamePause.Offer(ANALYSIS_BOARD_ACTION, CanOpenAnalysis);
        Parts.Exits.Pause(CanTakeBack);
    }
    public void RestartGame() => Parts.Exits.Restart();
    public void ExitGame() => Parts.Exits.Exit();
    public void OnEscape() => Parts.Desk.OnEscape();
    public void OnAction(string action) => Parts.Desk.OnAction(action);
    public void AskResign() => Parts.Desk.AskResign();
    public void ReplaceGameAfterAsking(Action replace, bool fromFile = false) => Parts.Desk.ReplaceGameAfterAsking(replace, fromFile);

    public void LoadBannerAd() => Parts.Ads.LoadBanner();
    public void LoadInsAd() => MatchAds.LoadInterstitial();
    public void ShowInsAd(Action onAdClosed) => MatchAds.ShowInterstitial(onAdClosed);

    public void ShowNotice(string text) => Parts.Notices.Show(text);
    public void ShowNotice(string text, float seconds) => Parts.Notices.Show(text, seconds);
    public string GamePgn() => Parts.Export.GamePgn();

    public bool ViewingOpenedGame => Parts.Opened.Viewing;

    public bool Analysing => Parts.Analysis.IsOpen;
    public bool CanOpenAnalysis => Parts.Analysis.CanOpen;
    public void OpenAnalysis() => Parts.Analysis.Open();
    public string ShownFen => Parts.Opened.ShownFen;

    // The side panel's view of the game.

    public MatchPanelView View => Parts.View;
    public void Changed() => Parts.Panel.Changed();
    public PieceColor BottomColor => Layout.BottomColor;
    public int ShownPly => Parts.Review.ShownPly;
    public bool Reviewing => Parts.Review.Reviewing;
    public string? Result => Parts.Ending.Result;

    public string PlayerName(PieceColor color) =>
        (Opened?.IsUnchanged(boardManager.Record) == true ? Opened.PlayerName(color) : null)
        ?? GameInterface.PlayerText(color, GetPlayerType(color), GameData);
}
