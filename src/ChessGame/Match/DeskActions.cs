using Chess.Core.Model;
using Data;
using KeloCommon;
using Platform;
using Platform.Backend;

/// <summary>
/// The desk's actions (the side panel's and the pause popup's buttons) and keys, and the questions
/// they ask: take back, flip, resign, new game, PGN and documents.
/// </summary>
public sealed class DeskActions(GameManager match, TurnFlow turn, MatchSides sides, MatchReview review,
    MatchPopups popups, MatchExits exits, OpenedGameView opened, PgnExport export, AnalysisEntry analysis)
{
    public const string OPEN_ACTION = "BtnOpenPgn";
    public const string EDITOR_ACTION = "BtnEditor";

    /// <summary>A side panel or pause popup button, by its name.</summary>
    public void OnAction(string action)
    {
        // The pause popup's actions leave the pause first, except copying and saving.
        if (popups.Pause.IsOpen && action is not ("BtnCopyPgn" or "BtnSavePgn")) exits.Resume();
        switch (action)
        {
            case "BtnTakeback": match.TakeBack(); break;
            case "BtnCopyPgn": export.Copy(); break;
            case "BtnSavePgn": if (match.Documents != null) match.Documents.Save(); else export.Save(); break;
            case OPEN_ACTION: match.Documents?.ChooseFileToOpen(); break;
            case EDITOR_ACTION: PositionEditor.Show(opened.ShownFen); break;
            case AnalysisEntry.ACTION: analysis.Open(); break;
            case "BtnFlip": sides.Flip(); break;
            case "BtnResign": AskResign(); break;
            case "BtnNewGame": AskNewGame(); break;
            case "BtnPanelPause": match.Pause(); break;
        }
    }

    // Esc (MatchKeys): the pause popup opens or closes; the end popup stays as it is, and an open
    // question takes Esc as its own answer.
    public void OnEscape()
    {
        // Under an ad or a form the key is not the match's; a match being left takes no more pauses.
        if (popups.Choice != null || ListPicker.HasKeys || MatchAds.Covering || exits.Leaving) return;
        // A premove waiting is what Esc takes back first.
        if (match.CancelPremove()) return;
        if (analysis.IsOpen && !popups.Pause.IsOpen)
        {
            analysis.Close();
            return;
        }
        if (popups.Pause.IsOpen) exits.Resume();
        else if (popups.GameEnd == null) match.Pause();
    }

    // Keys of the desk; none while a popup is open (Esc is the controller's own). A press on the
    // board in review returns to the game.
    public void HandleKeys()
    {
        review.ShowPortraitLabel();
        analysis.ShowPortraitLabel();
        // A quick chord may come whole within one frame: Control pressed and let go with the key.
        bool control = Input.KeyDown(Key.LeftControl) || Input.KeyDown(Key.RightControl)
            || Input.KeyPressed(Key.LeftControl) || Input.KeyPressed(Key.RightControl);
        // Over the end popup the finished game can still be copied and saved.
        if (control && popups.GameEnd != null && !popups.Pause.IsOpen && popups.Choice == null)
        {
            if (Input.KeyPressed(Key.C)) export.Copy();
            else if (Input.KeyPressed(Key.S)) export.Save();
            return;
        }
        // L over the end popup: the analysis board on the final position.
        if (popups.GameEnd != null && !control && Input.KeyPressed(Key.L) && !popups.Pause.IsOpen && popups.Choice == null) analysis.Open();
        if (popups.AnyOpen || ListPicker.HasKeys) return;
        if (analysis.IsOpen)
        {
            HandleAnalysisKeys(control);
            return;
        }
        if (review.Reviewing && Input.PointerPressed && !Interface.IsPointerBlocked && opened.PlayOnFromReview()) return;
        if (review.Reviewing && !turn.Finished && Input.PointerPressed && !Interface.IsPointerBlocked) review.End();
        if (control)
        {
            if (HandleDocumentKeys()) return;
            if (Input.KeyPressed(Key.Z)) match.TakeBack();
            else if (Input.KeyPressed(Key.C)) export.Copy();
            else if (Input.KeyPressed(Key.S)) export.Save();
            return;
        }
        if (Input.KeyPressed(Key.F)) sides.Flip();
        // Not over the promotion choice: the move is half made.
        else if (Input.KeyPressed(Key.N) && !MatchPopups.PromotionOpen) AskNewGame();
        else if (Input.KeyPressed(Key.Left)) review.Step(-1);
        else if (Input.KeyPressed(Key.Right)) review.Step(1);
        else if (Input.KeyPressed(Key.Home)) review.Show(0);
        else if (Input.KeyPressed(Key.End)) review.Show(match.boardManager.Record.Moves.Count);
        else if (Input.KeyPressed(Key.L)) analysis.Open();
    }

    // Keys while the analysis board is open: its own, and flipping, copying and saving as on the desk.
    private void HandleAnalysisKeys(bool control)
    {
        if (control)
        {
            if (HandleDocumentKeys()) return;
            if (Input.KeyPressed(Key.C)) export.Copy();
            else if (Input.KeyPressed(Key.S)) export.Save();
            return;
        }
        if (Input.KeyPressed(Key.F)) sides.Flip();
        else analysis.Analysis!.HandleKeys();
    }

    // Ctrl+O open, Ctrl+S save, Ctrl+Shift+S save as, Ctrl+Shift+C copy the FEN, Ctrl+V paste; true when taken.
    private bool HandleDocumentKeys()
    {
        var documents = match.Documents;
        if (documents == null) return false;
        bool shift = Input.Shift;
        if (Input.KeyPressed(Key.O)) documents.ChooseFileToOpen();
        else if (Input.KeyPressed(Key.S) && shift) documents.SaveAs();
        else if (Input.KeyPressed(Key.S)) documents.Save();
        else if (Input.KeyPressed(Key.C) && shift) documents.CopyFen();
        else if (Input.KeyPressed(Key.V)) documents.Paste();
        else if (Input.KeyPressed(Key.E)) PositionEditor.Show(opened.ShownFen);
        else return false;
        return true;
    }

    public bool CanResign => !turn.Finished && popups.Choice == null;

    /// <summary>The side that resigns: the human against the computer, else the side to move.</summary>
    public PieceColor ResigningColor => sides.VsComputer ? sides.PlayerColor : match.boardManager.ActiveColor;

    /// <summary>Asks once; the answer "Resign" ends the game as a win for the other side.</summary>
    public void AskResign()
    {
        if (!CanResign) return;
        popups.Ask(match.ResignTemplate, choice =>
        {
            if (choice == GameInterface.CHOICE_RESIGN && !turn.Finished)
                match.OnGameEnd(EndGameType.Resignation, ResigningColor);
        });
    }

    /// <summary>Against the computer it asks for the colour first; two players start at once.</summary>
    public void AskNewGame()
    {
        if (popups.Choice != null) return;
        if (!sides.VsComputer)
        {
            // Two players: a finished game restarts at once, one under way only after asking.
            if (turn.Finished) exits.Restart();
            else popups.Ask(match.NewGameConfirmTemplate, choice => { if (choice == 0) exits.Restart(); });
            return;
        }
        popups.Ask(match.NewGameTemplate, choice =>
        {
            PieceColor? colour = choice switch
            {
                GameInterface.CHOICE_WHITE => PieceColor.White,
                GameInterface.CHOICE_BLACK => PieceColor.Black,
                GameInterface.CHOICE_RANDOM => Rng.Range(0, 2) == 0 ? PieceColor.White : PieceColor.Black,
                _ => null,
            };
            if (colour == null) return;
            StartNewGameAs(colour.Value);
        });
    }

    /// <summary>A new game in which the human plays the given colour (against the computer).</summary>
    public void StartNewGameAs(PieceColor colour)
    {
        sides.ChooseNext(colour);
        exits.Restart();
    }

    /// <summary>Runs `replace` at once, or after the player agrees when it would replace a game in progress
    /// (which is saved first, so Continue still has it); a file's game asks whether to open the new file.</summary>
    public void ReplaceGameAfterAsking(Action replace, bool fromFile)
    {
        bool inProgress = !opened.Viewing && match.boardManager.Record.Moves.Count > 0 && !turn.Finished;
        if (!inProgress)
        {
            replace();
            return;
        }
        if (popups.Choice != null) return;
        popups.Ask(fromFile ? match.OpenFileConfirmTemplate : match.AbandonTemplate, choice =>
        {
            if (choice != 0) return;
            match.matchSaver?.Save("another game opened");
            replace();
        });
    }
}
