using System.Globalization;
using Chess.Core.Model;
using Data;
using Platform;
using Platform.Backend;

// The match's desk: colours and the board's side, the side panel's view of the game, its actions
// (take back, flip, resign, new game, PGN) and the keys for them.
public partial class GameManager : IMatchView
{
    public MatchLayout Layout = null!;
    public SidePanel? SidePanel;
    public Template ResignTemplate = null!;
    public Template NewGameTemplate = null!;
    public Template NewGameConfirmTemplate = null!;
    public Template OpenFileConfirmTemplate = null!;

    // The colour the human plays against the computer; the next game's unless a choice sets it.
    private PieceColor playerColor = PieceColor.White;
    private PieceColor? nextPlayerColor;
    private int viewVersion;
    private PopupChoice? openChoice;

    /// <summary>One side is the computer (the game against it, not a computer playing itself).</summary>
    public bool VsComputer => (GameData.WhitePlayer == PlayerType.Computer) != (GameData.BlackPlayer == PlayerType.Computer);

    /// <summary>The human's colour against the computer; White in a two-player game.</summary>
    public PieceColor PlayerColor => VsComputer ? playerColor : PieceColor.White;

    public PopupChoice? OpenChoice => openChoice;

    // --- colours ----------------------------------------------------------------------------------

    // White always moves first. Against the computer the players take the colours of this game and
    // the board turns so the human's is at the bottom.
    private void SetUpColours()
    {
        reviewPly = null;
        reviewBoard = null;
        if (GameCount == 0)
            playerColor = GameData.WhitePlayer == PlayerType.Human || !VsComputer ? PieceColor.White : PieceColor.Black;
        else if (nextPlayerColor is { } chosen)
            playerColor = chosen;
        else
            playerColor = Opposite(playerColor);
        nextPlayerColor = null;
        if (VsComputer)
        {
            WhitePlayer = playerColor == PieceColor.White ? PlayerType.Human : PlayerType.Computer;
            BlackPlayer = playerColor == PieceColor.White ? PlayerType.Computer : PlayerType.Human;
            Layout.SetBottomColor(playerColor);
        }
        Changed();
    }

    public static PieceColor Opposite(PieceColor color) => color == PieceColor.White ? PieceColor.Black : PieceColor.White;

    // Between two players the board may turn to the side to move after each move (a preference).
    public bool AutoFlip { get; set; }

    private void TurnToSideToMove()
    {
        if (!AutoFlip || VsComputer || gameState == GameStateEnum.FINISHED || Layout.BottomColor == boardManager.ActiveColor) return;
        Layout.SetBottomColor(boardManager.ActiveColor);
        Changed();
    }

    /// <summary>Turns the board (the flip button and F).</summary>
    public void FlipBoard()
    {
        Layout.SetBottomColor(Opposite(Layout.BottomColor));
        Changed();
    }

    // --- the side panel's view --------------------------------------------------------------------

    public int Version => viewVersion * 1024 + boardManager.Record.Moves.Count;

    public void Changed() => viewVersion++;

    public PieceColor BottomColor => Layout.BottomColor;

    public string PlayerName(PieceColor color) =>
        OpenedPlayerName(color) ?? GameInterface.PlayerText(color, GetPlayerType(color), GameData);

    public IReadOnlyList<string> MovesSan
    {
        get
        {
            var moves = boardManager.Record.Moves;
            if (sanFor != boardManager.Record || san.Count != moves.Count)
            {
                sanFor = boardManager.Record;
                san.Clear();
                foreach (var m in moves) san.Add(m.San);
            }
            return san;
        }
    }

    private readonly List<string> san = new();
    private GameRecord? sanFor;

    public int FirstMoveNumber => FenNumbers().Number;

    public PieceColor FirstMover => FenNumbers().Side;

    // The start position's fullmove number and side to move.
    private (int Number, PieceColor Side) FenNumbers()
    {
        var fields = boardManager.Record.StartFen.Split(' ');
        int number = fields.Length > 5 && int.TryParse(fields[5], out int n) && n > 0 ? n : 1;
        return (number, fields.Length > 1 && fields[1] == "b" ? PieceColor.Black : PieceColor.White);
    }

    public int ShownPly => reviewPly ?? boardManager.Record.Moves.Count;

    public string? Opening => OpeningNames.PanelLine(boardManager.Record);
    public bool Reviewing => reviewPly != null;

    public string? Result => gameState == GameStateEnum.FINISHED ? MatchPgn.Result(new MatchEnd(EndGameType, endColor)) : null;

    public Board ShownBoard => Analysing ? AnalysisBoard!.ShownBoard : reviewBoard ?? boardManager.Board;

    // --- review -----------------------------------------------------------------------------------

