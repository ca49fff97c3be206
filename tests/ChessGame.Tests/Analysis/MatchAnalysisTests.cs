using System.Numerics;
using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using Platform;
using Platform.Backend;

namespace ChessGame.Tests.Analysis;

// The analysis of a finished match in the landscape screen: graph, marks, the engine's move, the PGN.
public class MatchAnalysisTests
{
    [Fact]
    public void A_finished_game_is_analysed_in_the_background_and_shown_in_the_side_panel()
    {
        using var run = MatchRun.TwoPlayers();
        run.Game.Resize(1280, 800);
        run.Game.RunFrames(3);
        // 3. Qxe5+?? leaves the queen to the knight.
        foreach (var (from, to) in new[] { ("e2", "e4"), ("e7", "e5"), ("d1", "h5"), ("b8", "c6"), ("h5", "e5"), ("c6", "e5") })
        {
            run.Play(from, to);
        }
        var controller = GameObject.FindObjectOfType<AnalysisController>()!;
        var panel = GameObject.FindObjectOfType<SidePanel>()!;
        controller.StartAnalysis();
        Assert.Null(controller.Analysis);

        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.White);
        controller.StartAnalysis();
        var analysis = controller.Analysis!;
        Assert.Same(analysis, panel.Analysis);
        // The screen goes on while the engine works.
        run.Game.RunFrames(2);
        run.Game.RunUntilOrFail(() => analysis.Complete && run.LogHas("Analysis complete"), "the analysis", MatchRun.Limit, pace: true);
        run.Game.RunFrames(2);

        Assert.Equal(MoveJudgement.Blunder, analysis.JudgementOf(5));
        // The graph draws exactly the stored evaluations.
        Assert.Equal(Enumerable.Range(0, 7).Select(ply => (ply, analysis.EvalAt(ply)!.Value.GraphPawns)), panel.GraphPoints);
        var record = run.Board.Record;
        for (int ply = 1; ply <= 6; ply++)
        {
            // The evaluation, and after a marked move what went wrong with it.
            string[] sentence = analysis.SentenceOf(ply, "en") is { } said ? [said + "."] : [];
            Assert.Equal(sentence.Length > 0, analysis.JudgementOf(ply) != MoveJudgement.None);
            Assert.Equal(["[%eval " + analysis.EvalAt(ply)!.Value.PgnValue + "]", .. sentence], record.CommentsAfter(ply));
        }
        Assert.Equal(GameAnalysis.Nags[MoveJudgement.Blunder], record.NagOf(5));
        Assert.Equal("Trades the queen for a pawn", analysis.SentenceOf(5, "en"));
        // The PGN the player copies or saves carries them.
        Assert.Contains("3. Qxe5+ $4 {[%eval " + analysis.EvalAt(5)!.Value.PgnValue + "]} {Trades the queen for a pawn.}", run.Manager.GamePgn().Replace('\n', ' '));

        // The engine's move in the shown position is drawn as an arrow.
        var engineArrow = GameObject.Find("EngineArrow")!.GetComponent<BoardArrow>()!;
        Assert.Equal(analysis.EvalAt(run.Manager.ShownPly)!.Value.BestMove, engineArrow.Move);

