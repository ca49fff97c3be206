/*
 * Checks the analysis of a finished game, from engine scores to judged moves and PGN comments.
 * GameAnalysis takes a record, and RunAsync asks a supplied evaluation function about its
 * positions; afterwards EvalAt and JudgementOf give the results by ply, and WriteInto stores them
 * in the record. Several tests pass in a real FullStrengthEngine, while the tables check scoring,
 * judging and parsing alone. Scores are kept from White's side, whoever is to move.
 */
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using ChessGame.Tests.Match;

namespace ChessGame.Tests.Analysis;

// The analysis after a game, with a full-strength engine of its own.
public class GameAnalysisTests
{
    /// <summary>
    /// Takes moves in coordinate form, separated by spaces. An illegal one fails the test and is
    /// named in the message.
    /// </summary>
    private static GameRecord Played(string moves)
    {
        var record = GameRecord.NewGame();
        foreach (var move in moves.Split(' '))
        {
            Assert.True(record.Apply(move).IsLegal, move);
        }
        return record;
    }

    [Fact]
    public async Task A_queen_left_to_be_taken_is_a_blunder_and_the_pgn_carries_the_evaluations()
    {
        // 3. Qxe5+?? gives the queen for a pawn: the knight on c6 takes it.
        var record = Played("e2e4 e7e5 d1h5 b8c6 h5e5 c6e5");
        using var engine = new FullStrengthEngine(new EngineGlueSettings());
        var analysis = new GameAnalysis(record);
        await analysis.RunAsync(engine.EvaluateAsync, CancellationToken.None);

        Assert.True(analysis.Complete);
        // Plies count from 1, so 5 is White's third move, the queen capture on e5, and 6 is
        // Black's reply.
        Assert.Equal(MoveJudgement.Blunder, analysis.JudgementOf(5));
        Assert.Equal(MoveJudgement.None, analysis.JudgementOf(6));
        // EvalAt(n) is the position after n plies. After ply 6 the queen is gone, which puts White
        // more than five pawns behind; after ply 5 Black is to move and the best move is the
        // recapture.
        Assert.True(analysis.EvalAt(6)!.Value.Centipawns < -500);
        Assert.Equal("c6e5", analysis.EvalAt(5)!.Value.BestMove);

        // Has to come before Pgn.Write, which takes the evaluations from the comments stored in
        // the record.
        analysis.WriteInto(record);
        var pgn = Pgn.Write(record, new PgnTags());
        for (int ply = 1; ply <= record.Moves.Count; ply++)
        {
            Assert.Contains("[%eval " + analysis.EvalAt(ply)!.Value.PgnValue + "]", record.CommentsAfter(ply));
        }
        // $4 is the standard PGN code for a blunder. Line breaks are replaced first because the
        // written text may wrap inside this passage.
        Assert.Contains("3. Qxe5+ $4 {[%eval " + analysis.EvalAt(5)!.Value.PgnValue + "]}", pgn.Replace('\n', ' '));
        // Reading the text back must give one game with the same moves, undisturbed by codes and
        // comments.
        Assert.Equal(record.Moves.Select(m => m.San), Assert.Single(Pgn.Read(pgn)).Record.Moves.Select(m => m.San));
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
        // Each case holds a record, the ply of the blunder and the expected final score. White is
        // mated in the first, hence mate -1; a stalemate is 0 centipawns. Neither has a best move,
        // since the game is over.
        foreach (var (record, blunder, end) in new[] { (mated, 3, new PositionEval(null, -1, null)), (stalemated, 1, new PositionEval(0, null, null)) })
        {
            var asked = new List<string>();
            var analysis = new GameAnalysis(record);
            await analysis.RunAsync((fen, depth, limit, token) =>
            {
                asked.Add(fen);
                return engine.EvaluateAsync(fen, depth, limit, token);
            }, CancellationToken.None);

            Assert.True(analysis.Complete);
            // A game of n moves has n + 1 positions. Only n are asked about, four for the mate and
            // one for the stalemate, so the final score comes without the engine.
            Assert.Equal(record.Moves.Count, asked.Count);
            Assert.Equal(end, analysis.EvalAt(record.Moves.Count));
            Assert.Equal(MoveJudgement.Blunder, analysis.JudgementOf(blunder));
            analysis.WriteInto(record);
            Assert.Equal(GameAnalysis.Nags[MoveJudgement.Blunder], record.NagOf(blunder));
            // The final position has a score, but no evaluation comment is written for it.
            Assert.Empty(record.CommentsAfter(record.Moves.Count));
        }
    }

