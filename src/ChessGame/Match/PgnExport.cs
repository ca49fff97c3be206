using System.Globalization;
using Chess.Core.Model;
using Data;
using Platform;

/// <summary>The game as PGN, to the clipboard or to a file in the data folder's exports/.</summary>
public sealed class PgnExport(GameData data, BoardManager board, MatchEnding ending, OpenedGameView opened,
    MatchNotices notices, MatchSaver? saver, AnalysisEntry analysis)
{
    /// <summary>The game as PGN: with its result once over, else unterminated.</summary>
    public string GamePgn()
    {
        if (opened.Viewing) return Pgn.Write(opened.Game!.Tree);
        var match = saver?.Snapshot();
        var end = ending.PgnEnd;
        // The lines made on the analysis board go with the game.
        if (match != null) return analysis.WithOwnLines(MatchSaveFile.EncodeExport(match, end));
        return analysis.WithOwnLines(MatchPgn.Write(board.Record, MatchPgn.Today(), ("Player", "Player"), [], data.TimeControl, end, inProgress: end == null));
    }

    public void Copy()
    {
        bool copied = Clipboard.SetText(GamePgn());
        notices.Show(Localization.GetText(copied ? "notice_pgn_copied" : "notice_no_clipboard"));
        Log.Info(copied ? "PGN copied to the clipboard" : "No clipboard for the PGN");
    }

    /// <summary>Writes the game to the data folder's exports/, under a name with the date and time, and shows it.</summary>
    public string? Save()
    {
        try
        {
            var folder = App.Folders.DataSubfolder("exports");
            var name = "game-" + DateTime.Now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + ".pgn";
            var path = Path.Combine(folder, name);
            SafeFile.WriteAtomically(path, GamePgn());
            Log.Info("PGN saved: " + path);
            notices.Show(string.Format(CultureInfo.InvariantCulture, Localization.GetText("notice_pgn_saved"), "exports/" + name));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("PGN not saved: " + e.Message);
            notices.Show(string.Format(CultureInfo.InvariantCulture, Localization.GetText("notice_pgn_not_saved"), e.Message));
            return null;
        }
    }
}
