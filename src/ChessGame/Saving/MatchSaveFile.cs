using System.Globalization;
using Chess.Core.Model;
using Data;

// The save's format: a standard PGN of the game so far, with the tags the match needs to resume it.
// WhiteType and BlackType ("human" or "program") and TimeControl are the standard's own tags; the rest
// are the game's: its level, each side's time left, the clock that ran, the game count and the
// format's version. A finished game goes to games.pgn as the same PGN with its result.
public static class MatchSaveFile
{
    public const int VERSION = 1;

    public const string TAG_VERSION = "SaveVersion";
    public const string TAG_MODE = "Mode";
    public const string TAG_WHITE_TYPE = "WhiteType";
    public const string TAG_BLACK_TYPE = "BlackType";
    public const string TAG_LEVEL = "Level";
    public const string TAG_OPPONENT_RATING = "OpponentRating";
    public const string TAG_WHITE_ELO = "WhiteElo";
    public const string TAG_BLACK_ELO = "BlackElo";
    public const string TAG_ENGINE = "Engine";
    public const string TAG_ANNOTATOR = "Annotator";
    public const string TAG_ENGINE_NAME = "EngineName";
    // Each engine that played, from the half-move it took over at: "0:Toga II 3.0; 24:Stockfish 15.1".
    public const string TAG_ENGINE_PARTS = "EngineParts";
    public const string TAG_TIME_LIMIT = "TimeLimit";
    // Written only when not zero: a save without them has neither.
    public const string TAG_TIME_INCREMENT = "TimeIncrement";
    public const string TAG_TIME_DELAY = "TimeDelay";
    public const string TAG_WHITE_TIME_LEFT = "WhiteTimeLeft";
    public const string TAG_BLACK_TIME_LEFT = "BlackTimeLeft";
    public const string TAG_CLOCK_RUNNING = "ClockRunning";
    public const string TAG_GAME_COUNT = "GameCount";

    /// <summary>No clock the game sets runs longer (the longest control is well within it).</summary>
    public const int MAX_TIME_LIMIT_SECONDS = 10 * 3600;
    /// <summary>Games of one match, and the length of any tag: what a real save stays far below.</summary>
    public const int MAX_GAME_COUNT = 100_000;
    public const int MAX_TAG_LENGTH = 255;

    public const string MODE_COMPUTER = "computer";
    public const string MODE_TWO_PLAYERS = "two-players";
    private const string HUMAN = "human", PROGRAM = "program", NONE = "none", WHITE = "white", BLACK = "black";

    /// <summary>The save of a match in progress.</summary>
    public static string Encode(SavedMatch match) =>
        MatchPgn.Write(match.Record, match.Date, Names(match), MatchTags(match), match.TimeControl, end: null, inProgress: true);

    /// <summary>A finished (or, with no end, abandoned) game for games.pgn.</summary>
    public static string EncodeFinished(SavedMatch match, MatchEnd? end) =>
        MatchPgn.Write(match.Record, match.Date, Names(match), PlayerTags(match), match.TimeControl, end, inProgress: false);

    /// <summary>The game as it stands for an export: finished with its result, else unterminated.</summary>
    public static string EncodeExport(SavedMatch match, MatchEnd? end) =>
        MatchPgn.Write(match.Record, match.Date, Names(match), PlayerTags(match), match.TimeControl, end, inProgress: end == null);

