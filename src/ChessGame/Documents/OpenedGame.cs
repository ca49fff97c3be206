using Chess.Core.Model;
using Data;

// A game opened from a PGN file or the clipboard, as it was read: its tags, variations and comments. While
// the match's record is that game (or a part of it taken back) the player is only looking at it: nothing
// is saved, and copies and saves give the text as read. A move of the player's own makes it their game.
public sealed class OpenedGame
{
    private readonly string[] moves;
    private readonly string[] mainLine;

    public OpenedGame(PgnTree tree, GameRecord record, string? fileName = null)
    {
        Tree = tree;
        FileName = fileName;
        moves = record.Moves.Select(m => m.Uci).ToArray();
        mainLine = tree.MainLine.Moves.Select(m => m.Uci).ToArray();
    }

    // The tree's main line is still the one it was opened with (an analysis may promote another).
    public bool MainLineIs(PgnTree tree) => tree.MainLine.Moves.Select(m => m.Uci).SequenceEqual(mainLine);

    public PgnTree Tree { get; }

    // The file it came from (for the window's title), or null.
    public string? FileName { get; }

    // The record holds no move the opened game does not.
    public bool IsUnchanged(GameRecord record)
    {
        var played = record.Moves;
        if (played.Count > moves.Length) return false;
        for (int i = 0; i < played.Count; i++)
            if (played[i].Uci != moves[i]) return false;
        return true;
    }

    // "Paul Morphy · 2690" from the tags; null when the game does not name the player.
    public string? PlayerName(PieceColor color)
    {
        string? name = Known(Tree.Tags[color == PieceColor.White ? PgnTags.WHITE : PgnTags.BLACK]);
        if (name == null) return null;
        string? elo = Known(Tree.Tags[color == PieceColor.White ? "WhiteElo" : "BlackElo"]);
        return elo == null ? name : name + " · " + elo;
    }

    private static string? Known(string? tag) => string.IsNullOrWhiteSpace(tag) || tag is "?" or "-" ? null : tag.Trim();
}
