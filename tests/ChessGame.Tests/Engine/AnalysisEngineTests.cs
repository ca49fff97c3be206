/*
 * Runs the analysis engine with real Stockfish, with an xboard engine and with scripted fakes, and
 * checks the snapshots it publishes. Tests call Start with a FEN, the moves played from it and a
 * number of lines, then poll with WaitFor until a snapshot has what they need. Searching goes on
 * in a separate process, so a result may come at any time after Start and belongs to the position
 * in its Fen. Played works out the expected FEN with the game's own rules. The process tests
 * follow the engine's process id through warming, stopping and disposal.
 */
using System.Collections.Concurrent;
using Chess.Core.Model;
using Chess.Stockfish.Glue;

// The analysis engine against the real Stockfish (one thread, a small hash: the machine is shared).
public class AnalysisEngineTests
{
    private const string START = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
    // Legal's mate: 1. Nf6+ gxf6 2. Bxf7#; and the same with the colours turned.
    private const string WHITE_MATES_IN_TWO = "r2qkb1r/pp2nppp/3p4/2pNN1B1/2BnP3/3P4/PPP2PPP/R2bK2R w KQkq - 1 10";
    private const string BLACK_MATES_IN_TWO = "r2Bk2r/ppp2ppp/3p4/2bNp3/2Pnn1b1/3P4/PP2NPPP/R2QKB1R b KQkq - 1 10";
    /// <summary>
    /// The longest wait for a snapshot or for a process. It bounds failures; a passing test goes on
    /// as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);
    private static readonly EngineResources light = new(1, 16);

    /// <summary>
    /// Without settings the defaults locate the engine; tests with a scripted engine pass its path.
    /// </summary>
    public static AnalysisEngine Engine(EngineGlueSettings? settings = null) => new(settings ?? new EngineGlueSettings(), light);

