/*
 * Plays the practice scene through presses and frames, then compares the manager's state with the
 * schedules reloaded from disk. A test either fills the exercises file with TwoDue or reads
 * puzzles from PGN text, and then calls Start, which builds the scene and returns once it waits
 * for an answer. Play turns square names into presses, and WaitFor runs frames until the manager
 * reaches a step. Both use the game field that Start sets, so Start has to come first.
 */
using System.Numerics;
using Chess.Core.Model;
using ChessGame.Art;
using Platform;
using Platform.Headless;

namespace ChessGame.Tests.Exercises;

// The practice scene on the headless host, with a real exercises file in its data folder, driven by
// presses on the board's squares: what each answer does to the exercise, the screen and the file.
public sealed class PracticeFlowTests : IDisposable
{
    private const float FRAME_TIME = 0.05f;
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(30);
    private static readonly DateOnly today = new(2027, 1, 4);
    private const string BEFORE_NXE5 = "r1bqkbnr/pppp1ppp/8/4p3/2BnP3/5N2/PPPP1PPP/RNBQK2R w KQkq - 4 4";
    private const string BEFORE_G6 = "rn1qkbnr/ppp2ppp/3p4/4p3/2B1P1b1/2N2N2/PPPP1PPP/R1BQK2R b KQkq - 3 4";

    private readonly string folder = Directory.CreateTempSubdirectory("practice-flow-").FullName;
    /// <summary>
    /// Null until Start runs; a test that fails before that still reaches Dispose, hence the null
    /// check there.
    /// </summary>
    private HeadlessGame? game;

