namespace Chess.Core.Model;

/// <summary>
/// "Find the better move": the position before a mistake (in Facts, with the mistake and the engine's
/// line), the moves that solve it, its schedule, and the tags of the game it came from with the
/// mistake's half-move number there. A puzzle has no mistake (Played is empty) but a line: the
/// solution and the moves that follow it.
/// </summary>
public sealed record Exercise(MistakeFacts Facts, IReadOnlyList<string> Solutions, ExerciseSchedule Schedule, PgnTags Source, int SourcePly, IReadOnlyList<string>? SolutionLine = null)
{
    public string Fen => Facts.Fen;

    /// <summary>The same position and mistake are one exercise, whatever game repeats them.</summary>
    public string Key => Facts.Fen + " " + Facts.Played;

    public PieceColor Side => FENUtils.ActivePieceColor(Facts.Fen);

    public bool IsSolvedBy(string uci) => Solutions.Contains(uci.ToLowerInvariant());

    public MistakeExplanation? Explanation => MistakeExplainer.Explain(Facts);
}
