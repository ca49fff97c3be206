using System.Globalization;
using Chess.Core.Model;
using Platform;
using Platform.Backend;

/// <summary>
/// The analysis after the game: started from the end popup, the side panel or A once the game has
/// ended, it runs on the full-strength engine in the background, shows itself in the side panel, puts
/// its evaluations into the game's record when done, and in review draws the engine's better move
/// as an arrow. Leaving the scene or starting a new game cancels it.
/// </summary>
public sealed class AnalysisController : Component, IDisposable
{
    public GameManager Game = null!;
    public BoardManager Board = null!;
    public BoardArrow Arrow = null!;
    public SidePanel? Panel;

    /// <summary>The engine asked; replaceable in tests.</summary>
    public Func<string, int, TimeSpan, CancellationToken, Task<PositionEval?>> Evaluate =
        (fen, depth, limit, cancel) => FullStrengthEngine.Shared.EvaluateAsync(fen, depth, limit, cancel);

    private CancellationTokenSource? cancel;
    private Task? running;
    private GameRecord? analysedRecord;
    private bool written;

    public GameAnalysis? Analysis { get; private set; }

    public bool Running => running is { IsCompleted: false };

    /// <summary>Starts the analysis of the finished game; nothing while a game is under way or one runs.</summary>
    public void StartAnalysis()
    {
        if (Game.GameState != GameStateEnum.FINISHED || Board.Record.Moves.Count == 0) return;
        if (Analysis != null && analysedRecord == Board.Record) return;
        Cancel();
        // The board and the panel show the analysis: the end popup makes way.
        if (Game.OpenGameEnd is { } popup) popup.Hide();
        analysedRecord = Board.Record;
        written = false;
        reportedPercent = -1;
        Analysis = new GameAnalysis(Board.Record);
        cancel = new CancellationTokenSource();
        running = Analysis.RunAsync(Evaluate, cancel.Token);
        if (Panel != null) Panel.Analysis = Analysis;
        Log.Info("Analysis started: " + Analysis.Positions + " positions at depth " + GameAnalysis.DEPTH);
    }

    protected override void Update()
    {
        if (Input.KeyPressed(Key.A)) StartAnalysis();
        if (Analysis == null) return;
        // A new game (or a take-back into play) ends the old game's analysis.
        if (Board.Record != analysedRecord || Game.GameState != GameStateEnum.FINISHED)
        {
            Cancel();
            return;
        }
        if (!written && Analysis.Complete)
        {
            written = true;
            Analysis.WriteInto(Board.Record);
            Game.Changed();
            Log.Info("Analysis complete");
        }
        ReportWithoutPanel();
        ShowBetterMove();
    }

    private int reportedPercent = -1;

    // The portrait screen has no side panel for the graph: its notice line tells the progress, then the marks.
    private void ReportWithoutPanel()
    {
        if (Game.Layout.Landscape)
        {
            reportedPercent = -1;
            return;
        }
        int percent = (int)Math.Round(Analysis!.Progress * 100);
        if (percent == reportedPercent) return;
        reportedPercent = percent;
        Game.ShowNotice(Analysis.Complete ? Summary(Analysis) : string.Format(CultureInfo.InvariantCulture, Localization.GetText("label_analysing"), percent));
    }

    /// <summary>The marks of a complete analysis, counted: blunders, mistakes, inaccuracies.</summary>
    public static string Summary(GameAnalysis analysis)
    {
        int Count(MoveJudgement judgement) => Enumerable.Range(1, analysis.Positions - 1).Count(ply => analysis.JudgementOf(ply) == judgement);
        return string.Format(CultureInfo.InvariantCulture, Localization.GetText("notice_analysed"),
            Count(MoveJudgement.Blunder), Count(MoveJudgement.Mistake), Count(MoveJudgement.Inaccuracy));
    }

    private int notedPly = -1;

    // In review (and on the final position): after a marked move the better move its side had,
    // otherwise the engine's move in the shown position; a mate the move missed or allowed is said.
    private void ShowBetterMove()
    {
        // The analysis board shows positions of its own: the game's arrow is not theirs.
        if (Game.Analysing)
        {
            if (Arrow.Move != null) Arrow.Hide();
            return;
        }
        int ply = Game.ShownPly;
        var best = ply < Analysis!.Positions ? Analysis.BetterMoveFor(ply) ?? Analysis.EvalAt(ply)?.BestMove : null;
        if (ply != notedPly && Analysis.VerdictOf(ply) is { Mate: MateNote.Missed or MateNote.Allowed } verdict)
        {
            notedPly = ply;
            Game.ShowNotice(verdict.Note!);
        }
        if (string.IsNullOrEmpty(best))
        {
            if (Arrow.Move != null) Arrow.Hide();
        }
        else if (Arrow.Move != best)
        {
            Arrow.Show(best);
        }
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>The scene is going: only the search is stopped, the scene's objects go with it.</summary>
    public void Dispose() => StopSearch();

    private void StopSearch()
    {
        cancel?.Cancel();
        cancel?.Dispose();
        cancel = null;
    }

    private void Cancel()
    {
        StopSearch();
        running = null;
        Analysis = null;
        analysedRecord = null;
        Arrow.Hide();
        if (Panel != null && Panel.Analysis != null) Panel.Analysis = null;
    }
}
