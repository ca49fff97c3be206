using System.Globalization;
using Chess.Core.Model;

/// <summary>
/// The engine's judgement of a position from White's side: pawns (centipawns / 100) or a mate in
/// so many moves (positive: White mates), its best move there and the line it expects from it
/// (the best move first; empty when the engine gave none).
/// </summary>
public readonly record struct PositionEval(int? Centipawns, int? MateIn, string? BestMove, IReadOnlyList<string>? Line = null)
{
    /// <summary>The expected line, the best move first; empty without one.</summary>
    public IReadOnlyList<string> Moves => Line ?? [];

    /// <summary>The graph clips at ten pawns either way; a mate sits at the edge.</summary>
    public const double GRAPH_LIMIT_PAWNS = 10;

    // The slope that turns centipawns into winning chances (−1..1): +1 pawn is about +0.18.
    private const double CHANCE_SLOPE = 0.00368208;

    /// <summary>White's winning chances, −1 (lost) .. 1 (won), 0 for an equal game; a mate is 1 or −1.</summary>
    public double WhiteChances => MateIn is { } mate
        ? Math.Sign(mate)
        : 2 / (1 + Math.Exp(-CHANCE_SLOPE * (Centipawns ?? 0))) - 1;

    public double ChancesOf(PieceColor side) => side == PieceColor.White ? WhiteChances : -WhiteChances;

    /// <summary>The mate the side has (positive) or faces (negative), in moves; null without one.</summary>
    public int? MateFor(PieceColor side) => MateIn is { } mate ? (side == PieceColor.White ? mate : -mate) : null;

    /// <summary>The score in centipawns from the side's view; a mate counts as far beyond any score.</summary>
    public int CentipawnsFor(PieceColor side) => MateFor(side) is { } mate
        ? Math.Sign(mate) * 100_000
        : (side == PieceColor.White ? 1 : -1) * (Centipawns ?? 0);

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
        string[] expected = pv >= 0 ? words[(pv + 1)..] : [];
        var best = expected.Length > 0 ? expected[0] : null;
        switch (words[at + 1])
        {
            case "cp":
                eval = new PositionEval(sign * value, null, best, expected);
                return true;
            case "mate":
                eval = new PositionEval(null, sign * value, best, expected);
                return true;
            default:
                return false;
        }
    }
}
