using Chess.Core.Model;
using Chess.Stockfish.Glue;

namespace Benchmarks.Ladder;

/// <summary>
/// A full-strength engine that scores every position of a ladder game and counts each side's
/// blunders by the game's own analysis marks: how often a level gives away a piece.
/// </summary>
public sealed class LadderReferee : IDisposable
{
    // Deep enough to see a piece left to be taken, shallow enough to keep the ladder quick.
    public const int DEPTH = 10;

    private static readonly TimeSpan positionLimit = TimeSpan.FromSeconds(30);

    private readonly FullStrengthEngine engine = new(new EngineGlueSettings());
    private readonly Dictionary<PieceColor, int> blunders = new() { [PieceColor.White] = 0, [PieceColor.Black] = 0 };
    private PositionEval? last;

    /// <summary>Scores the position `mover` has just made (or the start, before any judged move).</summary>
    public void Judge(string fen, PieceColor mover)
    {
        var eval = engine.EvaluateAsync(fen, DEPTH, positionLimit).GetAwaiter().GetResult();
        if (last is { } before && eval is { } after && GameAnalysis.Judge(before, after, mover) == MoveJudgement.Blunder)
        {
            blunders[mover]++;
        }
        last = eval;
    }

    public int Blunders(PieceColor side) => blunders[side];

    public void Dispose() => engine.Dispose();
}