    /// <summary>Reads a save; false with the reason when it cannot be resumed.</summary>
    public static bool TryDecode(string text, out SavedMatch? match, out string reason)
    {
        match = null;
        // A save is written whole, ending with its result: anything else was cut short.
        if (!text.TrimEnd().EndsWith('*')) return Fail("cut short: the game does not end with its result", out reason);
        if (!MatchPgn.TryRead(text, out var record, out var tags, out reason)) return false;
        string Tag(string name) => tags![name] ?? "";
        if (!int.TryParse(Tag(TAG_VERSION), NumberStyles.None, CultureInfo.InvariantCulture, out var version))
        {
            reason = $"no {TAG_VERSION} tag: not a saved game";
            return false;
        }
        if (version > VERSION)
        {
            reason = $"saved by a newer version of the game (format {version}, this one reads {VERSION})";
            return false;
        }
        foreach (var (name, value) in tags!.All)
            if (value.Length > MAX_TAG_LENGTH) return Fail($"the {Excerpt.Of(name)} tag is {value.Length} characters long (at most {MAX_TAG_LENGTH})", out reason);
        if (!IsPgnDate(Tag(PgnTags.DATE)))
            return Fail($"{PgnTags.DATE} \"{Excerpt.Of(Tag(PgnTags.DATE))}\" is not a date like 2026.12.31", out reason);
        var saved = new SavedMatch { Record = record!, Date = Tag(PgnTags.DATE) };
        if (!TryPlayer(Tag(TAG_WHITE_TYPE), out saved.WhitePlayer) || !TryPlayer(Tag(TAG_BLACK_TYPE), out saved.BlackPlayer))
            return Fail($"{TAG_WHITE_TYPE} and {TAG_BLACK_TYPE} must be \"{HUMAN}\" or \"{PROGRAM}\"", out reason);
        if (saved.WhitePlayer == PlayerType.Computer && saved.BlackPlayer == PlayerType.Computer)
            return Fail("both sides played by the computer", out reason);
        if (!Enum.TryParse(Tag(TAG_LEVEL), ignoreCase: false, out saved.Level) || !Enum.IsDefined(saved.Level))
            return Fail($"unknown {TAG_LEVEL} \"{Tag(TAG_LEVEL)}\"", out reason);
        if (tags![TAG_OPPONENT_RATING] is { } rating)
        {
            if (!int.TryParse(rating, NumberStyles.None, CultureInfo.InvariantCulture, out var chosen)
                || chosen is < ComputerLevel.CUSTOM_MIN or > ComputerLevel.CUSTOM_MAX)
                return Fail($"{TAG_OPPONENT_RATING} \"{rating}\" is not a rating from {ComputerLevel.CUSTOM_MIN} to {ComputerLevel.CUSTOM_MAX}", out reason);
            saved.OpponentRating = chosen;
        }
        // Saves from before engines could be chosen played Stockfish.
        saved.Engine = Tag(TAG_ENGINE);
        saved.EngineName = Tag(TAG_ENGINE_NAME) is { Length: > 0 } engineName ? engineName : OpponentEngine.DEFAULT_NAME;
        if (!TryEngineParts(Tag(TAG_ENGINE_PARTS), saved.Record.Moves.Count, out saved.EngineParts))
            return Fail($"{TAG_ENGINE_PARTS} \"{Excerpt.Of(Tag(TAG_ENGINE_PARTS))}\" is not a list of half-moves and engines like \"0:Toga II 3.0; 24:Stockfish 15.1\"", out reason);
        if (!TrySeconds(Tag(TAG_TIME_LIMIT), out saved.TimeLimitSeconds) || saved.TimeLimitSeconds == 0)
            return Fail($"{TAG_TIME_LIMIT} \"{Tag(TAG_TIME_LIMIT)}\" is not a number of seconds", out reason);
        if (saved.TimeLimitSeconds > MAX_TIME_LIMIT_SECONDS)
            return Fail($"{TAG_TIME_LIMIT} {saved.TimeLimitSeconds} is beyond any time control (at most {MAX_TIME_LIMIT_SECONDS} seconds)", out reason);
        if (!TrySeconds(Tag(TAG_WHITE_TIME_LEFT), out saved.WhiteSeconds) || !TrySeconds(Tag(TAG_BLACK_TIME_LEFT), out saved.BlackSeconds))
            return Fail("the time left is not a number of seconds", out reason);
        if (!TryExtra(Tag(TAG_TIME_INCREMENT), TimeControl.MAX_INCREMENT, out saved.IncrementSeconds)
            || !TryExtra(Tag(TAG_TIME_DELAY), TimeControl.MAX_DELAY, out saved.DelaySeconds))
            return Fail($"{TAG_TIME_INCREMENT} and {TAG_TIME_DELAY} must be seconds from 0 to 60", out reason);
        bool limited = saved.TimeLimitSeconds > 0;
        if (limited != (saved.WhiteSeconds >= 0) || limited != (saved.BlackSeconds >= 0)
            || !ClockFits(saved.WhiteSeconds, saved.TimeLimitSeconds, saved.IncrementSeconds, MovesOf(saved.Record, PieceColor.White))
            || !ClockFits(saved.BlackSeconds, saved.TimeLimitSeconds, saved.IncrementSeconds, MovesOf(saved.Record, PieceColor.Black)))
            return Fail("the time left does not fit the time limit", out reason);
        switch (Tag(TAG_CLOCK_RUNNING))
        {
            case WHITE: saved.RunningClock = PieceColor.White; break;
            case BLACK: saved.RunningClock = PieceColor.Black; break;
            case NONE: saved.RunningClock = null; break;
            default: return Fail($"{TAG_CLOCK_RUNNING} must be {WHITE}, {BLACK} or {NONE}", out reason);
        }
        if (!int.TryParse(Tag(TAG_GAME_COUNT), NumberStyles.None, CultureInfo.InvariantCulture, out saved.GameCount)
            || saved.GameCount < 1 || saved.GameCount > MAX_GAME_COUNT)
            return Fail($"{TAG_GAME_COUNT} must be a number from 1 to {MAX_GAME_COUNT}", out reason);
        if (saved.Record.Ending() != null)
            return Fail("the game in it is already over", out reason);
        match = saved;
        reason = "";
        return true;
    }

