using Chess.Core.Model;
using Data;
using Platform;

/// <summary>
/// The desk's way into the analysis board and back: from the position the desk shows, on the opened
/// file's game as read or on the game of the match as played (whose lines of the player's own are kept
/// with it and written into its PGN). Against the computer only once the game is over.
/// </summary>
public sealed class AnalysisEntry(Func<AnalysisBoard?> analysisBoard, BoardManager board, TurnFlow turn, MatchSides sides,
    MatchReview review, PieceSelection selection, Premoves premoves, MatchPopups popups, MatchNotices notices,
    MatchEnding ending, MatchExits exits, OpenedGameView opened, PanelVersion panel, Label? portraitLabel)
{
    public const string ACTION = "BtnAnalysisBoard";

    // The match's own game with the lines the player made on it; rebuilt on the record at each opening.
    private PgnTree? ownTree;
    // Where the desk was when the analysis opened.
    private bool fromEndPopup;
    private bool onOpenedGame;

    public AnalysisBoard? Analysis => analysisBoard();

    public bool IsOpen => Analysis?.IsOpen == true;

    /// <summary>The analysis board may open now (a game against the computer only after its end).</summary>
    public bool CanOpen =>
        Analysis != null && !IsOpen && !exits.Leaving && !(sides.VsComputer && !turn.Finished)
        && !board.MoveUnderWay && turn.State != GameStateEnum.MOVE_PIECE && popups.Choice == null;

    /// <summary>Connects the board's notifications once the scene has made it.</summary>
    public void Wire()
    {
        if (Analysis is not { } analysis) return;
        analysis.OnClosed += OnClosed;
        analysis.OnChanged += panel.Changed;
        analysis.NoticeRequested += notices.Show;
    }

    /// <summary>Opens the analysis board at the position shown; against the computer in play it says why not.</summary>
    public void Open()
    {
        if (Analysis is not { } analysis || IsOpen) return;
        if (sides.VsComputer && !turn.Finished)
        {
            Log.Info("Analysis board refused: the game against the computer is still being played");
            notices.Show(Localization.GetText("notice_analysis_after_game"));
            return;
        }
        if (!CanOpen) return;
        premoves.Cancel();
        selection.Clear();
        fromEndPopup = popups.GameEnd != null;
        popups.GameEnd?.Hide();
        onOpenedGame = opened.Viewing;
        var tree = onOpenedGame ? opened.Game!.Tree : OwnTree();
        int ply = review.ShownPly;
        var at = ply > 0 && ply <= tree.MainLine.Moves.Count ? tree.MainLine.Moves[ply - 1] : null;
        analysis.Open(tree, at, fixedMainLine: !onOpenedGame);
        panel.Changed();
    }

    /// <summary>The analysis the scene was asked to open with (the position editor's).</summary>
    public bool OpenAtStart { get; set; }

    /// <summary>Once the game is set up: the analysis board when it was asked for.</summary>
    public void OpenIfAsked()
    {
        if (!OpenAtStart) return;
        OpenAtStart = false;
        Open();
    }

    /// <summary>A new game: the old one's analysis ends and its lines go with it.</summary>
    public void Forget()
    {
        Analysis?.Close();
        ownTree = null;
    }

    /// <summary>The game ends (a flag falls between two players): the board shows the game again.</summary>
    public void Close() => Analysis?.Close();

    // The analysis was left: the desk as it was, its end popup again when it came from there. An opened
    // game whose main line the player changed opens again on the new one.
    private void OnClosed()
    {
        var game = opened.Game;
        if (onOpenedGame && game != null && !game.MainLineIs(game.Tree))
        {
            var tree = game.Tree;
            var record = tree.RecordAt(tree.MainLine.Moves.Count > 0 ? tree.MainLine.Moves[^1] : null);
            Log.Info("The opened game's main line changed: it opens again on it");
            DocumentOpening.Ask(tree, record, game.FileName);
            Scenes.Load(GameSceneBuilder.SCENE_NAME);
            return;
        }
        if (review.Reviewing)
        {
            var earlier = board.Record.Clone();
            while (earlier.Moves.Count > review.ShownPly) earlier.TakeBack();
            board.ShowEarlier(earlier);
        }
        else
        {
            board.ShowLive();
        }
        if (fromEndPopup && turn.Finished) ending.ShowPopupAgain();
        fromEndPopup = false;
        panel.Changed();
    }

    // The game of the match as its record stands, with the lines made on it before.
    private PgnTree OwnTree()
    {
        var fresh = Pgn.Read(Pgn.Write(board.Record, new PgnTags()))[0].Tree;
        if (ownTree != null) fresh.CopyVariationsFrom(ownTree);
        return ownTree = fresh;
    }

    /// <summary>The match's PGN with the player's own lines in it, where there are any.</summary>
    public string WithOwnLines(string pgn)
    {
        if (ownTree == null || !ownTree.MainLine.Moves.Exists(m => m.Variations.Count > 0)) return pgn;
        var games = Pgn.Read(pgn);
        if (games.Count != 1 || games[0].Error != null) return pgn;
        var tree = games[0].Tree;
        tree.CopyVariationsFrom(ownTree);
        return Pgn.Write(tree);
    }

    /// <summary>The board shown: the analysis board's position while it is open.</summary>
    public Chess.Core.Model.Board ShownBoard => IsOpen ? Analysis!.ShownBoard : review.ShownBoard;

    /// <summary>The review's line above the portrait board gives way to the engine's lines while the analysis is open.</summary>
    public void ShowPortraitLabel()
    {
        if (portraitLabel != null && IsOpen) portraitLabel.Enabled = false;
    }
}
