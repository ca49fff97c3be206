namespace Chess.Core.Model;

// A game as PGN holds it: its tags, the main line with every variation, comment and NAG, its result.
//
//   var tree = Pgn.Read(text)[0].Tree;
//   tree.MainLine.Moves[0].San / .Nags / .Comments / .Variations (lines that replace that move)
//   tree.RecordAt(node)                   // the game as it stands after that move, in any line
//   tree.TryAddVariation(node, "d4", ...)  // a new line in place of node's move
//   Pgn.Write(tree)                        // the text again, nothing dropped
public sealed class PgnTree
{
    internal PgnTree(PgnTags tags, GameRecord start)
    {
        Tags = tags;
        Start = start.Clone();
        MainLine = new PgnLine(null);
    }

    public PgnTags Tags { get; }

    // The position before the first move of the main line.
    public GameRecord Start { get; }

    public PgnLine MainLine { get; }

    // "1-0", "0-1", "1/2-1/2" or "*".
    public string Result { get; internal set; } = "*";

    // The game after `node`'s move (null: the start), with the moves of its line and the lines above it.
    public GameRecord RecordAt(PgnMove? node)
    {
        var record = Start.Clone();
        if (node is null)
        {
            return record;
        }
        foreach (var move in PathTo(node))
        {
            record.Apply(move.Uci);
        }
        return record;
    }

    // Adds a line in place of `replaced`'s move that begins with `move` (UCI or SAN); false with the
    // rules core's reason when that move cannot be played there.
    public bool TryAddVariation(PgnMove replaced, string move, out PgnLine line, out string error)
    {
        var before = RecordAt(replaced);
        before.TakeBack();
        line = new PgnLine(replaced);
        if (!line.TryAppend(before, move, out error))
        {
            return false;
        }
        replaced.Variations.Add(line);
        return true;
    }

    // The moves from the start to `node`, across the lines it lies in.
    private static List<PgnMove> PathTo(PgnMove node)
    {
        var path = new List<PgnMove>();
        PgnMove? current = node;
        while (current is not null)
        {
            var line = current.Line;
            for (int i = line.Moves.IndexOf(current); i >= 0; i--)
            {
                path.Add(line.Moves[i]);
            }
            // A variation goes on from the move before the one it stands in place of.
            current = null;
            if (line.Replaces is { } replaced)
            {
                int at = replaced.Line.Moves.IndexOf(replaced);
                current = at > 0 ? replaced.Line.Moves[at - 1] : null;
            }
        }
        path.Reverse();
        return path;
    }
}

// A sequence of moves: the main line, or a variation that replaces one move of the line above it.
public sealed class PgnLine
{
    internal PgnLine(PgnMove? replaces)
    {
        Replaces = replaces;
    }

    // The move this line stands in place of; null for the main line.
    public PgnMove? Replaces { get; }

    // Comments before the first move.
    public List<string> Comments { get; } = new();

    public List<PgnMove> Moves { get; } = new();

    public bool IsMainLine => Replaces is null;

    // How many variations this line lies within (0: the main line).
    public int Depth => Replaces?.Line is { } above ? above.Depth + 1 : 0;

    // Plays `move` on `record` (the position at this line's end) and adds it; false with the reason.
    public bool TryAppend(GameRecord record, string move, out string error)
    {
        var attempt = record.Apply(move);
        if (!attempt.IsLegal)
        {
            error = attempt.Refusal!;
            return false;
        }
        Moves.Add(new PgnMove(this, record.Moves[^1]));
        error = string.Empty;
        return true;
    }
}

// One move of a line with what PGN writes after it.
public sealed class PgnMove
{
    internal PgnMove(PgnLine line, RecordedMove played)
    {
        Line = line;
        San = played.San;
        Uci = played.Uci;
        Mover = played.Mover;
        MoveNumber = played.MoveNumber;
    }

    public PgnLine Line { get; }

    public string San { get; }

    public string Uci { get; }

    public PieceColor Mover { get; }

    // The fullmove number the move was played at.
    public int MoveNumber { get; }

    // Numeric annotation glyphs ($1 for "!", $2 for "?"...), in the order written.
    public List<int> Nags { get; } = new();

    // Comments after the move, as written between the braces.
    public List<string> Comments { get; } = new();

    // Lines that could have been played instead of this move.
    public List<PgnLine> Variations { get; } = new();

    public override string ToString() => San;
}
