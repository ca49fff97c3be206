using System.Globalization;
using Chess.Core.Model;
using Data;

// The match's games as PGN text, over the game record's writer and reader: the Seven Tag Roster with
// the players, the date, the result and its termination, the opening's ECO, name and variation where
// the data names it, then the match's own tags.
public static class MatchPgn
{
    public const string EVENT = "Casual game";
    // The program that played it, with its version (the VERSION file's).
    public static readonly string SITE = $"{GameVersion.Line} (desktop)";
    public const string TERMINATION_UNTERMINATED = "unterminated";
    public const string TERMINATION_ABANDONED = "abandoned";
    public const string TERMINATION_NORMAL = "normal";
    public const string TERMINATION_TIME = "time forfeit";

    public static string Write(GameRecord record, string date, (string White, string Black) names,
        IEnumerable<(string Name, string Value)> extra, int timeLimitSeconds, MatchEnd? end, bool inProgress) =>
        Write(record, date, names, extra, new TimeControl(timeLimitSeconds), end, inProgress);

    public static string Write(GameRecord record, string date, (string White, string Black) names,
        IEnumerable<(string Name, string Value)> extra, TimeControl control, MatchEnd? end, bool inProgress)
    {
        var tags = new PgnTags
        {
            [PgnTags.EVENT] = EVENT,
            [PgnTags.SITE] = SITE,
            [PgnTags.DATE] = date,
            [PgnTags.ROUND] = "-",
            [PgnTags.WHITE] = names.White,
            [PgnTags.BLACK] = names.Black,
            [PgnTags.RESULT] = end is { } e ? Result(e) : "*",
            [PgnTags.TIME_CONTROL] = control.ToPgn(),
            [PgnTags.TERMINATION] = inProgress ? TERMINATION_UNTERMINATED : end is { } f ? Termination(f) : TERMINATION_ABANDONED,
        };
        foreach (var (name, value) in OpeningNames.Of(record)?.Tags() ?? []) tags[name] = value;
        foreach (var (name, value) in extra) tags[name] = value;
        return Pgn.Write(record, tags);
    }

    /// <summary>The one game of a text, replayed whole; false with the reason otherwise.</summary>
    public static bool TryRead(string text, out GameRecord? record, out PgnTags? tags, out string reason)
    {
        record = null;
        tags = null;
        var games = Pgn.Read(text);
        if (games.Count != 1)
        {
            reason = games.Count == 0 ? "no game in it" : $"{games.Count} games in it, not one";
            return false;
        }
        var game = games[0];
        if (game.Error is { } error)
        {
            reason = error.MoveText is { } move ? $"{error}: {move}" : error.ToString();
            return false;
        }
        record = game.Record;
        tags = game.Tags;
        reason = "";
        return true;
    }

    /// <summary>Today as PGN writes dates.</summary>
    public static string Today() => DateTime.Now.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);

    /// <summary>"1-0", "0-1" or "1/2-1/2": an end with a winner loses for the side it is reported of; the rest are draws.</summary>
    public static string Result(MatchEnd end) =>
        !end.Type.HasWinner() ? "1/2-1/2" : end.Of == PieceColor.White ? "0-1" : "1-0";

    private static string Termination(MatchEnd end) =>
        end.Type is EndGameType.TimeOver or EndGameType.TimeOverDraw ? TERMINATION_TIME : TERMINATION_NORMAL;
}

// How a game ended: the end and the side it was reported of (the mated side, the one whose flag fell,
// or the side to move at a draw).
public readonly record struct MatchEnd(EndGameType Type, PieceColor Of);
