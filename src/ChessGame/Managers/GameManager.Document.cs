using Chess.Core.Model;
using Data;

// The match's game opened from a document: the tree it was read from, its players' names while it is
// only being looked at.
public partial class GameManager
{
    /// <summary>The game opened from a PGN file or the clipboard; null for a game of the player's own.</summary>
    public OpenedGame? Opened;

    /// <summary>The opened game as it was read, nothing played on it: only looked at, never kept as the player's.</summary>
    public bool ViewingOpenedGame => Opened?.IsUnchanged(boardManager.Record) == true;

    private string? OpenedPlayerName(PieceColor color) => ViewingOpenedGame ? Opened!.PlayerName(color) : null;
}