    // The half-moves the board shows while reviewing, and that position's board; none when live.
    private int? reviewPly;
    private Board? reviewBoard;
    private PieceColor endColor;

    /// <summary>
    /// Shows the position after the given number of half-moves, read-only, with its last move marked;
    /// the clocks go on. The live position (all moves) ends the review, except after the end of the
    /// game, where "View board" looks at the final position in review.
    /// </summary>
    public void ShowReview(int ply)
    {
        var record = boardManager.Record;
        int count = record.Moves.Count;
        if (count == 0 || boardManager.MoveUnderWay) return;
        ply = Math.Clamp(ply, 0, count);
        bool finished = gameState == GameStateEnum.FINISHED;
        if (ply == count && !finished)
        {
            EndReview();
            return;
        }
        if (reviewPly == null)
        {
            selectedPiece?.SetHighlight(false);
            selectedPiece = null;
            boardManager.MarkSelected(Square.UNKNOWN);
        }
        var earlier = record.Clone();
        while (earlier.Moves.Count > ply) earlier.TakeBack();
        reviewPly = ply;
        reviewBoard = BoardUtils.BoardFromFEN(earlier.Fen);
        boardManager.ShowEarlier(earlier);
        Log.Info($"Review: {ply} of {count}");
        Changed();
    }

    /// <summary>Back to the live position.</summary>
    public void EndReview()
    {
        if (reviewPly == null) return;
        reviewPly = null;
        reviewBoard = null;
        boardManager.ShowLive();
        Log.Info("Review ended");
        Changed();
    }

    private void StepReview(int by) => ShowReview(ShownPly + by);

    // A move of the side panel's list or graph: that position, unless a popup has the say.
    private void OnMoveListClicked(int ply)
    {
        if (PopupGamePause.IsOpen || openChoice != null || openGameEnd != null || Analysing) return;
        ShowReview(ply);
    }

    private void ShowPortraitReview()
    {
        if (PortraitReview == null) return;
        PortraitReview.Enabled = (Reviewing || Analysing) && !Layout.Landscape;
        if (!PortraitReview.Enabled) return;
        if (Analysing)
        {
            var shown = AnalysisBoard!.Shown;
            var analysis = Localization.GetText("label_analysis");
            PortraitReview.Text = shown == null ? analysis : analysis + " · " + AnalysisBoard.MoveText(shown);
            return;
        }
        int ply = ShownPly;
        var review = Localization.GetText("label_review");
        PortraitReview.Text = ply == 0 ? review : review + " · " + MoveLabel(ply);
    }

    // "13. Rxd7" for White's half-move, "13… Rxd7" for Black's.
    private string MoveLabel(int ply)
    {
        var move = boardManager.Record.Moves[ply - 1];
        return move.MoveNumber + (move.Mover == PieceColor.White ? ". " : "… ") + move.San;
    }

    // --- take back --------------------------------------------------------------------------------

    /// <summary>
    /// Offered while the game goes on, once the player has a move to take back and no move is under
    /// way; not at the first move and not after the end.
    /// </summary>
    public bool CanTakeBack
    {
        get
        {
            if (gameState == GameStateEnum.FINISHED || boardManager.MoveUnderWay || gameState == GameStateEnum.MOVE_PIECE || Analysing) return false;
            if (openChoice != null || openGameEnd != null || discardBestMove) return false;
            var moves = boardManager.Record.Moves;
            if (!VsComputer) return moves.Count > 0;
            foreach (var m in moves)
                if (m.Mover == playerColor) return true;
            return false;
        }
    }

    // Set from a takeback until the engine has the taken-back position: a search it was running
    // still reports its move, which belongs to the position that is gone.
    private bool discardBestMove;

    /// <summary>
    /// Against the computer: its reply and the player's move (a search under way is stopped and its
    /// move discarded); two players: one half-move. Board, record, clocks, marks and the engine follow.
    /// </summary>
    public void TakeBack()
    {
        if (!CanTakeBack)
        {
            Log.Info("No take back now");
            return;
        }
        EndReview();
        CancelPremove();
        var record = boardManager.Record;
        int plies = VsComputer && boardManager.ActiveColor == playerColor ? 2 : 1;
        plies = Math.Min(plies, record.Moves.Count);
        StopCoroutine(GameLoop);
        GameLoop = null;
        gameState = GameStateEnum.IGNORE_UPDATE;
        discardBestMove = true;
        selectedPiece?.SetHighlight(false);
        selectedPiece = null;
        boardManager.MarkSelected(Square.UNKNOWN);
        boardManager.ClearMoveHighlights();
        for (int i = 0; i < plies; i++) record.TakeBack();
        RestoreClocks(record);
        Log.Info($"Take back: {plies} half-moves");
        boardManager.ResumeGame(record);
        // Without an engine (two players may play without one) the game goes on from the record alone.
        if (!BoardManager.EngineCanAnswer) OnNewGame();
        Changed();
        TurnToSideToMove();
    }