        // A click on the graph shows that move's position, once the end popup (up 3.5 s after the end,
        // however long the analysis took) is put aside; after the blunder the arrow is the move White
        // had instead, not Black's reply.
        run.PressElement("BtnViewBoard", run.WaitForEndPopup().GameObject);
        run.WaitRealSeconds(0.4);
        var area = panel.GraphArea;
        Assert.True(area.Width > 0);
        var onFifth = new Vector2(area.X + area.Width * 5.5f / 7, area.Y + area.Height / 2);
        Assert.Equal(5, panel.PlyAt(onFifth));
        run.Game.Press(onFifth);
        run.Game.RunFrames(2);
        Assert.Equal(5, run.Manager.ShownPly);
        Assert.True(run.Manager.Reviewing);
        Assert.Equal(analysis.EvalAt(4)!.Value.BestMove, engineArrow.Move);
        Assert.NotEqual(analysis.EvalAt(5)!.Value.BestMove, engineArrow.Move);
        // So does a click on a move in the list: Black's first move.
        run.PressElement("BlackMove", GameObject.Find("MoveRow0"));
        run.Game.RunFrames(2);
        Assert.Equal(2, run.Manager.ShownPly);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void In_portrait_without_the_side_panel_the_notice_line_tells_the_progress_and_then_the_marks()
    {
        using var run = MatchRun.TwoPlayers();
        run.Game.RunFrames(3);
        Assert.False(run.Manager.Layout.Landscape);
        // 3. Qxe5+?? leaves the queen to the knight.
        foreach (var (from, to) in new[] { ("e2", "e4"), ("e7", "e5"), ("d1", "h5"), ("b8", "c6"), ("h5", "e5"), ("c6", "e5") })
        {
            run.Play(from, to);
        }
        var controller = GameObject.FindObjectOfType<AnalysisController>()!;
        var notice = GameObject.Find("PortraitNotice")!.GetComponent<Label>()!;
        var release = new TaskCompletionSource();
        var evaluate = controller.Analyses.Evaluate;
        // The first position waits, so the progress shows before the end.
        controller.Analyses.Evaluate = async (fen, depth, limit, token) =>
        {
            await release.Task.ConfigureAwait(false);
            return await evaluate(fen, depth, limit, token).ConfigureAwait(false);
        };
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.White);
        controller.StartAnalysis();
        run.Game.RunFrames(3);
        Assert.True(notice.Enabled);
        Assert.Equal("Analysing… 0 %", notice.Text);

        release.SetResult();
        run.Game.RunUntilOrFail(() => controller.Analysis!.Complete, "the analysis", MatchRun.Limit, pace: true);
        run.Game.RunFrames(3);
        var analysis = controller.Analysis!;
        Assert.Equal(MoveJudgement.Blunder, analysis.JudgementOf(5));
        var counts = Enum.GetValues<MoveJudgement>().ToDictionary(j => j, j => Enumerable.Range(1, 6).Count(ply => analysis.JudgementOf(ply) == j));
        Assert.Equal($"Analysed · blunders: {counts[MoveJudgement.Blunder]}, mistakes: {counts[MoveJudgement.Mistake]}, inaccuracies: {counts[MoveJudgement.Inaccuracy]}", notice.Text);
        Assert.True(notice.Enabled);

        // With no notes under the board, the notice line says what went wrong with a marked move while it is shown.
        run.Game.PressKey(Key.Left);
        run.Game.RunFrames(2);
        Assert.Equal(5, run.Manager.ShownPly);
        Assert.Equal("Trades the queen for a pawn", notice.Text);
        Assert.True(notice.Enabled);
        foreach (var ply in new[] { 4, 3, 2, 1 })
        {
            run.Game.PressKey(Key.Left);
            run.Game.RunFrames(2);
            Assert.Equal(ply, run.Manager.ShownPly);
            Assert.Equal(analysis.SentenceOf(ply, "en") ?? "", notice.Enabled ? notice.Text : "");
        }
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_players_analysis_is_the_one_the_exercises_began_and_the_notes_say_what_went_wrong()
    {
        using var run = MatchRun.TwoPlayers();
        run.Game.Resize(1280, 800);
        run.Game.RunFrames(3);
        var controller = GameObject.FindObjectOfType<AnalysisController>()!;
        var panel = GameObject.FindObjectOfType<SidePanel>()!;
        var analysed = new List<string>();
        var evaluate = controller.Analyses.Evaluate;
        controller.Analyses.Evaluate = (fen, depth, limit, token) =>
        {
            if (depth == GameAnalysis.DEPTH) lock (analysed) analysed.Add(fen);
            return evaluate(fen, depth, limit, token);
        };
        // 3... Nf6?? allows the scholar's mate, and 4. Qf3?? passes it by.
        foreach (var (from, to) in new[] { ("e2", "e4"), ("e7", "e5"), ("f1", "c4"), ("b8", "c6"), ("d1", "h5"), ("g8", "f6"), ("h5", "f3") })
        {
            run.Play(from, to);
        }
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.Black);
        Assert.NotNull(controller.Analyses.Current);
        run.Game.RunFrames(2);
        controller.StartAnalysis();
        var analysis = controller.Analysis!;
        Assert.Same(controller.Analyses.Current, analysis);
        run.Game.RunUntilOrFail(() => analysis.Complete && run.LogHas("Analysis complete"), "the analysis", MatchRun.Limit, pace: true);
        // Asking again once it is done searches nothing more.
        controller.StartAnalysis();
        run.Game.RunFrames(2);
        lock (analysed) Assert.Equal(8, analysed.Count);

