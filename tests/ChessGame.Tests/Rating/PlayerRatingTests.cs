/*
 * Checks the rating arithmetic against a second, independent calculation and against simulated
 * players, then the file that holds the history, then a real match that writes to it. The
 * arithmetic tests work on a PlayerRating in memory and need no file. The store tests share a
 * temporary folder and compare what is loaded with a PlayerRating fed the same games in the same
 * order, since the rating is a replay of its history. The match tests read the file from the
 * config folder of the game they run.
 */
using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using Platform;

namespace ChessGame.Tests.Rating;

// The player's rating: the Elo update per game, its file, and a finished match updating it.
public sealed class PlayerRatingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets a folder of its own
    /// and no history leaks from one case into the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("rating-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static ComputerLevel Level(ComputerStrength strength) => ComputerLevel.Of(strength);

    // Glicko's step for one game from the start (1200 ± 350) against an opponent of known strength.
    private static (double Rating, double Deviation) FirstGame(double opponent, double score)
    {
        // Turns the Elo scale, where 400 points mean odds of ten to one, into natural logarithms:
        // about 0.00576 per point.
        var q = Math.Log(10) / 400;
        var expected = EloMath.ExpectedScore(PlayerRating.START - opponent);
        // Precisions (one over the variance) add up: what was known before plus what one game
        // tells. The game's share peaks at an expected score of 0.5. There, 1/350² + q²/4 is about
        // 0.0000164, a new deviation of about 247.
        var precision = 1 / (PlayerRating.START_DEVIATION * PlayerRating.START_DEVIATION) + q * q * expected * (1 - expected);
        // The step is the surprise (score minus expectation) scaled by the new variance: a win
        // against an equal opponent gives about 350 × 0.5 = 175 points, a draw none.
        return (PlayerRating.START + q / precision * (score - expected), Math.Sqrt(1 / precision));
    }

    /// <summary>
    /// Win, draw and loss: the rating's step depends on the score, while the deviation narrows by
    /// the same amount for all three.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(0.5)]
    [InlineData(0.0)]
    public void A_first_game_moves_the_rating_by_its_surprise_and_narrows_the_deviation(double score)
    {
        // The level nearest the starting rating: a game against it tells the most.
        var rating = new PlayerRating();
        Assert.Equal((PlayerRating.START, PlayerRating.START_DEVIATION), (rating.Rating, rating.Deviation));
        var game = rating.Add(Level(ComputerStrength.Good), score);
        var (after, deviation) = FirstGame(Level(ComputerStrength.Good).MeasuredElo, score);
        Assert.Equal(after, game.Rating, 6);
        Assert.Equal(deviation, rating.Deviation, 6);
        // A coarse check that doesn't lean on the formula above: one game must narrow the starting
        // 350 clearly, yet leave the rating far from settled.
        Assert.InRange(rating.Deviation, 200, 300);
        Assert.Equal(1, rating.Games);
        Assert.True(rating.Provisional);
        // Against a stronger side even a draw is more than expected.
        Assert.Equal(score > EloMath.ExpectedScore(PlayerRating.START - Level(ComputerStrength.Good).MeasuredElo), game.Rating > PlayerRating.START);
    }

    [Fact]
    public void The_deviation_narrows_with_every_game_to_its_floor_and_the_steps_shrink()
    {
        var rating = new PlayerRating();
        var deviations = new List<double>();
        var steps = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            var before = rating.Rating;
            // Losses and wins alternate, beginning with a loss, so the rating swings around the
            // opponent's strength instead of running away and the step size reflects the deviation
            // alone.
            rating.Add(Level(ComputerStrength.Good), i % 2);
            deviations.Add(rating.Deviation);
            steps.Add(Math.Abs(rating.Rating - before));
        }
        // Pairs each deviation with the one after it. Equal neighbours are allowed, because the
        // value stays put once it has reached the floor.
        Assert.All(deviations.Zip(deviations.Skip(1)), pair => Assert.True(pair.Second <= pair.First));
        // Exact equality: the deviation has to be held at the floor itself, not merely come near
        // it.
        Assert.Equal(PlayerRating.MIN_DEVIATION, deviations[^1]);
        Assert.True(steps[0] > 3 * steps[^1], $"first step {steps[0]:0}, last {steps[^1]:0}");
        Assert.False(rating.Provisional);
    }

    // A player of a true strength plays many games against the levels near it, each won with the
    // chance the Elo model gives: the rating ends near that strength, whatever it started from.
    [Theory]
    [InlineData(900)]
    [InlineData(1500)]
    [InlineData(2100)]
    public void A_simulated_player_is_rated_at_its_true_strength(double strength)
    {
        // The fixed seed makes the run repeatable. One generator serves all 20 runs, so each run
        // sees different results.
        var random = new Random(11);
        var estimates = new List<double>();
        for (var run = 0; run < 20; run++)
        {
            var rating = new PlayerRating();
            for (var game = 0; game < 150; game++)
            {
                // The player picks the level nearest its rating, as "Match my rating" does.
                var opponent = ComputerLevel.ForRating(rating.MatchingOpponent());
                // A draw from 0 to 1 falls below the expected score with just that probability, so
                // a player expected to score 0.75 wins three games in four. There are no drawn
                // games here.
                var score = random.NextDouble() < EloMath.ExpectedScore(strength - opponent.MeasuredElo) ? 1 : 0;
                rating.Add(opponent, score);
            }
            estimates.Add(rating.Rating);
        }
        // The mean of 20 runs is checked, not each run: a single estimate still wobbles after 150
        // games, and averaging leaves mainly a lasting bias to be caught by the 40 points.
        Assert.InRange(estimates.Average(), strength - 40, strength + 40);
    }

    [Fact]
    public void The_first_games_show_a_deviation_that_covers_the_error()
    {
        // After 3 games the estimate's error stays within two deviations in about 95 % of players.
        var random = new Random(5);
        var covered = 0;
        const int players = 400;
        for (var p = 0; p < players; p++)
        {
            // True strengths are spread evenly from 900 to 1500, 300 points to either side of the
            // centre.
            var strength = 1200 + 300 * (random.NextDouble() * 2 - 1);
            var rating = new PlayerRating();
            for (var game = 0; game < 3; game++)
            {
                var opponent = ComputerLevel.ForRating(rating.MatchingOpponent());
                rating.Add(opponent, random.NextDouble() < EloMath.ExpectedScore(strength - opponent.MeasuredElo) ? 1 : 0);
            }
            // The deviation is each player's own after its three games, so this tests whether the
            // stated uncertainty is honest, not whether the rating is close.
            if (Math.Abs(rating.Rating - strength) <= 2 * rating.Deviation) covered++;
        }
        // At least 360 of the 400 must be covered. The bound sits below 95 % to leave room for
        // chance; there is no upper limit, so deviations that are too wide pass here.
        Assert.InRange((double)covered / players, 0.9, 1);
    }

    /// <summary>
    /// The rows fit rounding to the nearest 50 (1213 down to 1200, 1226 up to 1250), then holding
    /// the result within the custom range at both ends.
    /// </summary>
    [Theory]
    [InlineData(1213, 1200)]
    [InlineData(1226, 1250)]
    [InlineData(100, ComputerLevel.CUSTOM_MIN)]
    [InlineData(3300, ComputerLevel.CUSTOM_MAX)]
    public void Matching_the_rating_plays_it_on_the_custom_steps(double rating, int opponent)
    {
        Assert.Equal(opponent, PlayerRating.MatchingOpponent(rating));
        // The overload without an argument must agree with the static one for the rating the
        // player has.
        Assert.Equal(PlayerRating.MatchingOpponent(PlayerRating.START), new PlayerRating().MatchingOpponent());
    }

    /// <summary>
    /// For a decisive end the colour given is the side that lost: mated, out of time or resigning.
    /// Checkmate of Black with the player White is therefore 1. For the drawn ends the player gets
    /// 0.5 whatever the colour.
    /// </summary>
    [Theory]
    [InlineData(EndGameType.Checkmate, PieceColor.Black, PieceColor.White, 1.0)]
    [InlineData(EndGameType.Checkmate, PieceColor.White, PieceColor.White, 0.0)]
    [InlineData(EndGameType.TimeOver, PieceColor.Black, PieceColor.Black, 0.0)]
    [InlineData(EndGameType.Resignation, PieceColor.White, PieceColor.Black, 1.0)]
    [InlineData(EndGameType.Stalemate, PieceColor.White, PieceColor.White, 0.5)]
    [InlineData(EndGameType.TimeOverDraw, PieceColor.White, PieceColor.White, 0.5)]
    [InlineData(EndGameType.ThreefoldRepetition, PieceColor.Black, PieceColor.White, 0.5)]
    public void The_players_score_follows_the_end_and_its_side(EndGameType end, PieceColor of, PieceColor player, double score)
    {
        Assert.Equal(score, PlayerRating.ScoreOf(end, of, player));
    }

    /// <summary>
    /// No file is there at first, which must read as an empty history and not as an error. Each
    /// Record then adds to what is stored, and the games come back in the order they were played.
    /// </summary>
    [Fact]
    public void The_store_keeps_the_history_and_starts_anew_on_a_missing_file()
    {
        var store = new RatingStore(folder);
        Assert.Equal(0, store.Load().Games);
        store.Record(Level(ComputerStrength.Hard), 1);
        store.Record(Level(ComputerStrength.Normal), 0.5);
        store.Record(ComputerLevel.ForRating(1650), 0);
        var loaded = store.Load();
        // A game at a custom strength is kept under one shared name, so its opponent's rating has
        // to be stored too; a named level can be looked up.
        Assert.Equal(["Hard", "Normal", PlayerRating.CUSTOM], loaded.History.Select(g => g.Opponent));
        Assert.Equal([Level(ComputerStrength.Hard).MeasuredElo, Level(ComputerStrength.Normal).MeasuredElo, 1650.0], loaded.History.Select(g => g.OpponentRating));
        Assert.Equal([1.0, 0.5, 0.0], loaded.History.Select(g => g.Score));
        var replayed = new PlayerRating();
        replayed.Add(Level(ComputerStrength.Hard), 1);
        replayed.Add(Level(ComputerStrength.Normal), 0.5);
        replayed.Add(ComputerLevel.ForRating(1650), 0);
        // Rounded to six places, since only the values and not their last bits have to survive the
        // file.
        Assert.Equal(replayed.History.Select(g => Math.Round(g.Rating, 6)), loaded.History.Select(g => Math.Round(g.Rating, 6)));
        Assert.Equal(replayed.Deviation, loaded.Deviation, 6);
    }

    // Games kept before the levels were measured anew: the level's name counts, against its strength
    // of today, and the rating stored beside it is only the record of what was shown then.
    [Fact]
    public void A_kept_history_is_replayed_against_the_levels_measured_strengths()
    {
        var store = new RatingStore(folder);
        // Both stored ratings, and the 1802 given for Expert, must be ignored: the expected
        // history uses only the level names and the scores.
        File.WriteAllText(store.FilePath, """
            {"games": [{"rating": 1228.14, "level": "Good", "score": 1},
                       {"rating": 1300, "level": "Expert", "score": 0.5, "opponent": 1802}]}
            """);
        var loaded = store.Load();
        Assert.Equal([Level(ComputerStrength.Good).MeasuredElo, Level(ComputerStrength.Expert).MeasuredElo], loaded.History.Select(g => g.OpponentRating));
        var replayed = new PlayerRating();
        replayed.Add(Level(ComputerStrength.Good), 1);
        replayed.Add(Level(ComputerStrength.Expert), 0.5);
        Assert.Equal(replayed.Rating, loaded.Rating, 6);
    }

    [Fact]
    public void Two_games_recording_at_once_lose_none_of_each_other_s_games()
    {
        const int EACH = 25;
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            // Each thread has a store of its own, as two running games would, so a lock held
            // inside one instance could not help. If loading, adding and saving were not one step
            // across stores, a later save would drop the other's game.
            var store = new RatingStore(folder);
            for (int g = 0; g < EACH; g++) store.Record(Level(i == 0 ? ComputerStrength.Good : ComputerStrength.Hard), 1);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        var history = new RatingStore(folder).Load().History;
        Assert.Equal(EACH, history.Count(g => g.Opponent == "Good"));
        Assert.Equal(EACH, history.Count(g => g.Opponent == "Hard"));
    }

    /// <summary>
    /// In turn: no JSON, JSON of the wrong shape, an unknown level, a score above 1, no rating, a
    /// custom game without its opponent's rating, and one with a rating out of range. One bad entry
    /// condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"games\": [{\"rating\": 1300, \"level\": \"Legend\", \"score\": 1}]}")]
    [InlineData("{\"games\": [{\"rating\": 1300, \"level\": \"Good\", \"score\": 2}]}")]
    [InlineData("{\"games\": [{\"level\": \"Good\", \"score\": 1}]}")]
    [InlineData("{\"games\": [{\"rating\": 1300, \"level\": \"Custom\", \"score\": 1}]}")]
    [InlineData("{\"games\": [{\"rating\": 1300, \"level\": \"Custom\", \"score\": 1, \"opponent\": 9000}]}")]
    public void A_file_that_cannot_be_read_is_set_aside_and_the_rating_starts_anew(string text)
    {
        var log = new List<(LogLevel Level, string Text)>();
        var store = new RatingStore(folder, (level, line) => log.Add((level, line)));
        File.WriteAllText(store.FilePath, text);

        // Loading is what moves the file, so the checks on the folder must come after it.
        Assert.Equal(PlayerRating.START, store.Load().Rating);
        Assert.False(File.Exists(store.FilePath));
        var aside = Assert.Single(Directory.GetFiles(folder, RatingStore.FILE + RatingStore.SET_ASIDE_MARK + "*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.Contains("set aside"));

        // After the bad file has gone, the same store must go on working and count from one.
        store.Record(Level(ComputerStrength.Good), 1);
        Assert.Equal(1, store.Load().Games);
    }

    /// <summary>
    /// A directory under the file's name would make a later save fail. Load has to move it away
    /// first; only then can Save report success and a real file stand there.
    /// </summary>
    [Fact]
    public void A_directory_in_the_files_place_is_set_aside_too()
    {
        var store = new RatingStore(folder);
        Directory.CreateDirectory(store.FilePath);
        Assert.Equal(0, store.Load().Games);
        Assert.True(store.Save(store.Load()));
        Assert.True(File.Exists(store.FilePath));
    }
}

/// <summary>
/// Plays the end of a real match and looks at the rating file it leaves. The rating is updated by
/// the match itself, so the tests only trigger the end and then load the store.
/// </summary>
public class RatedMatchTests
{
    [Fact]
    public void A_game_against_the_computer_that_ends_updates_the_rating_and_a_two_player_game_does_not()
    {
        using (var run = MatchRun.AgainstComputer(ComputerStrength.Expert))
        {
            // The player's own side resigns, which scores 0 for the player.
            run.Manager.OnGameEnd(EndGameType.Resignation, run.Manager.PlayerColor);
            var store = RatingStoreOf(run);
            var rating = store.Load();
            var game = Assert.Single(rating.History);
            Assert.Equal(("Expert", 0.0), (game.Opponent, game.Score));
            var expected = new PlayerRating();
            expected.Add(ComputerLevel.Of(ComputerStrength.Expert), 0);
            // One decimal is enough to show that the match fed the right level and score into the
            // same calculation.
            Assert.Equal(expected.Rating, game.Rating, 1);
            Assert.True(run.LogHas("Rating "));
        }
        using (var run = MatchRun.TwoPlayers())
        {
            run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.White);
            // The file must not even be created: an empty history written by a two-player game
            // would fail here.
            Assert.False(File.Exists(RatingStoreOf(run).FilePath));
        }
    }

    /// <summary>
    /// Opens the config folder of the running game, so the test reads the very file the match
    /// wrote.
    /// </summary>
    private static RatingStore RatingStoreOf(MatchRun run) => new(run.Game.Host.Folders.ConfigDir);
}
