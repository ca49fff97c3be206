using Chess.Core.Model;
using Platform;

// Keeps the window's title on the match: the side to move and the level while it runs, the result at
// its end; the menu's title comes back when the match scene goes.
public sealed class TitleFollower : Component
{
    public GameManager gameManager = null!;

    // The opened file's name, while the match shows its game.
    public string? FileName;
    private int fileGame = -1;
    // What the title was made of: made again only when that changes, not every frame.
    private (string? File, PieceColor ToMove, MatchEnd? End)? shown;

    protected override void Update()
    {
        // A new game of the scene is no longer the file's.
        if (fileGame < 0) fileGame = gameManager.GameCount;
        else if (fileGame != gameManager.GameCount) FileName = null;
        var now = (FileName, gameManager.boardManager.ActiveColor, gameManager.End);
        if (shown == now) return;
        shown = now;
        App.WindowTitle = Current();
    }

    protected override void OnDestroy() => App.WindowTitle = WindowTitles.GAME;

    private string Current()
    {
        var board = gameManager.boardManager;
        string? level = gameManager.VsComputer
            ? OpponentLevel.DisplayName(OpponentLevel.Of(gameManager.GameData))
            : null;
        string? ending = gameManager.End is { } end ? WindowTitles.Ending(end) : null;
        return WindowTitles.Match(FileName, WindowTitles.ToMove(board.ActiveColor), level, ending);
    }
}
