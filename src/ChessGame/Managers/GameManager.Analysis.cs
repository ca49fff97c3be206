using Chess.Core.Model;
using Data;
using Platform;
using Platform.Backend;

// The desk's way into the analysis board and back: from the position the desk shows, on the opened file's
// game as read or on the game of the match as played (whose lines of the player's own are kept with it
// and written into its PGN). Against the computer only once the game is over.
public partial class GameManager
{
    public const string ANALYSIS_BOARD_ACTION = "BtnAnalysisBoard";

    public AnalysisBoard? AnalysisBoard;

    /// <summary>The analysis board opens as soon as the game is set up (the position editor's analysis).</summary>
    public bool OpenAnalysisAtStart;

    // The match's own game with the lines the player made on it; rebuilt on the record at each opening.
    private PgnTree? ownTree;
    // Where the desk was when the analysis opened.
    private bool analysisFromEndPopup;
    private bool analysisOnOpenedGame;

    public bool Analysing => AnalysisBoard?.IsOpen == true;

    /// <summary>The analysis board may open now (a game against the computer only after its end).</summary>
    public bool CanOpenAnalysis =>
        AnalysisBoard != null && !Analysing && !leaving && !(VsComputer && gameState != GameStateEnum.FINISHED)
        && !boardManager.MoveUnderWay && gameState != GameStateEnum.MOVE_PIECE && openChoice == null;

    /// <summary>Opens the analysis board at the position shown; against the computer in play it says why not.</summary>
    public void OpenAnalysis()
    {
        if (AnalysisBoard == null || Analysing) return;
        if (VsComputer && gameState != GameStateEnum.FINISHED)
        {
            Log.Info("Analysis board refused: the game against the computer is still being played");
            ShowNotice(Localization.GetText("notice_analysis_after_game"));
            return;
        }
        if (!CanOpenAnalysis) return;
        CancelPremove();
        ClearSelection();
        analysisFromEndPopup = openGameEnd != null;
        openGameEnd?.Hide();
        analysisOnOpenedGame = ViewingOpenedGame;
        var tree = analysisOnOpenedGame ? Opened!.Tree : OwnTree();
        int ply = ShownPly;
        var at = ply > 0 && ply <= tree.MainLine.Moves.Count ? tree.MainLine.Moves[ply - 1] : null;
        AnalysisBoard.Open(tree, at, fixedMainLine: !analysisOnOpenedGame);
        Changed();
    }

    // The analysis was left: the desk as it was, its end popup again when it came from there. An opened
    // game whose main line the player changed opens again on the new one.
    private void OnAnalysisClosed()
    {
        if (analysisOnOpenedGame && Opened != null && !Opened.MainLineIs(Opened.Tree))
        {
            var tree = Opened.Tree;
            var record = tree.RecordAt(tree.MainLine.Moves.Count > 0 ? tree.MainLine.Moves[^1] : null);
            Log.Info("The opened game's main line changed: it opens again on it");
            DocumentOpening.Ask(tree, record, Opened.FileName);
            Scenes.Load(GameSceneBuilder.SCENE_NAME);
            return;
        }
        if (reviewPly is { } ply)
        {
            var earlier = boardManager.Record.Clone();
            while (earlier.Moves.Count > ply) earlier.TakeBack();
            boardManager.ShowEarlier(earlier);
        }
        else
        {
            boardManager.ShowLive();
        }
        if (analysisFromEndPopup && gameState == GameStateEnum.FINISHED && openGameEnd == null) ShowPopupGameEnd(EndGameType, endColor);
        analysisFromEndPopup = false;
        Changed();
    }

    private void WireAnalysis()
    {
        if (AnalysisBoard == null) return;
        AnalysisBoard.OnClosed += OnAnalysisClosed;
        AnalysisBoard.OnChanged += Changed;
        AnalysisBoard.NoticeRequested += text => ShowNotice(text);
    }

    // Once the game is set up: the analysis board when it was asked for.
    private void OpenAnalysisIfAsked()
    {
        if (!OpenAnalysisAtStart) return;
        OpenAnalysisAtStart = false;
        OpenAnalysis();
    }

    // A new game: the old one's analysis ends and its lines go with it.
    private void ForgetAnalysis()
    {
        AnalysisBoard?.Close();
        ownTree = null;
    }

    // The game of the match as its record stands, with the lines made on it before.
    private PgnTree OwnTree()
    {
        var fresh = Pgn.Read(Pgn.Write(boardManager.Record, new PgnTags()))[0].Tree;
        if (ownTree != null) fresh.CopyVariationsFrom(ownTree);
        return ownTree = fresh;
    }

    // The match's PGN with the player's own lines in it, where there are any.
    private string WithOwnLines(string pgn)
    {
        if (ownTree == null || !ownTree.MainLine.Moves.Exists(m => m.Variations.Count > 0)) return pgn;
        var games = Pgn.Read(pgn);
        if (games.Count != 1 || games[0].Error != null) return pgn;
        var tree = games[0].Tree;
        tree.CopyVariationsFrom(ownTree);
        return Pgn.Write(tree);
    }

    // Keys while the analysis is open: its own, and flipping, copying and saving as on the desk.
    private void HandleAnalysisKeys(bool control)
    {
        if (control)
        {
            if (HandleDocumentKeys()) return;
            if (Input.KeyPressed(Key.C)) CopyPgn();
            else if (Input.KeyPressed(Key.S)) SavePgn();
            return;
        }
        if (Input.KeyPressed(Key.F)) FlipBoard();
        else AnalysisBoard!.HandleKeys();
    }

    private void PlayTypedAnalysisMove(string typed)
    {
        var fault = TypedMove.Resolve(AnalysisBoard!.ShownRecord, typed, out var uci, out var candidates);
        if (fault != TypedMoveFault.None)
        {
            ShowNotice(fault switch
            {
                TypedMoveFault.Ambiguous => Format("typed_ambiguous", typed, string.Join(" / ", candidates)),
                TypedMoveFault.NoPromotionPiece => Format("typed_promotion", typed),
                _ => Format("typed_not_legal", typed),
            });
            return;
        }
        ShowNotice("", 0);
        AnalysisBoard.Play(uci);
    }
}