    /// <summary>The save the menu offers to continue; one that cannot be resumed is moved aside (logged).</summary>
    public static SavedMatch? LoadForMenu(GameSaveStore store)
    {
        var text = store.ReadSave();
        if (text == null) return null;
        if (TryDecode(text, out var match, out var reason)) return match;
        store.SetAside(reason);
        return null;
    }

    private static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }

    private static (string White, string Black) Names(SavedMatch match) =>
        (PlayerName(match.WhitePlayer, match), PlayerName(match.BlackPlayer, match));

    // The engine by its own name with the level, or the rating the player chose: "Toga II 3.0 (Hard)",
    // "Stockfish 15.1 (1650)"; engines that played before it first: "Toga II 3.0, then Stockfish 15.1 (Hard)".
    private static string PlayerName(PlayerType player, SavedMatch match) =>
        player == PlayerType.Computer
            ? string.Concat(match.EngineParts.SkipLast(1).Select(e => e.Name + ", then ")) + match.EngineName
                + " (" + (match.OpponentRating is { } rating ? Number(rating) : match.Level.ToString()) + ")"
            : "Player";

    /// <summary>The tag's text for the engines that played ("" for none).</summary>
    public static string EnginePartsText(IEnumerable<EnginePart> parts) =>
        string.Join("; ", parts.Select(p => Number(p.FromPly) + ":" + p.Name.Replace(';', ',')));

    // Half-moves from 0 up, none beyond the game, in order.
    private static bool TryEngineParts(string text, int plies, out List<EnginePart> parts)
    {
        parts = [];
        if (text.Length == 0) return true;
        foreach (var item in text.Split(';', StringSplitOptions.TrimEntries))
        {
            int colon = item.IndexOf(':');
            if (colon <= 0 || !int.TryParse(item.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var ply)
                || ply > plies || (parts.Count > 0 && ply < parts[^1].FromPly) || item[(colon + 1)..].Trim().Length == 0)
                return false;
            parts.Add(new EnginePart(item[(colon + 1)..].Trim(), ply));
        }
        return true;
    }

    // Against Stockfish, whose levels are measured, the computer's side carries its strength on the
    // references' scale (the standard's Elo tags).
    private static List<(string, string)> PlayerTags(SavedMatch match)
    {
        var tags = new List<(string, string)>
        {
            (TAG_WHITE_TYPE, match.WhitePlayer == PlayerType.Computer ? PROGRAM : HUMAN),
            (TAG_BLACK_TYPE, match.BlackPlayer == PlayerType.Computer ? PROGRAM : HUMAN),
            (TAG_MODE, match.AgainstComputer ? MODE_COMPUTER : MODE_TWO_PLAYERS),
            (TAG_LEVEL, match.Level.ToString()),
        };
        if (match.AgainstComputer)
        {
            tags.Add((TAG_ENGINE, match.Engine));
            tags.Add((TAG_ENGINE_NAME, match.EngineName));
            if (match.EngineParts.Count > 0) tags.Add((TAG_ENGINE_PARTS, EnginePartsText(match.EngineParts)));
            if (match.OpponentRating is { } rating) tags.Add((TAG_OPPONENT_RATING, Number(rating)));
        }
        // Not when another engine played a part: no one strength stands for the side.
        if (match.AgainstComputer && match.EngineParts.Count == 0 && match.EngineName.StartsWith(OpponentEngine.DEFAULT_NAME, StringComparison.Ordinal))
        {
            var elo = Number(match.ComputerLevel.MeasuredElo);
            tags.Add(match.WhitePlayer == PlayerType.Computer ? (TAG_WHITE_ELO, elo) : (TAG_BLACK_ELO, elo));
        }
        if (match.Annotator is { } annotator) tags.Add((TAG_ANNOTATOR, annotator));
        return tags;
    }

    private static List<(string, string)> MatchTags(SavedMatch match)
    {
        var tags = PlayerTags(match);
        tags.Add((TAG_TIME_LIMIT, Number(match.TimeLimitSeconds)));
        if (match.IncrementSeconds > 0) tags.Add((TAG_TIME_INCREMENT, Number(match.IncrementSeconds)));
        if (match.DelaySeconds > 0) tags.Add((TAG_TIME_DELAY, Number(match.DelaySeconds)));
        tags.Add((TAG_WHITE_TIME_LEFT, Number(match.WhiteSeconds)));
        tags.Add((TAG_BLACK_TIME_LEFT, Number(match.BlackSeconds)));
        tags.Add((TAG_CLOCK_RUNNING, match.RunningClock switch { PieceColor.White => WHITE, PieceColor.Black => BLACK, _ => NONE }));
        tags.Add((TAG_GAME_COUNT, Number(match.GameCount)));
        tags.Add((TAG_VERSION, Number(VERSION)));
        return tags;
    }

    /// <summary>
    /// A clock can hold at most the control's base time and the increments its side has earned: one a move
    /// (none without increment).
    /// </summary>
    public static bool ClockFits(int seconds, int baseSeconds, int incrementSeconds, int movesMade) =>
        seconds <= baseSeconds + (long)incrementSeconds * movesMade;

    private static int MovesOf(GameRecord record, PieceColor side) => record.Moves.Count(m => m.Mover == side);

    // "2026.12.31", with "?" for what is not known (PGN's own form).
    private static bool IsPgnDate(string date) =>
        date.Length == 10 && date[4] == '.' && date[7] == '.'
        && date.Where((c, i) => i is not (4 or 7)).All(c => c is (>= '0' and <= '9') or '?');

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool TryPlayer(string text, out PlayerType player)
    {
        player = text == PROGRAM ? PlayerType.Computer : PlayerType.Human;
        return text is HUMAN or PROGRAM;
    }

    // An optional tag's seconds: none is 0.
    private static bool TryExtra(string text, int max, out int seconds)
    {
        seconds = 0;
        return text.Length == 0 || (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seconds) && seconds <= max);
    }

    // Seconds, or -1 for none.
    private static bool TrySeconds(string text, out int seconds) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seconds) && seconds >= -1;
}
