using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using Platform;

namespace ChessGame.Tests.Rating;

// The player's rating: the Elo update per game, its file, and a finished match updating it.
public sealed class PlayerRatingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("rating-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // From 1200 against Good (measured 1350) the expected score is 0.2966.
    [Theory]
    [InlineData(1.0, 1228.14)]
    [InlineData(0.5, 1208.14)]
    [InlineData(0.0, 1188.14)]
    public void A_first_game_moves_the_rating_by_forty_times_the_surprise(double score, double after)
    {
        Assert.Equal(1350, ComputerLevel.Of(ComputerStrength.Good).MeasuredElo);
        var rating = new PlayerRating();
        Assert.Equal(PlayerRating.START, rating.Rating);
        var game = rating.Add(ComputerStrength.Good, score);
        Assert.Equal(after, game.Rating, 2);
        Assert.Equal(after, rating.Rating, 2);
        Assert.Equal(1, rating.Games);
    }

    [Fact]
    public void After_twenty_games_a_game_weighs_half()
    {
        var settled = Enumerable.Repeat(new RatedGame(1350, ComputerStrength.Good, 0.5), PlayerRating.PROVISIONAL_GAMES - 1);
        var rating = new PlayerRating(settled);
        Assert.Equal(1370, rating.Add(ComputerStrength.Good, 1).Rating, 6);
        Assert.Equal(1370 + 20 * (1 - EloMath.ExpectedScore(20)), rating.Add(ComputerStrength.Good, 1).Rating, 6);
        Assert.Equal(PlayerRating.K_ESTABLISHED, rating.NextK);
    }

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

    [Fact]
    public void The_store_keeps_the_history_and_starts_anew_on_a_missing_file()
    {
        var store = new RatingStore(folder);
        Assert.Equal(0, store.Load().Games);
        store.Record(ComputerStrength.Hard, 1);
        store.Record(ComputerStrength.Normal, 0.5);
        var loaded = store.Load();
        Assert.Equal([ComputerStrength.Hard, ComputerStrength.Normal], loaded.History.Select(g => g.Level));
        Assert.Equal([1.0, 0.5], loaded.History.Select(g => g.Score));
        var first = EloMath.Update(PlayerRating.START, ComputerLevel.Of(ComputerStrength.Hard).MeasuredElo, 1, 40);
        Assert.Equal(first, loaded.History[0].Rating, 2);
        Assert.Equal(EloMath.Update(first, ComputerLevel.Of(ComputerStrength.Normal).MeasuredElo, 0.5, 40), loaded.Rating, 1);
    }

    [Fact]
    public void Two_games_recording_at_once_lose_none_of_each_other_s_games()
    {
        const int EACH = 25;
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            var store = new RatingStore(folder);
            for (int g = 0; g < EACH; g++) store.Record(i == 0 ? ComputerStrength.Good : ComputerStrength.Hard, 1);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        var history = new RatingStore(folder).Load().History;
        Assert.Equal(EACH, history.Count(g => g.Level == ComputerStrength.Good));
        Assert.Equal(EACH, history.Count(g => g.Level == ComputerStrength.Hard));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"games\": [{\"rating\": 1300, \"level\": \"Legend\", \"score\": 1}]}")]
    [InlineData("{\"games\": [{\"rating\": 1300, \"level\": \"Good\", \"score\": 2}]}")]
    [InlineData("{\"games\": [{\"level\": \"Good\", \"score\": 1}]}")]
    public void A_file_that_cannot_be_read_is_set_aside_and_the_rating_starts_anew(string text)
    {
        var log = new List<(LogLevel Level, string Text)>();
        var store = new RatingStore(folder, (level, line) => log.Add((level, line)));
        File.WriteAllText(store.FilePath, text);

        Assert.Equal(PlayerRating.START, store.Load().Rating);
        Assert.False(File.Exists(store.FilePath));
        var aside = Assert.Single(Directory.GetFiles(folder, RatingStore.FILE + RatingStore.SET_ASIDE_MARK + "*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.Contains("set aside"));

        store.Record(ComputerStrength.Good, 1);
        Assert.Equal(1, store.Load().Games);
    }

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

public class RatedMatchTests
{
    [Fact]
    public void A_game_against_the_computer_that_ends_updates_the_rating_and_a_two_player_game_does_not()
    {
        using (var run = MatchRun.AgainstComputer(ComputerStrength.Expert))
        {
            run.Manager.OnGameEnd(EndGameType.Resignation, run.Manager.PlayerColor);
            var store = RatingStoreOf(run);
            var rating = store.Load();
            var game = Assert.Single(rating.History);
            Assert.Equal((ComputerStrength.Expert, 0.0), (game.Level, game.Score));
            Assert.Equal(EloMath.Update(PlayerRating.START, ComputerLevel.Of(ComputerStrength.Expert).MeasuredElo, 0, 40), game.Rating, 1);
            Assert.True(run.LogHas("Rating "));
        }
        using (var run = MatchRun.TwoPlayers())
        {
            run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.White);
            Assert.False(File.Exists(RatingStoreOf(run).FilePath));
        }
    }

    private static RatingStore RatingStoreOf(MatchRun run) => new(run.Game.Host.Folders.ConfigDir);
}
