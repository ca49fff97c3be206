using Chess.Core.Model;

/// <summary>What each side has taken, read from a position against the starting set.</summary>
public static class Material
{
    private const string ORDER = "qrbnp";
    private static readonly int[] Start = { 1, 2, 2, 2, 8 };
    private static readonly int[] Value = { 9, 5, 3, 3, 1 };

    /// <summary>
    /// The pieces of the other colour missing from the board, most valuable first, as lower-case
    /// letters, and this side's material lead (0 when it is not ahead). A promoted piece counts as
    /// the pawn that is gone, so the lead stays true.
    /// </summary>
    public static (IReadOnlyList<char> Taken, int Lead) Captured(Board board, PieceColor color)
    {
        var own = Count(board, color);
        var other = Count(board, color == PieceColor.White ? PieceColor.Black : PieceColor.White);
        var taken = new List<char>();
        for (int k = 0; k < ORDER.Length; k++)
        {
            int missing = Start[k] - other[k];
            // Promotions: an extra queen means one pawn less is missing.
            if (k == ORDER.Length - 1) missing -= Extra(other);
            for (int i = 0; i < missing; i++) taken.Add(ORDER[k]);
        }
        int lead = Worth(own) - Worth(other);
        return (taken, Math.Max(0, lead));
    }

    private static int Extra(int[] counts)
    {
        int extra = 0;
        for (int k = 0; k < ORDER.Length - 1; k++) extra += Math.Max(0, counts[k] - Start[k]);
        return extra;
    }

    private static int Worth(int[] counts)
    {
        int sum = 0;
        for (int k = 0; k < ORDER.Length; k++) sum += counts[k] * Value[k];
        return sum;
    }

    private static int[] Count(Board board, PieceColor color)
    {
        var counts = new int[ORDER.Length];
        var squares = board.Squares();
        foreach (var piece in squares)
        {
            if (piece == null || GameUtils.GetColor(piece.Color) != color) continue;
            int k = ORDER.IndexOf(char.ToLowerInvariant(piece.Letter[0]));
            if (k >= 0) counts[k]++;
        }
        return counts;
    }
}