        // The notes under the list say what went wrong with the marked move shown, as the PGN does.
        run.PressElement("BtnViewBoard", run.WaitForEndPopup().GameObject);
        run.WaitRealSeconds(0.4);
        run.PressElement("BlackMove", GameObject.Find("MoveRow2"));
        run.Game.RunFrames(2);
        Assert.Equal(6, run.Manager.ShownPly);
        Assert.Equal(["Allows mate in 1."], panel.VisibleNotes());
        run.PressElement("WhiteMove", GameObject.Find("MoveRow3"));
        run.Game.RunFrames(2);
        Assert.Equal(["Misses Qxf7#."], panel.VisibleNotes());
        Assert.Contains("3... Nf6 $4 {[%eval #1]} {Allows mate in 1.} 4. Qf3 $4", run.Manager.GamePgn().Replace('\n', ' '));
        Assert.Empty(run.Errors);
    }

    // The end popup's button, the side panel's button after "View board", and A.
    [Theory]
    [InlineData("popup")]
    [InlineData("panel")]
    [InlineData("key")]
    public void The_analysis_starts_from_the_end_popup_the_side_panel_or_A(string from)
    {
        using var run = MatchRun.TwoPlayers();
        run.Game.Resize(1280, 800);
        run.Game.RunFrames(3);
        run.Play("e2", "e4");
        run.Play("e7", "e5");
        var controller = GameObject.FindObjectOfType<AnalysisController>()!;
        var panel = GameObject.FindObjectOfType<SidePanel>()!;
        controller.Analyses.Evaluate = (_, _, _, _) => Task.FromResult<PositionEval?>(new PositionEval(20, null, "g1f3"));
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.Black);
        var popup = run.WaitForEndPopup();
        switch (from)
        {
            case "popup":
                run.PressElement("BtnAnalyse", popup.GameObject);
                break;
            case "panel":
                run.PressElement("BtnViewBoard", popup.GameObject);
                run.Game.RunSeconds(0.5);
                Assert.Null(run.Manager.OpenGameEnd);
                run.PressElement(SidePanel.ANALYSE_ACTION, panel.GameObject);
                break;
            default:
                run.Game.PressKey(Key.A);
                break;
        }
        run.Game.RunFrames(2);

        Assert.NotNull(controller.Analysis);
        Assert.Same(controller.Analysis, panel.Analysis);
        run.Game.RunUntilOrFail(() => controller.Analysis!.Complete, "the analysis", MatchRun.Limit);
        run.Game.RunSeconds(0.5);
        Assert.Null(run.Manager.OpenGameEnd);
        Assert.Equal(3, panel.GraphPoints.Count);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void An_analysis_cut_short_keeps_its_part_in_the_record_says_so_and_A_goes_on()
    {
        using var run = MatchRun.TwoPlayers();
        run.Game.Resize(1280, 800);
        run.Game.RunFrames(3);
        var controller = GameObject.FindObjectOfType<AnalysisController>()!;
        var panel = GameObject.FindObjectOfType<SidePanel>()!;
        var evaluate = controller.Analyses.Evaluate;
        int answered = 0;
        // The engine answers for the first four positions, then gives no answer, as one that keeps dying.
        controller.Analyses.Evaluate = (fen, depth, limit, token) =>
            Interlocked.Increment(ref answered) <= 4 ? evaluate(fen, depth, limit, token) : Task.FromResult<PositionEval?>(null);
        foreach (var (from, to) in new[] { ("e2", "e4"), ("e7", "e5"), ("d1", "h5"), ("b8", "c6"), ("h5", "e5"), ("c6", "e5") })
        {
            run.Play(from, to);
        }
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.White);
        controller.StartAnalysis();
        run.Game.RunUntilOrFail(() => run.LogHas("Analysis cut short"), "the analysis to stop", MatchRun.Limit, pace: true);
        run.Game.RunFrames(2);

        var analysis = controller.Analysis!;
        Assert.Equal(4, analysis.Done);
        Assert.Equal("Engine stopped at 4 of 7 positions, kept · A goes on", panel.NoticeText);
        var record = run.Board.Record;
        for (int ply = 1; ply <= 3; ply++) Assert.Contains("[%eval " + analysis.EvalAt(ply)!.Value.PgnValue + "]", record.CommentsAfter(ply));
        Assert.Empty(record.CommentsAfter(4));
        Assert.False(controller.Running);

        // A asks again: the pass goes on from the fifth position, and the rest is written.
        controller.Analyses.Evaluate = evaluate;
        run.Game.PressKey(Key.A);
        run.Game.RunUntilOrFail(() => analysis.Complete && run.LogHas("Analysis complete"), "the analysis", MatchRun.Limit, pace: true);
        Assert.Same(analysis, controller.Analysis);
        Assert.Contains("Trades the queen for a pawn.", record.CommentsAfter(5));
        Assert.Single(record.CommentsAfter(1), c => c.StartsWith("[%eval", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_leaves_the_pass_to_the_exercises_and_a_new_game_stops_it()
    {
        using var run = MatchRun.TwoPlayers();
        run.Play("e2", "e4");
        var controller = GameObject.FindObjectOfType<AnalysisController>()!;
        var analyses = controller.Analyses;
        var asked = new System.Collections.Concurrent.ConcurrentQueue<CancellationToken>();
        var never = new TaskCompletionSource<PositionEval?>();
        analyses.Evaluate = (_, _, _, token) =>
        {
            asked.Enqueue(token);
            return never.Task;
        };
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.Black);
        controller.StartAnalysis();
        Assert.True(controller.Running);
        Assert.Same(analyses.Current, controller.Analysis);
        // The pass runs on the pool: on a loaded machine it may reach the engine only after a while.
        CancellationToken seen = default;
        run.Game.RunUntilOrFail(() => asked.TryPeek(out seen), "the pass to ask the engine", MatchRun.Limit);

        run.Manager.ExitGame();
        run.Game.RunUntilOrFail(() => run.Game.Host.Scenes.ActiveName == MenuScene.SCENE_NAME, "the menu", MatchRun.Limit);
        Assert.False(seen.IsCancellationRequested);
        Assert.False(analyses.Pass.IsCompleted);

        GameObject.FindObjectOfType<MenuManager>()!.StartGame(vsComputer: false);
        run.Game.RunUntilOrFail(() => seen.IsCancellationRequested, "the pass to stop", MatchRun.Limit);
    }

    [Fact]
    public void A_new_game_in_the_middle_of_a_search_leaves_the_engine_searching_nothing()
    {
        using var run = MatchRun.TwoPlayers();
        run.Play("e2", "e4");
        run.Play("e7", "e5");
        var controller = GameObject.FindObjectOfType<AnalysisController>()!;
        var engine = FullStrengthEngine.Shared;
        // The shared engine, searched far deeper than the analysis does, so the search is still on when the new game begins.
        controller.Analyses.Evaluate = (fen, _, limit, token) => engine.EvaluateAsync(fen, 40, limit, token);
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.Black);
        controller.StartAnalysis();
        run.Game.RunUntilOrFail(() => engine.Searching, "the search", MatchRun.Limit, pace: true);

        run.Manager.NewGame();
        run.Game.RunFrames(1);
        Assert.Null(controller.Analysis);
        // The engine answered the stop: no search of it runs on.
        run.Game.RunUntilOrFail(() => !engine.Searching, "the search to stop", TimeSpan.FromSeconds(10), pace: true);
    }
}
