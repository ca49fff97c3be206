using Chess.Core.Model;
using Chess.Stockfish.Glue;

namespace Benchmarks.Ladder;

/// <summary>
/// A full-strength engine that scores every position of a ladder game and counts each side's
/// blunders by the game's own analysis marks: how often a level gives away a piece. Two kinds of
/// blunder no beginner would make are counted apart: one that gives away a piece or more when
/// nothing was attacked (the side's position was as good had the other side moved instead), and
/// a won position (5 pawns or more ahead) thrown away to a draw or a loss.
/// </summary>
public sealed class LadderReferee : IDisposable
{
    // Deep enough to see a piece left to be taken, shallow enough to keep the ladder quick.
    public const int DEPTH = 10;

    // A piece given away: the mover's score falls by this much.
    public const int PIECE_CENTIPAWNS = 250;
    // Nothing was attacked: the other side, moving twice, would have gained less than this.
    public const int QUIET_CENTIPAWNS = 100;
    public const int WON_CENTIPAWNS = 500;

    private static readonly TimeSpan positionLimit = TimeSpan.FromSeconds(30);

    private readonly FullStrengthEngine engine = new(new EngineGlueSettings());
    private readonly Dictionary<PieceColor, int> blunders = new() { [PieceColor.White] = 0, [PieceColor.Black] = 0 };
    private readonly Dictionary<PieceColor, int> forNothing = new() { [PieceColor.White] = 0, [PieceColor.Black] = 0 };
    private readonly Dictionary<PieceColor, bool> wasWon = new() { [PieceColor.White] = false, [PieceColor.Black] = false };
    private readonly List<string> gifts = [];
    private PositionEval? last;
    private string? lastFen;

    /// <summary>Scores the position `mover` has just made with `move` (or the start, before any judged move).</summary>
    public void Judge(string fen, PieceColor mover, string? move = null)
    {
        var eval = Evaluate(fen);
        if (last is { } before && eval is { } after && lastFen is not null)
        {
            if (GameAnalysis.Judge(before, after, mover) == MoveJudgement.Blunder)
            {
                blunders[mover]++;
                if (before.CentipawnsFor(mover) - after.CentipawnsFor(mover) >= PIECE_CENTIPAWNS && Quiet(lastFen, before, mover))
                {
                    forNothing[mover]++;
                    gifts.Add(lastFen + " " + move);
                }
            }
        }
        if (eval is { } now)
        {
            foreach (var side in new[] { PieceColor.White, PieceColor.Black })
            {
                wasWon[side] |= now.CentipawnsFor(side) >= WON_CENTIPAWNS;
            }
        }
        last = eval;
        lastFen = fen;
    }

    public int Blunders(PieceColor side) => blunders[side];

    /// <summary>The last position's score in centipawns from the side's view; null before the first or when the engine gave none.</summary>
    public int? LastScoreFor(PieceColor side) => last?.CentipawnsFor(side);

    /// <summary>Blunders that gave away a piece or more while nothing was attacked.</summary>
    public int ForNothing(PieceColor side) => forNothing[side];

    /// <summary>Each piece given away for nothing, as the position before it and the move ("FEN e2e4").</summary>
    public IReadOnlyList<string> Gifts => gifts;

    /// <summary>Whether the side stood 5 pawns or more ahead at some point of the game.</summary>
    public bool WasWon(PieceColor side) => wasWon[side];

    public void Dispose() => engine.Dispose();

    private PositionEval? Evaluate(string fen) => engine.EvaluateAsync(fen, DEPTH, positionLimit).GetAwaiter().GetResult();

    // The mover's position before its move, with the other side to move instead: had it stood as
    // well, nothing of the mover's was attacked. A side in check has something attacked.
    private bool Quiet(string fen, PositionEval before, PieceColor mover)
    {
        var fields = fen.Split(' ');
        fields[1] = fields[1] == "w" ? "b" : "w";
        fields[3] = "-";
        var passed = string.Join(' ', fields);
        if (!GameRecord.TryFromFen(passed, out _, out _))
        {
            return false;
        }
        return Evaluate(passed) is { } after && before.CentipawnsFor(mover) - after.CentipawnsFor(mover) < QUIET_CENTIPAWNS;
    }
}
