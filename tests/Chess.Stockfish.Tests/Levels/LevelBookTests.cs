using Chess.Core.Model;
using Data;

namespace Chess.Stockfish.Tests.Levels;

// The book in front of the levels' search: Debian's gnuchess-book, up to each level's depth.
public class LevelBookTests
{
    private static LevelBook Book()
    {
        var (book, note) = LevelBook.Open(LevelBook.DEBIAN_PATH);
        Assert.True(book is not null, note);
        return book!;
    }

    [Fact]
    public void TheBookReachesDeeperAtStrongerLevelsAndGrandmasterSearchesEveryMove()
    {
        var depths = ComputerLevel.All.Select(level => level.BookPlies).ToList();
        Assert.Equal(0, ComputerLevel.Of(ComputerStrength.Grandmaster).BookPlies);
        var below = depths.Take(depths.Count - 1).ToList();
        Assert.All(below, plies => Assert.True(plies >= 4, "each level below Grandmaster opens its first four half-moves from the book"));
        Assert.Equal(below.Order(), below);
        Assert.True(below.Distinct().Count() == below.Count, "deeper at every level: " + string.Join(", ", below));

        var book = Book();
        var random = new Random(3);
        foreach (var level in ComputerLevel.All)
        {
            var record = GameRecord.NewGame();
            while (book.MoveFor(record, level.Strength, random) is { } move)
            {
                Assert.True(record.Apply(move).IsLegal, move);
            }
            // The main lines run longer than any level's depth from the start.
            Assert.Equal(level.BookPlies, record.Moves.Count);
        }
    }

    // Fifty games of each level from the start, the level playing both sides as the ladder's games do:
    // the first four half-moves differ from game to game.
    [Fact]
    public void FiftyGamesOfALevelFromTheStartOpenInManyWays()
    {
        var book = Book();
        var counts = new List<string>();
        foreach (var level in ComputerLevel.All.Where(level => level.BookPlies > 0))
        {
            var openings = Enumerable.Range(0, 50).Select(game =>
            {
                var random = new Random(1000 * (int)level.Strength + game);
                var record = GameRecord.NewGame();
                for (int ply = 0; ply < 4; ply++)
                {
                    var move = book.MoveFor(record, level.Strength, random);
                    Assert.NotNull(move);
                    Assert.True(record.Apply(move!).IsLegal, move);
                }
                return string.Join(' ', record.Moves.Select(m => m.San));
            }).ToList();
            int different = openings.Distinct().Count();
            counts.Add($"{level.Strength} {different}");
            Assert.True(different >= 15, $"{level.Strength}: only {different} different openings in 50 games");
            // No opening is played in more than a third of the games.
            Assert.True(openings.GroupBy(o => o).Max(g => g.Count()) <= 17, string.Join(", ", openings.GroupBy(o => o).OrderByDescending(g => g.Count()).Take(3).Select(g => $"{g.Key} ×{g.Count()}")));
        }
        Console.WriteLine("Different first four half-moves in 50 games: " + string.Join(", ", counts));
    }

    [Fact]
    public void NoBookOrAnUnreadableOneLeavesEveryMoveToTheSearch()
    {
        var (none, why) = LevelBook.Open("none");
        Assert.Null(none);
        Assert.Contains(LevelBook.PATH_VARIABLE, why);
        var (missing, reason) = LevelBook.Open("/nonexistent/book.bin");
        Assert.Null(missing);
        Assert.Contains("every move is searched", reason);
    }
}