    public void Dispose()
    {
        // The game goes first because the folder is its data folder, and an open file can block
        // the deletion on Windows.
        game?.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The first solution also serves as the best move in the facts, so the array must not be
    /// empty.
    /// </summary>
    private static Exercise Of(string fen, string played, string reply, string[] solutions, ExerciseSchedule schedule) =>
        new(new MistakeFacts(fen, played, [reply], solutions[0]), solutions, schedule, new PgnTags(), 7);

    // Two exercises due: White's (Nxe5?) first, then Black's (g6?).
    private ExerciseStore TwoDue()
    {
        // The due dates, three days and one day ago, set the order in which the tests expect the
        // exercises. Asserting the result of Save makes a failed write show here and not as a
        // practice without exercises.
        var store = new ExerciseStore(folder);
        Assert.True(store.Save([
            Of(BEFORE_NXE5, "f3e5", "d8g5", ["f3d4", "e1g1"], new ExerciseSchedule(today.AddDays(-3))),
            Of(BEFORE_G6, "g7g6", "f3e5", ["g8f6"], new ExerciseSchedule(today.AddDays(-1), 1, 1, true, [today.AddDays(-2)])),
        ]));
        return store;
    }

    /// <summary>
    /// Without puzzles the practice takes its exercises from the data folder; with them it asks
    /// those instead.
    /// </summary>
    private PracticeManager Start(IReadOnlyList<Exercise>? puzzles = null)
    {
        game = new HeadlessGame(540, 960, FRAME_TIME, dataDir: folder);
        // The fixed date is set inside the scene's builder, right after Build, so it is in place
        // before the wait for Solving below.
        game.Register(PracticeScene.SCENE_NAME, () =>
        {
            PracticeScene.Build();
            GameObject.FindObjectOfType<PracticeManager>()!.Today = () => today;
        });
        // Esc leads to the menu, so its name must be registered; an empty scene is enough to see
        // that the practice has gone.
        game.Register(MenuScene.SCENE_NAME, () => { });
        if (puzzles != null)
        {
            // AskPuzzles is static and takes no host, so this game's host is made current first.
            // The puzzles are handed over before the scene starts, since the scene is what picks
            // them up.
            game.Host.MakeCurrent();
            PracticeScene.AskPuzzles(puzzles, "puzzles.pgn");
        }
        game.Start(PracticeScene.SCENE_NAME);
        game.Host.MakeCurrent();
        var practice = GameObject.FindObjectOfType<PracticeManager>()!;
        WaitFor(practice, PracticeStep.Solving);
        return practice;
    }

    private void WaitFor(PracticeManager practice, PracticeStep step) =>
        game!.RunUntilOrFail(() => practice.Step == step, "the practice at " + step, limit);

    private void Play(PracticeManager practice, string from, string to)
    {
        foreach (var square in new[] { from, to })
        {
            // World points are measured from the board's centre in square widths: f3 gives 5 - 3.5
            // = 1.5 and 2 - 3.5 = -1.5. On a flipped board the same square lies at the opposite
            // point, -1.5 and 1.5.
            var point = new Vector2(square[0] - 'a' - 3.5f, square[1] - '1' - 3.5f) * ArtMetrics.SQUARE_WIDTH;
            game!.PressWorld(practice.Layout.Board.Flipped ? -point : point);
            // Lets the first press be handled before the second one arrives.
            game.RunFrames(2);
        }
    }

    /// <summary>
    /// Reads the file anew on each call, so it shows what was saved and not what the manager holds.
    /// Single also fails if the exercise is missing or stored twice.
    /// </summary>
    private static ExerciseSchedule ScheduleOf(ExerciseStore store, string fen) => store.Load().Single(e => e.Fen == fen).Schedule;

    [Fact]
    public void A_right_move_moves_its_schedule_on_and_a_wrong_one_shows_the_refutation_and_comes_back()
    {
        var store = TwoDue();
        var practice = Start();
        Assert.Equal(BEFORE_NXE5, practice.Current!.Fen);
        Assert.False(practice.Layout.Board.Flipped);

        // A move the rules refuse is no answer: the exercise waits, nothing is saved.
        Play(practice, "f3", "f5");
        Assert.Equal(PracticeStep.Solving, practice.Step);
        Assert.Equal(0, ScheduleOf(store, BEFORE_NXE5).Tries);

        // The second of the solutions solves it as well as the first.
        Play(practice, "e1", "g1");
        WaitFor(practice, PracticeStep.Right);
        // One solve moves the due date from three days ago to tomorrow, takes the tries from 0 to
        // 1 and adds today to the days. Comparing tag texts compares the days by their content.
        Assert.Equal(new ExerciseSchedule(today.AddDays(1), 1, 1, true, [today]).TagText(), ScheduleOf(store, BEFORE_NXE5).TagText());

        // Next comes Black's, Black at the bottom; a wrong move is taken back and the game's line shown.
        WaitFor(practice, PracticeStep.Solving);
        Assert.Equal(BEFORE_G6, practice.Current!.Fen);
        Assert.True(practice.Layout.Board.Flipped);
        // This is neither the solution nor the move from the game, yet the arrows below must still
        // show the game's g7g6 and its reply.
        Play(practice, "h7", "h6");
        WaitFor(practice, PracticeStep.Wrong);
        // The step turns Wrong before the arrows need be there, so the test runs on until the
        // solution's arrow shows; the checks after it rely on that.
        game!.RunUntilOrFail(() => practice.SolutionArrow.Move == "g8f6", "the solution's arrow", limit);
        Assert.Equal(BEFORE_G6, practice.Layout.Board.Record.Fen);
        Assert.Equal("g7g6", practice.MistakeArrow.Move);
        Assert.Equal("f3e5", practice.ReplyArrow.Move);
        Assert.True(game.LogContains("Practice: refutation g7g6 f3e5: In the game, g6 "));
        // Starting from (yesterday, 1, 1), the miss sets the second value back to 0, raises the
        // tries to 2 and makes it due tomorrow. The earlier solved day stays and today is not
        // added.
        var missed = new ExerciseSchedule(today.AddDays(1), 0, 2, true, [today.AddDays(-2)]).TagText();
        Assert.Equal(missed, ScheduleOf(store, BEFORE_G6).TagText());

        // It comes back in the same practice; solved now, its schedule stays as the miss set it.
        practice.Next();
        WaitFor(practice, PracticeStep.Solving);
        Assert.Equal(BEFORE_G6, practice.Current!.Fen);
        Play(practice, "g8", "f6");
        // Done comes only now, because the missed exercise had been queued again behind the solved
        // one.
        WaitFor(practice, PracticeStep.Done);
        Assert.Equal(missed, ScheduleOf(store, BEFORE_G6).TagText());
    }

    [Fact]
    public void The_solution_asked_for_before_a_try_counts_as_a_miss_and_Esc_goes_back_to_the_menu()
    {
        var store = TwoDue();
        var practice = Start();
        practice.ShowSolution();
        // Checked without running a frame: ShowSolution changes the step before it returns.
        Assert.Equal(PracticeStep.Wrong, practice.Step);
        Assert.Equal("f3d4", practice.SolutionArrow.Move);
        // Asking counts as a try, 0 to 1, with no solved day added.
        Assert.Equal(new ExerciseSchedule(today.AddDays(1), 0, 1, false).TagText(), ScheduleOf(store, BEFORE_NXE5).TagText());

        game!.PressKey(Platform.Backend.Key.Escape);
        game.RunUntilOrFail(() => game.LogContains("Practice: back to the menu"), "the way back", limit);
        // The log line may come before the scene has changed, so two more frames run before the
        // manager is looked for.
        game.RunFrames(2);
        Assert.Null(GameObject.FindObjectOfType<PracticeManager>());
    }

    [Fact]
    public void A_puzzle_promotes_to_the_piece_of_its_solution_and_nothing_of_it_is_saved()
    {
        // Only the knight's promotion mates; a press on e8 makes the solution's piece.
        var (puzzles, problems) = PuzzlePgn.Read("[SetUp \"1\"]\n[FEN \"5r1k/4P1pp/8/8/8/8/6PP/6K1 w - - 0 1\"]\n\n1. exf8=Q# 1-0\n\n"
            + "[SetUp \"1\"]\n[FEN \"3r2k1/2P3pp/8/8/8/8/6PP/6K1 w - - 0 1\"]\n\n1. cxd8=N *\n", today);
        // A game that could not be read would shift the puzzles, and the presses below would then
        // meet the wrong position.
        Assert.Empty(problems);
        var practice = Start(puzzles);
        Assert.True(practice.IsPuzzles);
        Play(practice, "e7", "f8");
        WaitFor(practice, PracticeStep.Right);
        WaitFor(practice, PracticeStep.Solving);
        Play(practice, "c7", "d8");
        WaitFor(practice, PracticeStep.Right);
        // The presses name squares only, so the knight must come from the solution; a capital
        // letter is a white piece, as in FEN.
        Assert.Equal('N', practice.Layout.Board.Record.PieceAt("d8"));
        Assert.False(File.Exists(Path.Combine(folder, ExerciseStore.FILE)));
    }

    [Fact]
    public void A_puzzles_line_is_found_move_by_move_with_its_replies_played_between()
    {
        // Nearly the same position twice, with the rooks' order reversed: d8 then c8 in the first,
        // c8 then d8 in the second. The extra pawn on a2 tells the two apart.
        var (puzzles, _) = PuzzlePgn.Read("[SetUp \"1\"]\n[FEN \"6k1/5pp1/7p/8/8/8/5PPP/2RR2K1 w - - 0 1\"]\n\n1. Rd8+ Kh7 2. Rcc8 *\n\n"
            + "[SetUp \"1\"]\n[FEN \"6k1/5pp1/7p/8/8/8/P4PPP/2RR2K1 w - - 0 1\"]\n\n1. Rc8+ Kh7 2. Rdd8 *\n", today);
        var practice = Start(puzzles);

        // The first puzzle: both of the player's moves, the reply between them.
        Play(practice, "d1", "d8");
        // Solving alone proves nothing, as the step was Solving before the press too. Two recorded
        // moves, the player's and the reply, show that the line has gone on.
        game!.RunUntilOrFail(() => practice.Step == PracticeStep.Solving && practice.Layout.Board.Record.Moves.Count == 2, "the line's reply", limit);
        Assert.Equal("g8h7", practice.Layout.Board.Record.Moves[^1].Uci);
        Play(practice, "c1", "c8");
        WaitFor(practice, PracticeStep.Right);

        // The second: right first, then wrong; the solution shown is the line's move there.
        WaitFor(practice, PracticeStep.Solving);
        Assert.Empty(practice.Layout.Board.Record.Moves);
        Play(practice, "c1", "c8");
        game.RunUntilOrFail(() => practice.Step == PracticeStep.Solving && practice.Layout.Board.Record.Moves.Count == 2, "the line's reply", limit);
        Play(practice, "g2", "g3");
        WaitFor(practice, PracticeStep.Wrong);
        // The solution must be the line's second move, d1d8; the puzzle's first move, c1c8, has
        // already been played.
        game.RunUntilOrFail(() => practice.SolutionArrow.Move == "d1d8", "the line's move as the solution", limit);
        Assert.True(game.LogContains("Practice: missed with g2g3 (g3); solutions d1d8"));
    }
}
