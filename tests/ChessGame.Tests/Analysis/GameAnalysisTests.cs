/*
 * Checks how a finished game is turned into evaluations, judgements, mate notes and PGN comments.
 * The tests that play a game follow one path: Played builds the record, GameAnalysis wraps it,
 * RunAsync fills in the evaluations through the delegate it is given, and only then are the marks
 * read or written back with WriteInto. The remaining tests hand scores or engine lines straight to
 * PositionEval and GameAnalysis, with no engine. Evaluations count positions from ply 0, the
 * start, so a move at ply n is judged between positions n-1 and n. Scores are kept from White's
 * side, whoever is to move.
 */
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using ChessGame.Tests.Match;
using static ChessGame.Tests.PlayedGames;

namespace ChessGame.Tests.Analysis;

// The analysis after a game, with a full-strength engine of its own.
public class GameAnalysisTests
{

    [Fact]
    public async Task A_queen_left_to_be_taken_is_a_blunder_and_the_pgn_carries_the_evaluations()
    {
        // 3. Qxe5+?? gives the queen for a pawn: the knight on c6 takes it.
        var record = Played("e2e4 e7e5 d1h5 b8c6 h5e5 c6e5");
        using var engine = new FullStrengthEngine(new EngineGlueSettings());
        var analysis = new GameAnalysis(record);
        await analysis.RunAsync(engine.EvaluateAsync, CancellationToken.None);

        Assert.True(analysis.Complete);
        // Plies count half-moves from 1, so White's third move is ply 5 and the knight's recapture
        // ply 6.
        Assert.Equal(MoveJudgement.Blunder, analysis.JudgementOf(5));
        Assert.Equal(MoveJudgement.None, analysis.JudgementOf(6));
        // The score stays on White's side, so White being a queen down is negative although Black
        // made the last move.
        Assert.True(analysis.EvalAt(6)!.Value.Centipawns < -500);
        // The evaluation at ply 5 belongs to the position after the blunder, so its best move is
        // Black's reply, not what White should have played.
        Assert.Equal("c6e5", analysis.EvalAt(5)!.Value.BestMove);

        analysis.WriteInto(record, "en");
        var pgn = Pgn.Write(record, new PgnTags());
        // Starts at 1 because comments hang on moves; the evaluation of the starting position has
        // no move to follow.
        for (int ply = 1; ply <= record.Moves.Count; ply++)
        {
            Assert.Contains("[%eval " + analysis.EvalAt(ply)!.Value.PgnValue + "]", record.CommentsAfter(ply));
        }
        // The knight's capture is the engine's line after the blunder: the queen went for a pawn.
        Assert.Equal("c6e5", analysis.FactsOf(5)!.Refutation[0]);
        // Line breaks become spaces first, so the match does not depend on where the PGN text is
        // wrapped.
        Assert.Contains("3. Qxe5+ $4 {[%eval " + analysis.EvalAt(5)!.Value.PgnValue + "]} {Trades the queen for a pawn.}", pgn.Replace('\n', ' '), StringComparison.Ordinal);
        // Reading the text back must give one game with the same moves, which shows that the added
        // comments and marks do not disturb the move text.
        Assert.Equal(record.Moves.Select(m => m.San), Assert.Single(Pgn.Read(pgn)).Record.Moves.Select(m => m.San));
    }

    [Fact]
    public async Task A_mate_in_one_passed_over_is_a_missed_mate_and_the_arrow_move_is_the_mate()
    {
        // 3...Nf6?? leaves f7 to the queen; 4. Qf3 passes the mate by.
        var record = Played("e2e4 e7e5 f1c4 b8c6 d1h5 g8f6 h5f3");
        using var engine = new FullStrengthEngine(new EngineGlueSettings());
        var analysis = new GameAnalysis(record);
        await analysis.RunAsync(engine.EvaluateAsync, CancellationToken.None);

        // The mate in one stood on the board at ply 6, before White's move; the 1 is its length.
        Assert.Equal(new AnalysisVerdict(MoveJudgement.Blunder, MateNote.Missed, 1), analysis.VerdictOf(7));
        // The same mate is counted against both sides: Black allowed it at ply 6 and White missed
        // it at ply 7.
        Assert.Equal(MateNote.Allowed, analysis.VerdictOf(6).Mate);
        // The arrow on the marked move is White's mate, not Black's reply in the position after it.
        Assert.Equal("h5f7", analysis.BetterMoveFor(7));
        Assert.NotEqual(analysis.EvalAt(7)!.Value.BestMove, analysis.BetterMoveFor(7));
        // The opening move 1. e4 is no error, so there is no better move to offer for it.
        Assert.Null(analysis.BetterMoveFor(1));
        analysis.WriteInto(record, "en");
        Assert.Contains("Misses Qxf7#.", record.CommentsAfter(7));
        Assert.Contains("Allows mate in 1.", record.CommentsAfter(6));
        // Written again (a second pass, a resumed one), nothing is doubled.
        analysis.WriteInto(record, "en");
        Assert.Single(record.CommentsAfter(7), c => c == "Misses Qxf7#.");
    }

