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

    /// <summary>Turns the board (the flip button and F).</summary>
    public void FlipBoard()
    {
        Layout.SetBottomColor(Opposite(Layout.BottomColor));
        Changed();
    }

    // --- the side panel's view --------------------------------------------------------------------

    public int Version => viewVersion;

    public void Changed() => viewVersion++;

    public PieceColor BottomColor => Layout.BottomColor;

    public string PlayerName(PieceColor color) => GameInterface.PlayerText(color, GetPlayerType(color), GameData);

    public IReadOnlyList<string> MovesSan => Array.Empty<string>();
    public int ShownPly => MovesSan.Count;
    public bool Reviewing => false;
    public string? Result => null;
    public Board ShownBoard => boardManager.Board;

    // --- resign -----------------------------------------------------------------------------------

    /// <summary>The side that resigns: the human against the computer, else the side to move.</summary>
    public PieceColor ResigningColor => VsComputer ? playerColor : boardManager.ActiveColor;

    public bool CanResign => gameState != GameStateEnum.FINISHED && openChoice == null;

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
            case "BtnFlip": FlipBoard(); break;
            case "BtnResign": AskResign(); break;
            case "BtnNewGame": AskNewGame(); break;
            case "BtnPanelPause": Pause(); break;
        }
    }

    // Keys of the desk; none while a popup is open (Esc is the controller's own).
    private void HandleDeskKeys()
    {
        if (PopupGamePause.IsOpen || openChoice != null || openGameEnd != null) return;
        bool control = Input.KeyDown(Key.LeftControl) || Input.KeyDown(Key.RightControl);
        if (Input.KeyPressed(Key.F) && !control) FlipBoard();
    }
}