    // Each side's time as it was at its last move still in the record; its starting time before that.
    private void RestoreClocks(GameRecord record)
    {
        if (GameData.TimeLimitSeconds <= 0) return;
        var left = new[] { GameData.TimeLimitSeconds, GameData.TimeLimitSeconds };
        foreach (var m in record.Moves)
            if (m.Clock is { } clock) left[(int)m.Mover] = (int)Math.Round(clock.TotalSeconds);
        clocks.NewGame(record.SideToMove);
        TimeCounters[0].SetTime(left[0]);
        TimeCounters[1].SetTime(left[1]);
        if (record.Moves.Count > 0) clocks.Start(record.SideToMove);
    }

    // --- PGN --------------------------------------------------------------------------------------

    /// <summary>The game as PGN: with its result once over, else unterminated.</summary>
    public string GamePgn()
    {
        if (ViewingOpenedGame) return Pgn.Write(Opened!.Tree);
        var match = matchSaver?.Snapshot();
        MatchEnd? end = gameState == GameStateEnum.FINISHED ? new MatchEnd(EndGameType, endColor) : null;
        if (match != null) return WithOwnLines(MatchSaveFile.EncodeExport(match, end));
        return WithOwnLines(MatchPgn.Write(boardManager.Record, MatchPgn.Today(), ("Player", "Player"), [], GameData.TimeControl, end, inProgress: end == null));
    }

    public void CopyPgn()
    {
        bool copied = Clipboard.SetText(GamePgn());
        ShowNotice(Localization.GetText(copied ? "notice_pgn_copied" : "notice_no_clipboard"));
        Log.Info(copied ? "PGN copied to the clipboard" : "No clipboard for the PGN");
    }

