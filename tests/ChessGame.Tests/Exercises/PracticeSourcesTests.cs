using Chess.Core.Model;
using ChessGame.Art;

namespace ChessGame.Tests.Exercises;

// What the practice screen reads from real files: the game an exercise came from in games.pgn (its lead-in
// and the position to open it at), a puzzle file told from other PGN files, and the exercises file kept
// whole while the harvest and the practice write it at once.
public sealed class PracticeSourcesTests : IDisposable
{
    private static readonly DateOnly today = new(2027, 1, 4);
    private readonly string folder = Directory.CreateTempSubdirectory("practice-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private const string BEFORE_NXE5 = "r1bqkbnr/pppp1ppp/8/4p3/2BnP3/5N2/PPPP1PPP/RNBQK2R w KQkq - 4 4";

    // The player's game with 4. Nxe5?, and two that are not its source: the same players another day, and
    // the same day and players with other moves.
    private const string GAMES = """
        [Event "Chess game"]
        [Date "2027.01.02"]
        [White "Player"]
        [Black "Stockfish (Hard)"]
        [Result "0-1"]

        1. e4 e5 2. Nf3 Nc6 3. Bc4 Nd4 4. Nxe5 Qg5 5. Nxf7 Qxg2 6. Rf1 Qxe4+ 7. Be2 Nf3# 0-1

        [Event "Chess game"]
        [Date "2027.01.01"]
        [White "Player"]
        [Black "Stockfish (Hard)"]
        [Result "0-1"]

        1. e4 e5 2. Nf3 Nc6 3. Bc4 Nd4 4. Nxe5 Qg5 0-1

        [Event "Chess game"]
        [Date "2027.01.02"]
        [White "Player"]
        [Black "Stockfish (Hard)"]
        [Result "1-0"]

        1. d4 d5 2. c4 e6 3. Nc3 Nf6 4. Bg5 Be7 1-0

        """;

    private static Exercise NxE5(string date) => new(
        new MistakeFacts(BEFORE_NXE5, "f3e5", ["d8g5"], "f3d4"), ["f3d4"], ExerciseSchedule.New(today),
        new PgnTags { [PgnTags.WHITE] = "Player", [PgnTags.BLACK] = "Stockfish (Hard)", [PgnTags.DATE] = date }, 7);

    private ExerciseSources IndexedGames()
    {
        var path = Path.Combine(folder, "games.pgn");
        File.WriteAllText(path, GAMES);
        var sources = new ExerciseSources(path);
        SpinWait.SpinUntil(() => sources.IsReady, TimeSpan.FromSeconds(10));
        Assert.True(sources.IsReady);
        return sources;
    }

    [Fact]
    public void An_exercise_finds_its_own_game_with_the_moves_before_it_and_the_position_to_open()
    {
        using var sources = IndexedGames();

        var game = sources.Find(NxE5("2027.01.02"));
        Assert.NotNull(game);
        Assert.Equal("0-1", game.Result);
        Assert.Equal(14, game.Record.Moves.Count);
        Assert.Equal(BEFORE_NXE5, ExerciseSources.PositionBefore(game.Record, 7)!.Fen);

        var (start, moves) = ExerciseSources.LeadIn(game.Record, 7, 2)!.Value;
        Assert.Equal(["f1c4", "c6d4"], moves);
        foreach (var move in moves) Assert.True(start.Apply(move).IsLegal, move);
        Assert.Equal(BEFORE_NXE5, start.Fen);

        // Near the start there are fewer moves to show; the first move has none.
        Assert.Equal(["e2e4"], ExerciseSources.LeadIn(game.Record, 2, 2)!.Value.Moves);
        Assert.Empty(ExerciseSources.LeadIn(game.Record, 1, 2)!.Value.Moves);
        Assert.Null(ExerciseSources.LeadIn(game.Record, 40, 2));

        // Another day's game with the same moves is another game; a puzzle has no game.
        Assert.Null(sources.Find(NxE5("2026.12.31")));
        Assert.Null(sources.Find(NxE5("2027.01.02") with { SourcePly = 0 }));
        // The same day's other game does not reach the position at that move.
        Assert.Null(sources.Find(NxE5("2027.01.02") with { SourcePly = 5 }));
    }

    [Fact]
    public void Without_a_games_file_no_exercise_has_a_game()
    {
        using var sources = new ExerciseSources(Path.Combine(folder, "games.pgn"));
        Assert.True(sources.IsReady);
        Assert.Null(sources.Find(NxE5("2027.01.02")));
    }

    [Theory]
    [InlineData("[SetUp \"1\"]\n[FEN \"6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 1\"]\n\n1. Rd8# 1-0\n", true)]
    // An ordinary game, a set-up position without its solution, and one of our exercises are no puzzles.
    [InlineData("[White \"Ann\"]\n\n1. e4 e5 *\n", false)]
    [InlineData("[SetUp \"1\"]\n[FEN \"6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 1\"]\n\n*\n", false)]
    [InlineData("[SetUp \"1\"]\n[FEN \"6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 1\"]\n[ExerciseMistake \"g2g3\"]\n\n1. Rd8# 1-0\n", false)]
    [InlineData("", false)]
    public void A_puzzle_file_is_told_by_its_first_game(string text, bool puzzles)
    {
        var path = Path.Combine(folder, "file.pgn");
        File.WriteAllText(path, text);
        Assert.Equal(puzzles, PuzzleFile.FirstGameIsPuzzle(path));
    }

    [Fact]
    public void A_puzzle_file_read_as_a_document_gives_its_puzzles_and_leaves_out_a_game_that_is_none()
    {
        var path = Path.Combine(folder, "puzzles.pgn");
        File.WriteAllText(path, """
            [SetUp "1"]
            [FEN "r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4"]

            4. Qxf7# 1-0

            [SetUp "1"]
            [FEN "6k1/5ppp/8/8/8/8/5PPP/3R2K1 w - - 0 1"]

            *

            [SetUp "1"]
            [FEN "6k1/5pp1/7p/8/8/8/5PPP/3R2K1 w - - 0 1"]

            1. Rd8+ Kh7 *

            """);
        Assert.True(PgnDocument.TryOpen(path, out var document, out var error), error);
        using (document)
        {
            document.Index();
            var puzzles = PuzzleFile.Read(document, today);
            Assert.Equal([["h5f7"], ["d1d8"]], puzzles.Select(p => p.Solutions));
            Assert.Equal(["d1d8", "g8h7"], puzzles[1].SolutionLine!);
            Assert.All(puzzles, p => Assert.True(p.Schedule.IsDue(today)));
        }
    }

    [Fact]
    public async Task Exercises_added_on_a_worker_while_the_practice_saves_its_schedules_are_all_kept()
    {
        var store = new ExerciseStore(folder);
        Assert.True(store.Save([NxE5("2027.01.02")]));
        var practised = NxE5("2027.01.02") with { Schedule = ExerciseSchedule.New(today).Solved(today) };
        // Twenty other exercises: each of Black's first replies to 1. e4 as the mistake.
        var afterE4 = GameRecord.NewGame();
        afterE4.Apply("e2e4");
        var found = afterE4.LegalMoves().Select(move =>
            new Exercise(new MistakeFacts(afterE4.Fen, move, []), [move], ExerciseSchedule.New(today), new PgnTags(), 2)).ToList();
        var distinct = found.DistinctBy(e => e.Key).ToList();
        Assert.Equal(20, distinct.Count);

        var adding = Task.Run(() =>
        {
            foreach (var exercise in distinct) store.Add([exercise]);
        });
        var saving = Task.Run(() =>
        {
            for (int i = 0; i < 40; i++) store.Update([practised]);
        });
        await Task.WhenAll(adding, saving);

        var kept = store.Load();
        Assert.Equal(1 + distinct.Count, kept.Count);
        Assert.Equal(practised.Schedule, kept.Single(e => e.Key == practised.Key).Schedule, ScheduleComparer.Instance);
    }

    private sealed class ScheduleComparer : IEqualityComparer<ExerciseSchedule>
    {
        public static readonly ScheduleComparer Instance = new();
        public bool Equals(ExerciseSchedule? a, ExerciseSchedule? b) => a?.TagText() == b?.TagText();
        public int GetHashCode(ExerciseSchedule s) => s.TagText().GetHashCode(StringComparison.Ordinal);
    }

    [Theory]
    // Today is the last day, at the right; a day without solves has no bar; the busiest day fills the height.
    [InlineData(new[] { 0, 0, 0, 2 }, new[] { 3 })]
    [InlineData(new[] { 1, 0, 4, 2 }, new[] { 0, 2, 3 })]
    [InlineData(new[] { 0, 0, 0, 0 }, new int[0])]
    public void The_plot_has_a_bar_for_each_day_with_solves_as_high_as_its_count(int[] perDay, int[] days)
    {
        const int width = 400, height = 120;
        var bars = PracticeArt.Bars(perDay, width, height);
        Assert.Equal(days.Length, bars.Count);
        float slot = (width - 2 * RatingArt.PAD) / perDay.Length;
        int most = perDay.Max();
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            int day = (int)((bar.Center.X - RatingArt.PAD) / slot);
            Assert.Equal(days[i], day);
            Assert.Equal(height - RatingArt.PAD, bar.Y + bar.Height, 3);
            Assert.Equal((height - 2 * RatingArt.PAD) * perDay[day] / most, bar.Height, 3);
        }
    }
}
