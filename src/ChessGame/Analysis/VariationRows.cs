using System.Globalization;
using System.Text;
using Chess.Core.Model;

/// <summary>One clickable move of the list as written: "2. d4", "exd4", "(2... Nc6", "3. c3)".</summary>
public readonly record struct VariationToken(string Text, PgnMove Move);

/// <summary>A row of the list: a line's moves up to its next variation, indented by how deep it lies.</summary>
public sealed record VariationRow(int Depth, IReadOnlyList<VariationToken> Tokens)
{
    public override string ToString() => string.Join(" ", Tokens.Select(t => t.Text));
}

/// <summary>
/// A game's tree as the move list writes it, PGN-like: the main line, each variation on rows of its own
/// in parentheses under the move it replaces, indented one step for each level, then the line it left
/// going on with its move number again.
/// </summary>
public static class VariationRows
{
    private static readonly string[] Glyphs = ["", "!", "?", "!!", "??", "!?", "?!"];

    public static List<VariationRow> Of(PgnTree tree)
    {
        var rows = new List<VariationRow>();
        AddLine(rows, tree.MainLine, 0);
        return rows;
    }

    // The list as one text, a row a part: "1. e4 e5 2. Nf3 | (2. d4 exd4) | 2... Nc6".
    public static string Text(IEnumerable<VariationRow> rows) => string.Join(" | ", rows.Select(r => r.ToString()));

    private static void AddLine(List<VariationRow> rows, PgnLine line, int depth)
    {
        var tokens = new List<VariationToken>();
        bool needNumber = true;
        bool opened = depth > 0;
        int firstRow = rows.Count;
        foreach (var move in line.Moves)
        {
            var text = new StringBuilder();
            if (opened) text.Append('(');
            opened = false;
            if (move.Mover == PieceColor.White || needNumber)
                text.Append(move.MoveNumber.ToString(CultureInfo.InvariantCulture)).Append(move.Mover == PieceColor.White ? ". " : "... ");
            text.Append(move.San);
            if (move.Nags.Count > 0 && move.Nags[0] > 0 && move.Nags[0] < Glyphs.Length) text.Append(Glyphs[move.Nags[0]]);
            tokens.Add(new VariationToken(text.ToString(), move));
            needNumber = false;
            if (move.Variations.Count == 0) continue;
            Flush(rows, depth, tokens);
            foreach (var variation in move.Variations.Where(v => v.Moves.Count > 0)) AddLine(rows, variation, depth + 1);
            needNumber = true;
        }
        Flush(rows, depth, tokens);
        // The line's last move closes its parenthesis, wherever its rows end.
        if (depth > 0 && rows.Count > firstRow) CloseLast(rows, firstRow, depth);
    }

    private static void Flush(List<VariationRow> rows, int depth, List<VariationToken> tokens)
    {
        if (tokens.Count == 0) return;
        rows.Add(new VariationRow(depth, tokens.ToArray()));
        tokens.Clear();
    }

    // The last row of this line (at this depth) gets ")" after its last move.
    private static void CloseLast(List<VariationRow> rows, int firstRow, int depth)
    {
        for (int r = rows.Count - 1; r >= firstRow; r--)
        {
            if (rows[r].Depth != depth) continue;
            var tokens = rows[r].Tokens.ToArray();
            tokens[^1] = tokens[^1] with { Text = tokens[^1].Text + ")" };
            rows[r] = rows[r] with { Tokens = tokens };
            return;
        }
    }
}
