/// <summary>
/// The parts of one match, made once from the fields the scene has given the game controller and
/// handed each only the parts it works with.
/// </summary>
public sealed class MatchParts
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this exists before the first part
    /// that takes it. View reads its value from the same object that the review and the ending
    /// report their changes to.
    /// </summary>
    public readonly PanelVersion Panel = new();
    public readonly ExerciseHook Exercises = new();
    public readonly MatchSides Sides;
    public readonly ClockReferee Referee;
    public readonly TurnFlow Turn;
    public readonly PieceSelection Selection;
    public readonly MoveRefusals Refusals;
    public readonly MatchReview Review;
    public readonly Premoves Premoves;
    public readonly BoardTouches Touches;
    public readonly MatchPopups Popups;
    public readonly MatchNotices Notices;
    public readonly TypedMoves Typing;
    public readonly PromotionAsk Promotion;
    public readonly Takeback Takeback;
    public readonly MatchEnding Ending;
    public readonly MatchExits Exits;
    public readonly MatchAds Ads;
    public readonly OpenedGameView Opened;
    public readonly AnalysisEntry Analysis;
    public readonly PgnExport Export;
    public readonly DeskActions Desk;
    public readonly MatchPanelView View;

    /// <param name="match">The scene's controller: its fields, its routines and its public operations.</param>
    /// <param name="newGame">Starts the next game after a restart.</param>
    /// <param name="wireEndPopup">Connects the end popup's buttons.</param>
    public MatchParts(GameManager match, Action newGame, Action<PopupGameEnd> wireEndPopup)
    {
        // The order below matters: a part receives the earlier ones as they are at that moment, so
        // one built too soon would be handed null for a field not yet assigned.
        var board = match.boardManager;
        var data = match.GameData;
        // Read through the match at each call, so a board that is null now or replaced later is
        // still seen correctly; the check below counts null as not analysing.
        Func<AnalysisBoard?> analysisBoard = () => match.AnalysisBoard;
        Func<bool> analysing = () => match.AnalysisBoard?.IsOpen == true;
        Sides = new MatchSides(data, match.Layout, Panel);
        // The referee takes the increment from the time control here, so the game data must be
        // settled by now. It treats counter 0 as White's and counter 1 as Black's.
        Referee = new ClockReferee(match.TimeCounters, data);
        Turn = new TurnFlow(match, board, match.engineBehavior, data, Sides, Referee);
        Selection = new PieceSelection(board);
        Refusals = new MoveRefusals(board, match.moveFeedback);
        Review = new MatchReview(board, Turn, Selection, Panel, match.Layout, match.PortraitReview);
        Premoves = new Premoves(board, Turn, Sides, Selection, Refusals, match.PremoveMarks);
        Touches = new BoardTouches(board, Turn, Sides, Selection, Review, Premoves, Refusals);
        Popups = new MatchPopups(match.PopupGamePause, match.PopupsParent);
        Notices = new MatchNotices(match.Layout, match.SidePanel, match.PortraitNotice);
        Typing = new TypedMoves(board, Turn, Sides, Selection, Review, Premoves, Popups, Notices, analysisBoard);
        Promotion = new PromotionAsk(board, Turn, Sides, Referee, match.PopupPromotionWhiteTemplate, match.PopupPromotionBlackTemplate, match.PopupsParent);
        Takeback = new Takeback(board, Turn, Sides, Selection, Review, Premoves, Referee, Popups, analysing);
        // The templates and the popups' parent have no usable default in the ending, so they are
        // set here, before a game can finish. The saver is passed as it is now: one assigned to
        // the match later would not reach the ending, the exits or the export.
        Ending = new MatchEnding(data, board, Turn, Sides, Referee, Selection, Popups, Panel, match.matchSaver, Exercises)
        {
            GameResultTemplate = match.GameResultTemplate,
            PopupGameEndTemplate = match.PopupGameEndTemplate,
            PopupsParent = match.PopupsParent,
            WireButtons = wireEndPopup,
        };
        // Without this the restart would clear the board and start nothing, since the default
        // action is empty.
        Exits = new MatchExits(board, Turn, Ending, Popups, match.matchSaver) { StartNextGame = newGame };
        Ads = new MatchAds(match);
        Opened = new OpenedGameView(() => match.Opened, board, Review, Popups, Panel, analysing);
        // Shares its portrait label with the review; the desk updates the review's text first and
        // the analysis second.
        Analysis = new AnalysisEntry(analysisBoard, board, Turn, Sides, Review, Selection, Premoves, Popups, Notices, Ending, Exits, Opened, Panel,
            match.PortraitReview);
        Export = new PgnExport(data, board, Ending, Opened, Notices, match.matchSaver, Analysis);
        Desk = new DeskActions(match, Turn, Sides, Review, Popups, Exits, Opened, Export, Analysis);
        // The bottom colour is asked of the layout at each read, so the panel follows a flipped
        // board.
        View = new MatchPanelView(board, Panel, Review, Ending, Opened, Takeback, Desk, Analysis, match.PlayerName, () => match.Layout.BottomColor);
    }
}
