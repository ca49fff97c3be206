using System.Globalization;
using Chess.Core.Model;

/// <summary>
/// The engine's judgement of a position from White's side: pawns (centipawns / 100) or a mate in
/// so many moves (positive: White mates), and its best move there.
/// </summary>
public readonly record struct PositionEval(int? Centipawns, int? MateIn, string? BestMove)
{
    /// <summary>The graph clips at ten pawns either way; a mate sits at the edge.</summary>
    public const double GRAPH_LIMIT_PAWNS = 10;

    // The slope that turns centipawns into a winning chance (0..1): +1 pawn is about 59 %.
    private const double CHANCE_SLOPE = 0.00368208;

    /// <summary>White's winning chance, 0..1; a mate is 1 or 0.</summary>
    public double WhiteChance => MateIn is { } mate
        ? (mate > 0 ? 1 : 0)
        : 1 / (1 + Math.Exp(-CHANCE_SLOPE * (Centipawns ?? 0)));

    public double ChanceOf(PieceColor side) => side == PieceColor.White ? WhiteChance : 1 - WhiteChance;

    /// <summary>White's advantage in pawns for the graph, clipped at ±10; a mate at the edge.</summary>
    public double GraphPawns => MateIn is { } mate
        ? (mate > 0 ? GRAPH_LIMIT_PAWNS : -GRAPH_LIMIT_PAWNS)
        : Math.Clamp((Centipawns ?? 0) / 100.0, -GRAPH_LIMIT_PAWNS, GRAPH_LIMIT_PAWNS);

    /// <summary>The PGN eval command's value: "0.35", "-1.20", "#3", "#-2".</summary>
    public string PgnValue => MateIn is { } mate
        ? "#" + mate.ToString(CultureInfo.InvariantCulture)
        : ((Centipawns ?? 0) / 100.0).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The score of an engine "info" line ("... score cp 35 ... pv e2e4 ...", "score mate -2"),
    /// turned to White's side; false for lines without a score or bounds only.
    /// </summary>
    public static bool TryParseInfo(string line, PieceColor sideToMove, out PositionEval eval)
    {
        eval = default;
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var at = Array.IndexOf(words, "score");
        if (at < 0 || at + 2 >= words.Length || words.Contains("lowerbound") || words.Contains("upperbound"))
        {
            return false;
        }
        if (!int.TryParse(words[at + 2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }
        var multiPv = Array.IndexOf(words, "multipv");
        if (multiPv >= 0 && multiPv + 1 < words.Length && words[multiPv + 1] != "1")
        {
            return false;
        }
        var sign = sideToMove == PieceColor.White ? 1 : -1;
        var pv = Array.IndexOf(words, "pv");
        var best = pv >= 0 && pv + 1 < words.Length ? words[pv + 1] : null;
        switch (words[at + 1])
        {
            case "cp":
                eval = new PositionEval(sign * value, null, best);
                return true;
            case "mate":
                eval = new PositionEval(null, sign * value, best);
                return true;
            default:
                return false;
        }
    }
}
