using System.Globalization;
using System.Text;
using Chess.Core.Model;

/// <summary>
/// One of the engine's best lines in the analysed position: its rank (1 the best), the evaluation from
/// White's point of view (centipawns, or a mate in so many moves, positive when White mates), the
/// depth, the moves in coordinate notation and in SAN (by our rules, cut where the engine's moves
/// stopped being legal, then <see cref="Cut"/>), and the engine's speed.
/// </summary>
public sealed record EngineLine(int Rank, int? Centipawns, int? MateIn, int Depth, IReadOnlyList<string> UciMoves,
    IReadOnlyList<string> SanMoves, long NodesPerSecond, int FirstMoveNumber, PieceColor FirstMover, bool Cut = false)
{
    // The minus sign of print, not the hyphen: "−1.20".
    public const char MINUS = '\u2212';

    public string FirstMove => UciMoves[0];

    /// <summary>"+0.35", "−1.20", "0.00", "#3" (White mates), "#−2" (Black mates).</summary>
    public string EvalText => FormatEval(Centipawns, MateIn);

    public static string FormatEval(int? centipawns, int? mateIn)
    {
        if (mateIn is { } mate) return "#" + (mate < 0 ? MINUS + (-mate).ToString(CultureInfo.InvariantCulture) : mate.ToString(CultureInfo.InvariantCulture));
        int cp = centipawns ?? 0;
        var pawns = (Math.Abs(cp) / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
        return cp > 0 ? "+" + pawns : cp < 0 ? MINUS + pawns : pawns;
    }

    /// <summary>The evaluation as the rest of the game keeps it (graph, eval bar).</summary>
    public PositionEval Eval => new(MateIn is null ? Centipawns ?? 0 : null, MateIn, UciMoves[0]);

    /// <summary>The moves with their numbers: "12. Nf3 Nc6 13. Bb5", "12… Nc6 13. Bb5".</summary>
    public string SanText
    {
        get
        {
            var text = new StringBuilder();
            int number = FirstMoveNumber;
            var side = FirstMover;
            for (int i = 0; i < SanMoves.Count; i++)
            {
                if (side == PieceColor.White) text.Append(number.ToString(CultureInfo.InvariantCulture)).Append(". ");
                else if (i == 0) text.Append(number.ToString(CultureInfo.InvariantCulture)).Append("… ");
                text.Append(SanMoves[i]);
                if (i + 1 < SanMoves.Count) text.Append(' ');
                if (side == PieceColor.Black) number++;
                side = side == PieceColor.White ? PieceColor.Black : PieceColor.White;
            }
            return text.ToString();
        }
    }

    /// <summary>
    /// The line of an engine's info in the position: its moves played by our rules, up to the first
    /// one they refuse; null when even the first is refused. The score turns to White's side.
    /// </summary>
    public static EngineLine? From(SearchInfo info, GameRecord position)
    {
        var board = position.Clone();
        var uci = new List<string>(info.Moves.Length);
        var san = new List<string>(info.Moves.Length);
        foreach (var move in info.Moves)
        {
            if (!board.Apply(move).IsLegal) break;
            uci.Add(move);
            san.Add(board.Moves[^1].San);
        }
        if (uci.Count == 0) return null;
        int sign = position.SideToMove == PieceColor.White ? 1 : -1;
        return new EngineLine(info.Rank, sign * info.Centipawns, sign * info.MateIn, info.Depth, uci, san, info.NodesPerSecond,
            position.FullmoveNumber, position.SideToMove, Cut: uci.Count < info.Moves.Length);
    }
}