    /// <summary>
    /// Polls until a snapshot satisfies the condition and returns that very one. Snapshot is read
    /// once per round, because a newer one may be published between the check and the return. On a
    /// timeout the test fails with the last snapshot in the message.
    /// </summary>
    public static AnalysisSnapshot WaitFor(AnalysisEngine engine, Func<AnalysisSnapshot, bool> wanted, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < patience)
        {
            var now = engine.Snapshot;
            if (wanted(now)) return now;
            Thread.Sleep(20);
        }
        Assert.Fail("No " + what + " within " + patience.TotalSeconds + " s; last: " + engine.Snapshot);
        // Not reached, since Assert.Fail throws; the compiler needs a return here.
        return null!;
    }

    /// <summary>
    /// The mate count is signed from White's side: 2 when White mates and -2 when Black does. The
    /// text writes the negative with the minus sign U+2212, not a hyphen.
    /// </summary>
    [Theory]
    [InlineData(WHITE_MATES_IN_TWO, "#2", "Nf6+", 2)]
    [InlineData(BLACK_MATES_IN_TWO, "#\u22122", "Nf3+", -2)]
    public void AMateInTwoShowsAsMateWithItsMatingMoveFirst(string fen, string text, string first, int mate)
    {
        using var engine = Engine();
        engine.Start(fen, [], 1);
        // A line can appear before the mate is found, so the wait asks for a mate score as well as
        // some depth.
        var found = WaitFor(engine, s => s.Best is { MateIn: not null, Depth: >= 6 }, "mate line");
        var best = found.Best!;
        Assert.Equal(fen, found.Fen);
        Assert.Equal(text, best.EvalText);
        Assert.Equal(mate, best.MateIn);
        Assert.Equal(first, best.SanMoves[0]);
        // The line is the mate: played by our rules it ends in checkmate.
        Assert.True(GameRecord.TryFromFen(fen, out var game, out _));
        foreach (var move in best.UciMoves) Assert.True(game.Apply(move).IsLegal);
        Assert.True(game.IsCheckmate);
        Assert.EndsWith("#", best.SanMoves[^1]);
    }

    [Fact]
    public void ThreeLinesHaveThreeDifferentFirstMovesBestFirst()
    {
        using var engine = Engine();
        engine.Start(START, ["e2e4", "e7e5"], 3);
        var found = WaitFor(engine, s => s.Lines.Count == 3 && s.Lines.All(l => l.Depth >= 10), "three lines at depth 10");
        Assert.Equal(AnalysisState.Searching, found.State);
        Assert.Equal([1, 2, 3], found.Lines.Select(l => l.Rank));
        Assert.Equal(3, found.Lines.Select(l => l.FirstMove).Distinct().Count());
        // Each side has made one move, so every line starts with White's move number 2.
        Assert.All(found.Lines, l => Assert.StartsWith("2. ", l.SanText));
        Assert.All(found.Lines, l => Assert.True(l.NodesPerSecond > 0));
        Assert.Contains("Stockfish", found.EngineName);
        // Best first, within what one depth's bounds allow.
        Assert.True(found.Lines[0].Centipawns >= found.Lines[2].Centipawns - 30, string.Join(" | ", found.Lines.Select(l => l.EvalText)));
    }

    [Fact]
    public void ANewPositionNeverShowsALineOfTheOldOne()
    {
        // Positions of both sides to move: a line of one shown for another would be refused or cut.
        string[][] positions = [[], ["e2e4"], ["e2e4", "c7c5"], ["d2d4", "g8f6", "c2c4"], ["g1f3"], []];
        var expectedFens = positions.Select(p => Played(START, p)).ToArray();
        // Snapshots arrive while the test thread sleeps, so the handler runs on another thread and
        // needs a concurrent queue.
        var seen = new ConcurrentQueue<AnalysisSnapshot>();
        using var engine = Engine();
        engine.Changed += () => seen.Enqueue(engine.Snapshot);
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < positions.Length; i++)
            {
                // The number of lines cycles through 1, 2 and 3, and the pause grows from 120 to
                // 320 ms, so the switches hit searches at different stages and with different line
                // counts.
                engine.Start(START, positions[i], 1 + (i % 3));
                Thread.Sleep(120 + 40 * i);
            }
        }
        engine.Start(START, ["b1c3"], 2);
        var last = WaitFor(engine, s => s.Lines.Count == 2 && s.Lines[0].Depth >= 8, "lines of the last position");
        Assert.Equal(Played(START, ["b1c3"]), last.Fen);

        Assert.NotEmpty(seen);
        foreach (var snapshot in seen)
        {
            Assert.Contains(snapshot.Fen, expectedFens.Append(last.Fen));
            // Fewer lines than asked for are allowed, as a search fills them in one by one, but
            // the ranks must run from 1 without a gap.
            Assert.True(snapshot.Lines.Count <= snapshot.LineCount, snapshot.ToString());
            Assert.Equal(Enumerable.Range(1, snapshot.Lines.Count), snapshot.Lines.Select(l => l.Rank));
            Assert.True(GameRecord.TryFromFen(snapshot.Fen, out var position, out _));
            foreach (var line in snapshot.Lines)
            {
                // A line left over from another position would show itself by a move that is
                // illegal here, which marks it as cut, or by the wrong side moving first.
                Assert.False(line.Cut, snapshot.Fen + ": " + string.Join(' ', line.UciMoves));
                Assert.Equal(position.SideToMove, line.FirstMover);
            }
        }
    }

    [Fact]
    public void LinesOfAStoppedSearchThatComeLateAreNotShownForTheNextPosition()
    {
        using var fake = ScriptedEngine.SlowToStop();
        var seen = new ConcurrentQueue<AnalysisSnapshot>();
        using var engine = Engine(new EngineGlueSettings { EnginePath = fake.Path });
        engine.Changed += () => seen.Enqueue(engine.Snapshot);
        // The same board, told apart by the move counters: the start, and after Nf3 Nf6 Ng1 Ng8.
        string[] back = ["g1f3", "g8f6", "f3g1", "f6g8"];
        for (int round = 0; round < 4; round++)
        {
            engine.Start(START, [], 1);
            WaitFor(engine, s => s.Fen == START && s.Lines.Count == 1, "the start's line");
            // Past the publishing interval, so a late line would be shown at once.
            Thread.Sleep(300);
            engine.Start(START, back, 1);
            // After four knight moves the board is the same but the FEN ends in "4 3" instead of
            // "0 1", so comparing FENs tells the two positions apart.
            WaitFor(engine, s => s.Fen != START && s.Lines.Count == 1, "the line after the knights' trip");
            Thread.Sleep(300);
        }
        // The script answers the start with e4 at +0.11 and the other position with d4 at +0.22.
        // Both moves are legal in both positions, so only these values can betray a late line.
        Assert.All(seen.Where(s => s.Lines.Count > 0), s =>
            Assert.Equal(s.Fen == START ? "+0.11 e4" : "+0.22 d4", s.Lines[0].EvalText + " " + s.Lines[0].SanMoves[0]));
    }

    [Fact]
    public void StopLeavesTheEngineIdleAndDisposeEndsItsProcess()
    {
        // Not a using declaration, because the effect of Dispose is checked at the end of the
        // test.
        var engine = Engine();
        engine.Start(START, [], 2);
        WaitFor(engine, s => s.Lines.Count == 2, "two lines");
        int pid = engine.ProcessId!.Value;
        Assert.True(ProcTable.IsRunning(pid));
        // Searching, the engine keeps its thread busy, as the panel's CPU line reads it (less of a
        // core on a machine loaded by other work).
        var meter = new Platform.ProcessCpuMeter();
        // The first sample has nothing to compare with and returns null; the next one measures the
        // time since it.
        Assert.Null(meter.Sample(pid));
        Thread.Sleep(1000);
        // A missing reading becomes -1, which lies outside the range and fails the test.
        Assert.InRange(meter.Sample(pid) ?? -1, 3, 150);

        engine.Stop();
        var stopped = WaitFor(engine, s => s.State == AnalysisState.Stopped, "stopped snapshot");
        // Stopping ends the search but keeps the lines found so far.
        Assert.Equal(2, stopped.Lines.Count);
        // Stopped, the warm engine uses no CPU.
        Thread.Sleep(300);
        long before = ProcTable.CpuTicks(pid);
        Thread.Sleep(1000);
        Assert.True(ProcTable.CpuTicks(pid) - before <= 5, "the stopped engine still works");

        // The same process serves the next position, without saying that it starts.
        var states = new ConcurrentQueue<AnalysisState>();
        // Subscribed after the first start, so the queue holds states from the second start on,
        // and Starting must not be among them.
        engine.Changed += () => states.Enqueue(engine.Snapshot.State);
        engine.Start(START, ["d2d4"], 1);
        WaitFor(engine, s => s.Lines.Count == 1 && s.Fen == Played(START, ["d2d4"]), "lines after the restart");
        Assert.Equal(pid, engine.ProcessId);
        Assert.DoesNotContain(AnalysisState.Starting, states);

        engine.Dispose();
        // On Linux an ended child stays in the process table until its parent collects it, so this
        // asks for more than a killed process.
        Assert.False(ProcTable.Exists(pid), "the engine process is still in the process table");
        Assert.DoesNotContain(ProcTable.ChildrenOf(Environment.ProcessId), c => c.Pid == pid);
    }

    [Fact]
    public void WarmingStartsTheProcessWithoutASearch()
    {
        using var engine = Engine();
        engine.Warm();
        // Warm may return before the process exists, so its id is polled for.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (engine.ProcessId is null && clock.Elapsed < patience) Thread.Sleep(10);
        int pid = engine.ProcessId ?? throw new InvalidOperationException("no process after Warm");
        var meter = new Platform.ProcessCpuMeter();
        meter.Sample(pid);
        Thread.Sleep(1000);
        // The warmed process waits without searching, so its use must be near zero; a missing
        // reading counts as -1 and fails.
        Assert.InRange(meter.Sample(pid) ?? -1, 0, 10);
        Assert.Equal(AnalysisState.Idle, engine.Snapshot.State);

        engine.Start(START, ["c2c4"], 2);
        var found = WaitFor(engine, s => s.Lines.Count == 2, "two lines after warming");
        // The same id shows that Start took over the warmed process instead of launching a second
        // one.
        Assert.Equal(pid, engine.ProcessId);
        Assert.Equal(PieceColor.Black, found.Lines[0].FirstMover);
    }

    [Fact]
    public void APositionWithoutMovesNeedsNoEngine()
    {
        using var engine = Engine();
        // Fool's mate.
        engine.Start(START, ["f2f3", "e7e5", "g2g4", "d8h4"], 3);
        var mated = WaitFor(engine, s => s.State == AnalysisState.NoMoves, "no-moves snapshot");
        Assert.Equal("checkmate", mated.Detail);
        Assert.Empty(mated.Lines);
        // The mate is found by the rules alone, so no process was started for it.
        Assert.Null(engine.ProcessId);
    }

    [Fact]
    public void NoEngineIsSaidWithTheInstallCommand()
    {
        // Locate stands in for the search for an engine and finds none, so the outcome does not
        // depend on what the machine has installed.
        var none = new EngineGlueSettings { Locate = _ => new Chess.Stockfish.Glue.Process.EngineLocation(null, "PATH") };
        using var engine = Engine(none);
        engine.Start(START, [], 1);
        var failed = WaitFor(engine, s => s.State == AnalysisState.Failed, "failed snapshot");
        Assert.Contains(EngineGlue.INSTALL_COMMAND, failed.Detail);
    }

    [Fact]
    public void APositionNoGameCanReachIsSaidAndNotSearched()
    {
        using var engine = Engine();
        // Two white kings.
        engine.Start("4k3/8/8/8/8/8/8/K3K3 w - - 0 1", [], 1);
        var refused = WaitFor(engine, s => s.State == AnalysisState.BadPosition, "refused position");
        Assert.NotEmpty(refused.Detail);
        // The position is refused before an engine is launched.
        Assert.Null(engine.ProcessId);
    }

    [Fact]
    public void AnXboardEngineIsSaidToGiveNoLines()
    {
        // Checked first, so that a missing package is reported as such and not as a wrong failure
        // message below.
        Assert.True(File.Exists("/usr/games/fairymax"), "fairymax is not installed: ./test.sh installs it (scripts/packages.sh)");
        using var engine = Engine(new EngineGlueSettings { EnginePath = "/usr/games/fairymax" });
        engine.Start(START, [], 2);
        var failed = WaitFor(engine, s => s.State == AnalysisState.Failed, "failed snapshot");
        Assert.Contains("UCI engine", failed.Detail);
        Assert.Contains(EngineGlue.INSTALL_COMMAND, failed.Detail);
    }

    [Fact]
    public void IllegalLinesOfTheEngineAreDroppedFromTheRefusedMoveOn()
    {
        using var fake = new ScriptedEngine("""
            info depth 5 multipv 1 score cp 20 nps 1000 pv e2e4 e7e5 e1e3 g1f3
            info depth 5 multipv 2 score cp 15 nps 1000 pv e2e5 e7e5
            info depth 5 multipv 3 score cp 10 nps 1000 pv d2d4 d7d5 c2c4
            info depth 5 multipv 4 score cp 5 lowerbound nps 1000 pv c2c4
            info string all done
            """);
        using var engine = Engine(new EngineGlueSettings { EnginePath = fake.Path });
        engine.Start(START, [], 4);
        var found = WaitFor(engine, s => s.Lines.Count == 2, "the two legal lines");
        Assert.Equal("fake analyser", found.EngineName);
        // Ranks are the engine's own and are not renumbered when a line between them is dropped.
        Assert.Equal([1, 3], found.Lines.Select(l => l.Rank));
        Assert.Equal(["e4", "e5"], found.Lines[0].SanMoves);
        Assert.True(found.Lines[0].Cut);
        Assert.Equal("1. d4 d5 2. c4", found.Lines[1].SanText);
        Assert.Equal("+0.20", found.Lines[0].EvalText);
    }

    [Fact]
    public void AnEngineThatDiesIsRestartedAndTheLinesGoOn()
    {
        // Dies at its first search; the glue restarts it, with the lines' options and the position.
        using var fake = new ScriptedEngine(null, dieOnFirstSearch: true);
        // The short pause before a retry keeps the test quick.
        using var engine = Engine(new EngineGlueSettings { EnginePath = fake.Path, RetryPause = TimeSpan.FromMilliseconds(50) });
        engine.Start(START, ["e2e4"], 2);
        // Lines alone would not prove a restart, so the count of restarts is part of the
        // condition.
        var found = WaitFor(engine, s => s.Lines.Count == 2 && s.Restarts >= 1, "lines after the restart");
        Assert.Equal(Played(START, ["e2e4"]), found.Fen);
        Assert.Equal(PieceColor.Black, found.Lines[0].FirstMover);
    }

    [Fact]
    public void AnEngineThatKeepsDyingIsReportedAndNothingCrashes()
    {
        using var fake = new ScriptedEngine(null, dieOnEverySearch: true);
        using var engine = Engine(new EngineGlueSettings { EnginePath = fake.Path, RetryPause = TimeSpan.FromMilliseconds(20) });
        engine.Start(START, [], 1);
        var failed = WaitFor(engine, s => s.State == AnalysisState.Failed, "failed snapshot");
        Assert.Contains("failed", failed.Detail);
        // A new position tries again (and fails again, saying so).
        engine.Start(START, ["e2e4"], 1);
        // The snapshot of the first failure may still be current, so the FEN is checked along with
        // the state.
        WaitFor(engine, s => s.State == AnalysisState.Failed && s.Fen == Played(START, ["e2e4"]), "second failed snapshot");
    }

    /// <summary>
    /// Gives the FEN after the moves, counters included, as a snapshot should report it. An illegal
    /// move fails the test here, so a mistyped one is not blamed on the engine.
    /// </summary>
    private static string Played(string fen, string[] moves)
    {
        Assert.True(GameRecord.TryFromFen(fen, out var game, out _));
        foreach (var move in moves) Assert.True(game.Apply(move).IsLegal);
        return game.Fen;
    }
}