    // The marks at the game's depth stand against Stockfish searching deeper: no blunder at depth 12
    // is less than a mistake at depth 18, and no blunder at depth 18 goes unmarked at depth 12.
    [Theory]
    [InlineData("e2e4 e7e5 g1f3 d7d6 f1c4 c8g4 b1c3 g7g6 f3e5 g4d1 c4f7 e8e7 c3d5", true)]
    [InlineData("d2d4 d7d5 c2c4 e7e6 b1c3 g8f6 c1g5 b8d7 c4d5 e6d5 c3d5 f6d5 g5d8 f8b4 d1d2 b4d2 e1d2 e8d8", true)]
    [InlineData("e2e4 c7c5 g1f3 d7d6 d2d4 c5d4 f3d4 g8f6 b1c3 a7a6 f1e2 e7e5 d4b3 f8e7 e1g1 e8g8 c1e3 c8e6 d1d3 b8d7 a2a4 d8c7", false)]
    public async Task The_marks_agree_with_a_deeper_search(string moves, bool hasBlunder)
    {
        var record = Played(moves);
        using var engine = new FullStrengthEngine(new EngineGlueSettings());
        var game = new GameAnalysis(record);
        await game.RunAsync(engine.EvaluateAsync, CancellationToken.None);
        using var deeperEngine = new FullStrengthEngine(new EngineGlueSettings());
        var deeper = new GameAnalysis(record);
        // The depth that the analysis asks for and its time limit are both dropped in favour of
        // depth 18 and up to two minutes; only the position and the cancellation pass through.
        await deeper.RunAsync((fen, _, limit, cancel) => deeperEngine.EvaluateAsync(fen, 18, TimeSpan.FromMinutes(2), cancel), CancellationToken.None);
        Assert.True(game.Complete && deeper.Complete);

        for (var ply = 1; ply <= record.Moves.Count; ply++)
        {
            var (atGameDepth, atDepth18) = (game.JudgementOf(ply), deeper.JudgementOf(ply));
            var what = $"{record.Moves[ply - 1].San} (ply {ply}): {atGameDepth} at depth 12, {atDepth18} at depth 18";
            // The comparison relies on MoveJudgement running from mildest to gravest. A blunder at
            // depth 12 passes with Mistake or Blunder at depth 18 and fails with Inaccuracy or
            // None.
            if (atGameDepth == MoveJudgement.Blunder) Assert.True(atDepth18 >= MoveJudgement.Mistake, what);
            // Looser in this direction: a blunder found at depth 18 only has to carry some mark at
            // depth 12.
            if (atDepth18 == MoveJudgement.Blunder) Assert.True(atGameDepth >= MoveJudgement.Inaccuracy, what);
        }
        // Without this the loop could pass on a game where neither depth finds a blunder, having
        // compared nothing.
        Assert.Equal(hasBlunder, Enumerable.Range(1, record.Moves.Count).Any(ply => deeper.JudgementOf(ply) == MoveJudgement.Blunder));
    }

