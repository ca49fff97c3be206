using Chess.Core.Model;
using Data;

/// <summary>
/// Who plays which colour and which one the board shows at the bottom. White always moves first;
/// against the computer the human's colour alternates game by game unless a choice sets it, and the
/// board turns so the human's is at the bottom.
/// </summary>
public sealed class MatchSides(GameData data, MatchLayout layout, PanelVersion panel)
{
    // The colour the human plays against the computer; the next game's unless a choice sets it.
    private PieceColor playerColor = PieceColor.White;
    private PieceColor? nextPlayerColor;

    public PlayerType WhitePlayer { get; private set; } = data.WhitePlayer;
    public PlayerType BlackPlayer { get; private set; } = data.BlackPlayer;

    public PlayerType Of(PieceColor color) => color == PieceColor.White ? WhitePlayer : BlackPlayer;

    public bool IsHuman(PieceColor color) => Of(color) == PlayerType.Human;

    public bool IsComputer(PieceColor color) => Of(color) == PlayerType.Computer;

    /// <summary>Either side is the computer (also a computer playing itself).</summary>
    public bool HasComputer => WhitePlayer == PlayerType.Computer || BlackPlayer == PlayerType.Computer;

    /// <summary>One side is the computer (the game against it, not a computer playing itself).</summary>
    public bool VsComputer => (data.WhitePlayer == PlayerType.Computer) != (data.BlackPlayer == PlayerType.Computer);

    /// <summary>The human's colour against the computer; White in a two-player game.</summary>
    public PieceColor PlayerColor => VsComputer ? playerColor : PieceColor.White;

    // Between two players the board may turn to the side to move after each move (a preference).
    public bool AutoFlip { get; set; }

    /// <summary>The colours of a new game, the scene's first (`gameCount` 0) as the settings give them.</summary>
    public void SetUpColours(int gameCount)
    {
        if (gameCount == 0)
            playerColor = data.WhitePlayer == PlayerType.Human || !VsComputer ? PieceColor.White : PieceColor.Black;
        else if (nextPlayerColor is { } chosen)
            playerColor = chosen;
        else
            playerColor = playerColor.Other();
        nextPlayerColor = null;
        if (VsComputer)
        {
            WhitePlayer = playerColor == PieceColor.White ? PlayerType.Human : PlayerType.Computer;
            BlackPlayer = playerColor == PieceColor.White ? PlayerType.Computer : PlayerType.Human;
            layout.SetBottomColor(playerColor);
        }
        panel.Changed();
    }

    /// <summary>A saved game's colours as they were: the human's at the bottom against the computer.</summary>
    public void ResumeColours(SavedMatch saved)
    {
        playerColor = saved.WhitePlayer == PlayerType.Computer ? PieceColor.Black : PieceColor.White;
        if (VsComputer) layout.SetBottomColor(playerColor);
    }

    /// <summary>The human's colour in the next game against the computer.</summary>
    public void ChooseNext(PieceColor colour) => nextPlayerColor = colour;

    /// <summary>Two players with auto-flip: the side to move at the bottom, while the game goes on.</summary>
    public void TurnTo(PieceColor toMove)
    {
        if (!AutoFlip || VsComputer || layout.BottomColor == toMove) return;
        layout.SetBottomColor(toMove);
        panel.Changed();
    }

    public void Flip()
    {
        layout.SetBottomColor(layout.BottomColor.Other());
        panel.Changed();
    }

    public PieceColor BottomColor => layout.BottomColor;
}

/// <summary>Counts the changes the side panel must redraw for beyond the moves.</summary>
public sealed class PanelVersion
{
    public int Value { get; private set; }

    public void Changed() => Value++;
}

public static class PieceColors
{
    public static PieceColor Other(this PieceColor color) => color == PieceColor.White ? PieceColor.Black : PieceColor.White;
}
