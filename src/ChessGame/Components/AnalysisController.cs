using System.Globalization;
using Chess.Core.Model;
using Platform;
using Platform.Backend;

/// <summary>
/// The analysis after the game: asked for from the end popup, the side panel or A once the game has
/// ended, it is the finished game's one analysis (the one the exercises' background pass began, or a
/// new one) on the full-strength engine. It shows itself in the side panel, writes its evaluations,
/// marks and the sentence of each marked move into the game's record as they come, and in review draws
/// the engine's better move as an arrow. A new game stops it; leaving the scene leaves it to the
/// exercises. When the engine gives up midway the analysed part is kept and said so.
/// </summary>
public sealed class AnalysisController : Component
{
    public GameManager Game = null!;
    public BoardManager Board = null!;
    public BoardArrow Arrow = null!;
    public SidePanel? Panel;

    /// <summary>The shared analysis of finished games; replaceable in tests.</summary>
    public FinishedGameAnalysis Analyses = null!;

    private GameRecord? analysedRecord;
    private int writtenDone;
    private bool ended;

    public GameAnalysis? Analysis { get; private set; }

    public bool Running => Analysis != null && !Analyses.Pass.IsCompleted;

    protected override void Awake() => Analyses ??= FinishedGameAnalysis.Shared;

    /// <summary>Starts (or takes over) the analysis of the finished game; nothing while a game is under way or it is shown already.</summary>
    public void StartAnalysis()
    {
        if (Game.GameState != GameStateEnum.FINISHED || Board.Record.Moves.Count == 0) return;
        if (Analysis != null && analysedRecord == Board.Record && (Running || Analysis.Complete)) return;
        Detach();
        // The board and the panel show the analysis: the end popup makes way.
        if (Game.OpenGameEnd is { } popup) popup.Hide();
        analysedRecord = Board.Record;
        writtenDone = -1;
        ended = false;
        reportedPercent = -1;
        notedPly = Game.ShownPly;
        Analysis = Analyses.Begin(Board.Record);
        if (Panel != null)
        {
            Panel.Analysis = Analysis;
            Panel.AnalysisCutShort = false;
        }
        Log.Info($"Analysis started: {Analysis.Positions} positions at depth {GameAnalysis.DEPTH}, {Analysis.Done} known");
    }

    protected override void Update()
    {
        if (Input.KeyPressed(Key.A)) StartAnalysis();
        if (Analysis == null) return;
        // A new game (or a take-back into play) ends the old game's analysis here.
        if (Board.Record != analysedRecord || Game.GameState != GameStateEnum.FINISHED)
        {
            Detach();
            return;
        }
        WriteWhatIsKnown();
        ReportWithoutPanel();
        ShowBetterMove();
    }

    // The record takes each move's evaluation, mark and sentence as the analysis finds them, so the
    // notes, a copied or saved PGN and an engine that gives up midway all keep what was found.
    private void WriteWhatIsKnown()
    {
        var analysis = Analysis!;
        bool passOver = Analyses.Pass.IsCompleted;
        int known = analysis.Done;
        if (known != writtenDone)
        {
            writtenDone = known;
            Write(analysis, passOver);
        }
        if (ended || !passOver) return;
        ended = true;
        // Now the sentences of moves whose lines were asked for again (or never came).
        Write(analysis, true);
        if (analysis.Complete)
        {
            Log.Info("Analysis complete");
            return;
        }
        if (Panel != null) Panel.AnalysisCutShort = true;
        Log.Warning($"Analysis cut short: {known} of {analysis.Positions} positions known");
        Game.ShowNotice(string.Format(CultureInfo.InvariantCulture, Localization.GetText("notice_analysis_cut_short"), known, analysis.Positions), 10f);
    }

    // An opened game is copied and saved from its own text: it takes the analysis too.
    private void Write(GameAnalysis analysis, bool passOver)
    {
        analysis.WriteInto(Board.Record, Localization.Language, passOver);
        if (Game.ViewingOpenedGame) analysis.WriteInto(Game.Opened!.Tree.MainLine, Localization.Language, passOver);
        Game.Changed();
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
    private bool sentenceShown;

    // In review (and on the final position): after a marked move the better move its side had,
    // otherwise the engine's move in the shown position. In portrait, where no notes are shown, the
    // notice line says what went wrong with a marked move while it is shown.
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
        if (ply != notedPly && !Game.Layout.Landscape)
        {
            notedPly = ply;
            if (Analysis.SentenceOf(ply, Localization.Language) is { } sentence)
            {
                Game.ShowNotice(sentence, SENTENCE_SECONDS);
                Log.Info("Move note: " + sentence);
                sentenceShown = true;
            }
            else if (sentenceShown)
            {
                Game.ShowNotice("", 0);
                sentenceShown = false;
            }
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

    // The sentence stays while its move is shown; moving on replaces it.
    private const float SENTENCE_SECONDS = 600f;

    // The game's analysis goes on for the exercises; this scene just stops showing it.
    private void Detach()
    {
        Analysis = null;
        analysedRecord = null;
        Arrow.Hide();
        if (Panel != null && Panel.Analysis != null) Panel.Analysis = null;
    }
}