    [Fact]
    public async Task A_move_into_mate_or_stalemate_is_judged_without_asking_the_engine_about_the_end()
    {
        // Fool's mate: 2. g4?? lets the queen mate on h4.
        var mated = Played("f2f3 e7e5 g2g4 d8h4");
        // Queen against king, mate in one on c8; 1. Qc7?? stalemates instead.
        Assert.True(GameRecord.TryFromFen("k7/8/1K6/8/8/8/8/2Q5 w - - 0 1", out var stalemated, out var error), error);
        Assert.True(stalemated.Apply("c1c7").IsLegal);
        using var engine = new FullStrengthEngine(new EngineGlueSettings());
        // Each row holds the game, the ply of the losing or spoiling move, the evaluation expected
        // for the final position and the sentence for that move. Mate -1 means that White is the
        // side mated, a stalemate scores 0, and neither has a best move.
        foreach (var (record, blunder, end, note) in new[]
        {
            (mated, 3, new PositionEval(null, -1, null), "Allows mate in 1."),
            (stalemated, 1, new PositionEval(0, null, null), "Misses Qc8#."),
        })
        {
            var asked = new List<string>();
            var analysis = new GameAnalysis(record);
            await analysis.RunAsync((fen, depth, limit, token) =>
            {
                asked.Add(fen);
                return engine.EvaluateAsync(fen, depth, limit, token);
            }, CancellationToken.None);

            Assert.True(analysis.Complete);
            // A game of n moves has n+1 positions, so n questions leave out the final one: four of
            // five for the fool's mate, one of two for the stalemate.
            Assert.Equal(record.Moves.Count, asked.Count);
            Assert.Equal(end, analysis.EvalAt(record.Moves.Count));
            Assert.Equal(MoveJudgement.Blunder, analysis.JudgementOf(blunder));
            analysis.WriteInto(record, "en");
            Assert.Equal(GameAnalysis.Nags[MoveJudgement.Blunder], record.NagOf(blunder));
            Assert.Contains(note, record.CommentsAfter(blunder));
            // No engine line is noted for the end on the board.
            Assert.DoesNotContain(record.CommentsAfter(record.Moves.Count), c => c.StartsWith("[%eval", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(35, null, 0.35, "0.35")]
    [InlineData(-120, null, -1.2, "-1.20")]
    [InlineData(1001, null, 10, "10.01")]
    [InlineData(-2500, null, -10, "-25.00")]
    [InlineData(null, 3, 10, "#3")]
    [InlineData(null, -2, -10, "#-2")]
    public void The_graph_clips_at_ten_pawns_and_puts_a_mate_at_the_edge_while_the_pgn_keeps_the_score(int? cp, int? mate, double pawns, string pgn)
    {
        var eval = new PositionEval(cp, mate, "e2e4");
        // Compared to six decimals because the pawn value is a floating-point number; the PGN text
        // must match exactly, with two decimals. So 1001 centipawns is 10 on the graph and 10.01
        // in the PGN.
        Assert.Equal(pawns, eval.GraphPawns, 6);
        Assert.Equal(pgn, eval.PgnValue);
    }

    [Fact]
    public async Task Cancelling_ends_the_analysis_and_leaves_no_search_running()
    {
        var record = Played("d2d4 d7d5 c2c4 e7e6 b1c3 g8f6 c1g5 f8e7 e2e3 e8g8 g1f3 b8d7");
        using var engine = new FullStrengthEngine(new EngineGlueSettings());
        var analysis = new GameAnalysis(record);
        using var cancel = new CancellationTokenSource();
        // A deep search for every position, cancelled while the first ones run.
        var run = analysis.RunAsync((fen, _, limit, token) => engine.EvaluateAsync(fen, 40, limit, token), cancel.Token);
        // The run is not awaited yet, so this polls for up to 20 seconds until a search is really
        // under way; cancelling earlier would not test stopping one.
        var started = DateTime.UtcNow;
        while (!engine.Searching && DateTime.UtcNow - started < TimeSpan.FromSeconds(20)) await Task.Delay(10);
        Assert.True(engine.Searching);

        cancel.Cancel();
        // Cancelling must let the run end normally: an exception from it would surface at this
        // await, and a run that hangs fails after ten seconds.
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(analysis.Complete);
        Assert.False(engine.Searching);
        // A position the pass never reached has no evaluation at all, rather than a score of zero.
        Assert.Null(analysis.EvalAt(record.Moves.Count));
    }

    // Winning chances on −1..1: from an equal game about 55, 110 and 170 centipawns mark a move.
    [Theory]
    [InlineData(0, 0, MoveJudgement.None)]
    [InlineData(0, -40, MoveJudgement.None)]
    [InlineData(0, -60, MoveJudgement.Inaccuracy)]
    [InlineData(0, -120, MoveJudgement.Mistake)]
    [InlineData(0, -180, MoveJudgement.Blunder)]
    [InlineData(0, -300, MoveJudgement.Blunder)]
    [InlineData(100, -150, MoveJudgement.Blunder)]
    [InlineData(900, 600, MoveJudgement.Inaccuracy)]
    [InlineData(900, 750, MoveJudgement.None)]
    [InlineData(-900, -2000, MoveJudgement.None)]
    public void White_s_moves_are_judged_by_the_drop_in_winning_chances(int before, int after, MoveJudgement judgement)
    {
        // Equal centipawn drops do not weigh the same: 0 to -300 is a blunder, 900 to 600 only an
        // inaccuracy, and -900 to -2000 nothing, as the game was already lost.
        Assert.Equal(judgement, GameAnalysis.Judge(new PositionEval(before, null, "a2a3"), new PositionEval(after, null, "a7a6"), PieceColor.White));
        // The same drop for Black is the mirror image.
        Assert.Equal(judgement, GameAnalysis.Judge(new PositionEval(-before, null, "a2a3"), new PositionEval(-after, null, "a7a6"), PieceColor.Black));
    }

    // Scores from the mover's view: a centipawn score, or a mate for (+) or against (−) the mover.
    [Theory]
    [InlineData(null, 3, 1200, null, MoveJudgement.Inaccuracy, MateNote.Missed, 3)]
    [InlineData(null, 3, 800, null, MoveJudgement.Mistake, MateNote.Missed, 3)]
    [InlineData(null, 3, 200, null, MoveJudgement.Blunder, MateNote.Missed, 3)]
    [InlineData(null, 1, null, -2, MoveJudgement.Blunder, MateNote.Missed, 1)]
    [InlineData(0, null, null, -2, MoveJudgement.Blunder, MateNote.Allowed, 2)]
    [InlineData(-800, null, null, -4, MoveJudgement.Mistake, MateNote.Allowed, 4)]
    [InlineData(-1500, null, null, -4, MoveJudgement.Inaccuracy, MateNote.Allowed, 4)]
    [InlineData(50, null, null, 5, MoveJudgement.None, MateNote.Found, 5)]
    [InlineData(null, 5, null, 7, MoveJudgement.None, MateNote.None, 0)]
    [InlineData(null, -3, null, -2, MoveJudgement.None, MateNote.None, 0)]
    [InlineData(null, -3, -900, null, MoveJudgement.None, MateNote.None, 0)]
    public void A_mate_found_missed_or_allowed_has_rules_of_its_own(int? cpBefore, int? mateBefore, int? cpAfter, int? mateAfter,
        MoveJudgement judgement, MateNote note, int mateIn)
    {
        foreach (var mover in new[] { PieceColor.White, PieceColor.Black })
        {
            // The rows are written from the mover's view while PositionEval holds White's, so
            // Black's scores change sign. An allowed mate of -2 becomes +2 when Black is the
            // mover.
            var sign = mover == PieceColor.White ? 1 : -1;
            // Multiplying a null score gives null, so whichever of centipawns or mate is absent
            // stays absent.
            var before = new PositionEval(sign * cpBefore, sign * mateBefore, "a2a3");
            var after = new PositionEval(sign * cpAfter, sign * mateAfter, "a7a6");
            // The mate length carries no sign. A missed mate takes it from before the move, an
            // allowed or found one from after; when a mate in 1 is thrown away for being mated in
            // 2, the note is Missed with 1.
            Assert.Equal(new AnalysisVerdict(judgement, note, mateIn), GameAnalysis.Verdict(before, after, mover));
        }
    }

    [Theory]
    [InlineData("info depth 12 seldepth 15 multipv 1 score cp 35 nodes 100 pv e2e4 e7e5", PieceColor.White, 35, null, "e2e4 e7e5")]
    [InlineData("info depth 12 multipv 1 score cp 35 nodes 100 pv e7e5", PieceColor.Black, -35, null, "e7e5")]
    [InlineData("info depth 9 score mate -2 pv g8h8 d1d8 h8h7 h5f7", PieceColor.Black, null, 2, "g8h8 d1d8 h8h7 h5f7")]
    [InlineData("info depth 0 score mate 0", PieceColor.Black, null, 0, "")]
    public void Engine_scores_and_lines_are_read_from_white_s_side(string line, PieceColor toMove, int? cp, int? mate, string moves)
    {
        // The engine reports from the side to move, so with Black to move cp 35 becomes -35, and
        // mate -2, Black being mated, becomes 2 for White.
        Assert.True(PositionEval.TryParseInfo(line, toMove, out var eval));
        // Splitting an empty string would give one empty entry, so a line without moves needs its
        // own case to expect an empty list and a null best move.
        string[] expected = moves.Length == 0 ? [] : moves.Split(' ');
        // The line is cleared because the expected value is built without one and equality would
        // count it; the moves are compared separately below.
        Assert.Equal(new PositionEval(cp, mate, expected.FirstOrDefault()), eval with { Line = null });
        Assert.Equal(expected, eval.Moves);
    }

    [Theory]
    [InlineData("info depth 12 score cp 35 lowerbound pv e2e4")]
    [InlineData("info depth 12 multipv 2 score cp 35 pv e2e4")]
    [InlineData("info string NNUE evaluation using nn-ad9b42354671.nnue enabled")]
    public void Bounds_other_lines_and_other_lines_of_the_search_give_no_score(string line)
    {
        // Refused are a score that is only a bound, the second-best line of a search, and a
        // message with no score. A line numbered multipv 1, or without that field, is accepted
        // above.
        Assert.False(PositionEval.TryParseInfo(line, PieceColor.White, out _));
    }
}