    /// <summary>Writes the game to the data folder's exports/, under a name with the date and time, and shows it.</summary>
    public string? SavePgn()
    {
        try
        {
            var folder = App.Folders.DataSubfolder("exports");
            var name = "game-" + DateTime.Now.ToString("yyyy-MM-dd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".pgn";
            var path = Path.Combine(folder, name);
            SafeFile.WriteAtomically(path, GamePgn());
            Log.Info("PGN saved: " + path);
            ShowNotice(string.Format(CultureInfo.InvariantCulture, Localization.GetText("notice_pgn_saved"), "exports/" + name));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("PGN not saved: " + e.Message);
            ShowNotice(string.Format(CultureInfo.InvariantCulture, Localization.GetText("notice_pgn_not_saved"), e.Message));
            return null;
        }
    }

    public Label? PortraitNotice;
    private float portraitNoticeUntil;
    /// <summary>"Review" and the move shown, above the portrait board while reviewing.</summary>
    public Label? PortraitReview;

    private const float NOTICE_SECONDS = 4f;

    /// <summary>A short notice: in the side panel, or in portrait on the line under the board for a few seconds.</summary>
    public void ShowNotice(string text) => ShowNotice(text, NOTICE_SECONDS);

    /// <summary>A notice for so many seconds; none (0) takes the one shown away.</summary>
    public void ShowNotice(string text, float seconds)
    {
        if (Layout.Landscape && SidePanel != null)
        {
            SidePanel.ShowNotice(text, seconds);
            return;
        }
        if (PortraitNotice == null) return;
        PortraitNotice.Text = text;
        PortraitNotice.Enabled = seconds > 0;
        portraitNoticeUntil = (float)Time.UnscaledTime + seconds;
        // A still window sleeps: wake it to take the notice away.
        if (seconds > 0) Host.RequireCurrent().WakeIn(seconds);
    }

    // --- resign -----------------------------------------------------------------------------------

    /// <summary>The side that resigns: the human against the computer, else the side to move.</summary>
    public PieceColor ResigningColor => VsComputer ? playerColor : boardManager.ActiveColor;

    public bool CanResign => gameState != GameStateEnum.FINISHED && openChoice == null;

    // The end is told of this side (mated, out of time, resigned, or to move at a draw).
    private void NoteEnd(PieceColor activeColor)
    {
        endColor = activeColor;
        Changed();
    }

    /// <summary>Asks once; the answer "Resign" ends the game as a win for the other side.</summary>
    public void AskResign()
    {
        if (!CanResign) return;
        ShowChoice(ResignTemplate, choice =>
        {
            if (choice == GameInterface.CHOICE_RESIGN && gameState != GameStateEnum.FINISHED)
                OnGameEnd(EndGameType.Resignation, ResigningColor);
        });
    }

    // --- new game ---------------------------------------------------------------------------------

    /// <summary>Against the computer it asks for the colour first; two players start at once.</summary>
    public void AskNewGame()
    {
        if (openChoice != null) return;
        if (!VsComputer)
        {
            // Two players: a finished game restarts at once, one under way only after asking.
            if (gameState == GameStateEnum.FINISHED) RestartGame();
            else ShowChoice(NewGameConfirmTemplate, choice => { if (choice == 0) RestartGame(); });
            return;
        }
        ShowChoice(NewGameTemplate, choice =>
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
        nextPlayerColor = colour;
        RestartGame();
    }

    private void ShowChoice(Template template, Action<int> onChoice)
    {
        var popup = Instantiate(template, PopupsParent).GetComponent<PopupChoice>()!;
        openChoice = popup;
        popup.OnChoice += onChoice;
        popup.OnPopupHideListener += () =>
        {
            if (openChoice == popup) openChoice = null;
            Destroy(popup.GameObject);
        };
        popup.Show();
    }

    // --- actions and keys -------------------------------------------------------------------------

    /// <summary>A side panel or pause popup button, by its name.</summary>
    public void OnAction(string action)
    {
        // The pause popup's actions leave the pause first, except copying and saving.
        if (PopupGamePause.IsOpen && action is not ("BtnCopyPgn" or "BtnSavePgn"))
        {
            UnFreezeTime();
            PopupGamePause.Hide();
        }
        switch (action)
        {
            case "BtnTakeback": TakeBack(); break;
            case "BtnCopyPgn": CopyPgn(); break;
            case "BtnSavePgn": if (Documents != null) Documents.Save(); else SavePgn(); break;
            case OPEN_ACTION: Documents?.ChooseFileToOpen(); break;
            case EDITOR_ACTION: PositionEditor.Show(ShownFen); break;
            case ANALYSIS_BOARD_ACTION: OpenAnalysis(); break;
            case "BtnFlip": FlipBoard(); break;
            case "BtnResign": AskResign(); break;
            case "BtnNewGame": AskNewGame(); break;
            case "BtnPanelPause": Pause(); break;
        }
    }

    // Keys of the desk; none while a popup is open (Esc is the controller's own). A press on the
    // board in review returns to the game.
    private void HandleDeskKeys()
    {
        if (PortraitNotice != null && PortraitNotice.Enabled && Time.UnscaledTime >= portraitNoticeUntil) PortraitNotice.Enabled = false;
        ShowPortraitReview();
        // A quick chord may come whole within one frame: Control pressed and let go with the key.
        bool control = Input.KeyDown(Key.LeftControl) || Input.KeyDown(Key.RightControl)
            || Input.KeyPressed(Key.LeftControl) || Input.KeyPressed(Key.RightControl);
        // Over the end popup the finished game can still be copied and saved.
        if (control && openGameEnd != null && !PopupGamePause.IsOpen && openChoice == null)
        {
            if (Input.KeyPressed(Key.C)) CopyPgn();
            else if (Input.KeyPressed(Key.S)) SavePgn();
            return;
        }
        if (openGameEnd != null && !control && Input.KeyPressed(Key.L) && !PopupGamePause.IsOpen && openChoice == null) OpenAnalysis();
        if (PopupGamePause.IsOpen || openChoice != null || openGameEnd != null || ListPicker.HasKeys) return;
        if (Analysing)
        {
            HandleAnalysisKeys(control);
            return;
        }
        if (Reviewing && Input.PointerPressed && !Interface.IsPointerBlocked && PlayOnFromReview()) return;
        if (Reviewing && gameState != GameStateEnum.FINISHED && Input.PointerPressed && !Interface.IsPointerBlocked) EndReview();
        if (control)
        {
            if (HandleDocumentKeys()) return;
            if (Input.KeyPressed(Key.Z)) TakeBack();
            else if (Input.KeyPressed(Key.C)) CopyPgn();
            else if (Input.KeyPressed(Key.S)) SavePgn();
            return;
        }
        if (Input.KeyPressed(Key.F)) FlipBoard();
        // Not over the promotion choice: the move is half made.
        else if (Input.KeyPressed(Key.N) && GameObject.FindObjectOfType<PopupPromotion>() == null) AskNewGame();
        else if (Input.KeyPressed(Key.Left)) StepReview(-1);
        else if (Input.KeyPressed(Key.Right)) StepReview(1);
        else if (Input.KeyPressed(Key.Home)) ShowReview(0);
        else if (Input.KeyPressed(Key.End)) ShowReview(boardManager.Record.Moves.Count);
        else if (Input.KeyPressed(Key.L)) OpenAnalysis();
    }
}
