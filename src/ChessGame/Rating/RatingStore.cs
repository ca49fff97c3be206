using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Data;
using Platform;

/// <summary>
/// The player's rating history in "rating.json" in the data folder, beside the preferences. Saved
/// atomically after every rated game; a file that cannot be read is set aside and the rating starts anew.
/// </summary>
public sealed class RatingStore
{
    public const string FILE = "rating.json";
    private const int MAX_ATTEMPTS = 200;

    public const string SET_ASIDE_MARK = ".corrupt-";

    private readonly Action<LogLevel, string> log;

    public RatingStore(string folder, Action<LogLevel, string>? log = null)
    {
        // Made absolute once, so a later change of the working directory does not move the file.
        FilePath = Path.Combine(Path.GetFullPath(folder), FILE);
        this.log = log ?? ((_, _) => { });
    }

    /// <summary>The store of the running host: its data folder (--data-dir moves it).</summary>
    public static RatingStore ForCurrentHost()
    {
        var host = Host.RequireCurrent();
        return new RatingStore(host.Folders.DataDir, host.Log.Write);
    }

    public string FilePath { get; }

    public PlayerRating Load() => Load(out _);

    // The rating, and the version of the file it came from.
    private PlayerRating Load(out FileStamp stamp)
    {
        stamp = FileStamp.None;
        if (!Path.Exists(FilePath)) return new PlayerRating();
        try
        {
            stamp = SafeFile.Stamp(FilePath);
            string text;
            using (var reader = new StreamReader(SafeFile.OpenRead(FilePath))) text = reader.ReadToEnd();
            var games = (JsonNode.Parse(text)?["games"] as JsonArray ?? throw new JsonException("no list of games"))
                .Select(Game).ToList();
            return new PlayerRating(games);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            UnreadableFile.SetAside(FilePath, SET_ASIDE_MARK, "Rating file", $"could not be read ({e.Message})", "the rating starts anew", log);
            stamp = FileStamp.None;
            return new PlayerRating();
        }
    }

    /// <summary>Adds a finished game against the computer and saves; the new rating.</summary>
    public RatedGame Record(ComputerLevel level, double score, int? measuredElo = null)
    {
        // Another game's rating saved meanwhile is read again and this game added to it; a busy moment
        // is waited out a little at random, so two games writing at once do not keep colliding.
        for (int attempt = 0; ; attempt++)
        {
            var rating = Load(out var stamp);
            var game = rating.Add(level, score, measuredElo);
            var written = Write(rating, stamp);
            if (written == false && attempt < MAX_ATTEMPTS)
            {
                Thread.Sleep(Random.Shared.Next(1, 10));
                continue;
            }
            if (written == false) log(LogLevel.Error, $"Rating not saved to {FilePath}: the file kept changing");
            Logged(game, score, level, rating);
            return game;
        }
    }

    private void Logged(RatedGame game, double score, ComputerLevel level, PlayerRating rating) =>
        log(LogLevel.Info, string.Create(CultureInfo.InvariantCulture,
            $"Rating {game.Rating:0} ± {game.Deviation:0} after a score of {score} against {level} ({game.OpponentRating:0}; {rating.Games} games)"));

    public bool Save(PlayerRating rating) => Write(rating, expected: null) == true;

    // Writes the rating, over the version seen when one is given: true when written, false when the file
    // changed since (nothing written), none when it could not be written (logged).
    private bool? Write(PlayerRating rating, FileStamp? expected)
    {
        var games = new JsonArray(rating.History.Select(g => (JsonNode)new JsonObject
        {
            ["rating"] = Math.Round(g.Rating, 2),
            ["deviation"] = Math.Round(g.Deviation, 2),
            ["level"] = g.Opponent,
            ["opponent"] = Math.Round(g.OpponentRating, 2),
            ["score"] = g.Score,
        }).ToArray());
        var json = new JsonObject { ["games"] = games }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            if (expected is { } seen) return SafeFile.WriteIfUnchanged(FilePath, json, seen, out _);
            SafeFile.WriteAtomically(FilePath, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, $"Rating not saved to {FilePath}: {e.Message}");
            return null;
        }
    }

    // A level's game needs only its name (its strength is today's measurement); a custom one its rating.
    // Files from before custom opponents have no "opponent".
    private static RatedGame Game(JsonNode? node)
    {
        var rating = node?["rating"]?.GetValue<double>() ?? throw new JsonException("a game without its rating");
        var opponent = node["level"]?.GetValue<string>() ?? throw new JsonException("a game without its level");
        var score = node["score"]?.GetValue<double>() ?? throw new JsonException("a game without its score");
        double opponentRating;
        if (Enum.TryParse<ComputerStrength>(opponent, out var level) && Enum.IsDefined(level))
            opponentRating = ComputerLevel.Of(level).MeasuredElo;
        else if (opponent == PlayerRating.CUSTOM)
            opponentRating = node["opponent"]?.GetValue<double>() ?? throw new JsonException("a custom game without its opponent's rating");
        else
            throw new JsonException($"a game against an unknown level \"{opponent}\"");
        if (!double.IsFinite(rating) || score is not (0 or 0.5 or 1) || opponentRating is < ComputerLevel.CUSTOM_MIN / 2 or > ComputerLevel.CUSTOM_MAX)
            throw new JsonException("a game with a value out of range");
        return new RatedGame(opponent, opponentRating, score);
    }
}