    /// <summary>
    /// Centipawns are divided by 100, so 1001 is 10.01 in the PGN but 10 on the graph. A mate goes
    /// to +10 or -10 by its sign, and the PGN keeps the number of moves.
    /// </summary>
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
        // Cancelling before a search has begun would prove nothing about stopping one, so the test
        // waits until the engine reports that it is searching.
        var started = DateTime.UtcNow;
        while (!engine.Searching && DateTime.UtcNow - started < TimeSpan.FromSeconds(20)) await Task.Delay(10);
        Assert.True(engine.Searching);

        cancel.Cancel();
        // The run must end normally within ten seconds: a timeout or a cancellation exception from
        // the task would fail the test here.
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(analysis.Complete);
        Assert.False(engine.Searching);
        Assert.Null(analysis.EvalAt(record.Moves.Count));
    }

    /// <summary>
    /// A drop counts for less when the game is already decided: 300 centipawns from 900 to 600 is
    /// no error, while 120 from an even position is an inaccuracy.
    /// </summary>
    [Theory]
    [InlineData(0, 0, MoveJudgement.None)]
    [InlineData(0, -40, MoveJudgement.None)]
    [InlineData(0, -120, MoveJudgement.Inaccuracy)]
    [InlineData(100, -150, MoveJudgement.Mistake)]
    [InlineData(200, -300, MoveJudgement.Blunder)]
    [InlineData(900, 600, MoveJudgement.None)]
    public void White_s_moves_are_judged_by_the_drop_in_winning_chance(int before, int after, MoveJudgement judgement)
    {
        Assert.Equal(judgement, GameAnalysis.Judge(new PositionEval(before, null, "a2a3"), new PositionEval(after, null, "a7a6"), PieceColor.White));
        // The same drop for Black is the mirror image.
        Assert.Equal(judgement, GameAnalysis.Judge(new PositionEval(-before, null, "a2a3"), new PositionEval(-after, null, "a7a6"), PieceColor.Black));
    }

    /// <summary>
    /// The engine scores for the side to move, so the sign flips when Black is to move: cp 35
    /// becomes -35 and mate -2 becomes 2. The best move is the first move after pv.
    /// </summary>
    [Theory]
    [InlineData("info depth 12 seldepth 15 multipv 1 score cp 35 nodes 100 pv e2e4 e7e5", PieceColor.White, 35, null, "e2e4")]
    [InlineData("info depth 12 multipv 1 score cp 35 nodes 100 pv e7e5", PieceColor.Black, -35, null, "e7e5")]
    [InlineData("info depth 9 score mate -2 pv g8h8", PieceColor.Black, null, 2, "g8h8")]
    public void Engine_scores_are_read_from_white_s_side(string line, PieceColor toMove, int? cp, int? mate, string best)
    {
        Assert.True(PositionEval.TryParseInfo(line, toMove, out var eval));
        Assert.Equal(new PositionEval(cp, mate, best), eval);
    }

    /// <summary>
    /// A lowerbound score is only a limit on the true value, multipv 2 is the second-best line, and
    /// an info string carries no score.
    /// </summary>
    [Theory]
    [InlineData("info depth 12 score cp 35 lowerbound pv e2e4")]
    [InlineData("info depth 12 multipv 2 score cp 35 pv e2e4")]
    [InlineData("info string NNUE evaluation using nn-ad9b42354671.nnue enabled")]
    public void Bounds_other_lines_and_other_lines_of_the_search_give_no_score(string line)
    {
        Assert.False(PositionEval.TryParseInfo(line, PieceColor.White, out _));
    }
}
