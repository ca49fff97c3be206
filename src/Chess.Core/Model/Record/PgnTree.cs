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
    public static List<PgnMove> PathTo(PgnMove node)
    {
        var path = new List<PgnMove>();
        PgnMove? current = node;
        while (current is not null)
        {
            path.Add(current);
            current = Before(current);
        }
        path.Reverse();
        return path;
    }

    // The move played before `node` (null: the start). A variation goes on from the move before the
    // one it stands in place of.
    public static PgnMove? Before(PgnMove node)
    {
        var line = node.Line;
        int at = line.Moves.IndexOf(node);
        if (at > 0)
        {
            return line.Moves[at - 1];
        }
        return line.Replaces is { } replaced ? Before(replaced) : null;
    }

    // The move after `node` in the line shown (after the start: the main line's first); null at its end.
    public PgnMove? After(PgnMove? node)
    {
        if (node is null)
        {
            return MainLine.Moves.Count > 0 ? MainLine.Moves[0] : null;
        }
        var moves = node.Line.Moves;
        int at = moves.IndexOf(node);
        return at + 1 < moves.Count ? moves[at + 1] : null;
    }

    // Plays `move` (UCI or SAN) after `node` (null: the start): the next move of the line, or the first
    // move of one of its variations, when it is that move; else a new variation in place of the next
    // move, or the line's continuation at its end. Without `mayExtendMainLine` the main line is a game as
    // played: what goes on after its last move is a line in place of that move that begins with it again
    // ("10. Qh5 (10. Qh5 Nf6 11. Qxf7#)"), the one way PGN has of writing it.
    public PgnPlayed Play(PgnMove? node, string move, bool mayExtendMainLine = true)
    {
        var record = RecordAt(node);
        var probe = record.Clone();
        var attempt = probe.Apply(move);
        if (!attempt.IsLegal)
        {
            return PgnPlayed.Refused(attempt.Refusal!);
        }
        string uci = probe.Moves[^1].Uci;
        if (After(node) is { } next)
        {
            if (next.Uci == uci)
            {
                return PgnPlayed.Followed(next);
            }
            foreach (var variation in next.Variations)
            {
                if (variation.Moves.Count > 0 && variation.Moves[0].Uci == uci)
                {
                    return PgnPlayed.Followed(variation.Moves[0]);
                }
            }
            TryAddVariation(next, uci, out var added, out _);
            return PgnPlayed.Made(added.Moves[0], PgnPlayKind.NewVariation);
        }
        var line = node?.Line ?? MainLine;
        if (line.IsMainLine && !mayExtendMainLine && node is not null)
        {
            return GoOnAfterTheGame(node, uci);
        }
        line.TryAppend(record, uci, out _);
        return PgnPlayed.Made(line.Moves[^1], PgnPlayKind.Continued);
    }

    // `uci` after the last move of a game as played: along its continuation when there is one, else in a
    // new one, a line in place of the last move beginning with it.
    private PgnPlayed GoOnAfterTheGame(PgnMove last, string uci)
    {
        var continuation = last.Variations.FirstOrDefault(v => v.Moves.Count > 0 && v.Moves[0].Uci == last.Uci);
        if (continuation is null)
        {
            TryAddVariation(last, last.Uci, out continuation, out _);
        }
        var played = Play(continuation.Moves[0], uci);
        return played.Kind == PgnPlayKind.Continued && continuation.Moves.Count == 2 ? played with { Kind = PgnPlayKind.NewVariation } : played;
    }

    // The line one level up takes `line`'s moves from where it branched off; its own moves from there
    // become a variation in their place, before the other lines that were there. False for the main line.
    public bool Promote(PgnLine line)
    {
        if (line.Replaces is not { } replaced || line.Moves.Count == 0)
        {
            return false;
        }
        var above = replaced.Line;
        int at = above.Moves.IndexOf(replaced);
        var first = line.Moves[0];
        var demoted = new PgnLine(first);
        foreach (var move in above.Moves.GetRange(at, above.Moves.Count - at))
        {
            move.Line = demoted;
            demoted.Moves.Add(move);
        }
        above.Moves.RemoveRange(at, above.Moves.Count - at);
        foreach (var move in line.Moves)
        {
            move.Line = above;
            above.Moves.Add(move);
        }
        // The other lines in place of the replaced move are now lines in place of the promoted one.
        var siblings = replaced.Variations.Where(v => v != line).ToList();
        replaced.Variations.Clear();
        first.Variations.InsertRange(0, [demoted, .. siblings.Select(v => Rehome(v, first))]);
        // A comment before the line goes before its first move, where the line now stands.
        if (line.Comments.Count > 0)
        {
            (at > 0 ? above.Moves[at - 1].Comments : above.Comments).AddRange(line.Comments);
        }
        return true;
    }

    // Promotes until the line's moves are in the main line.
    public void PromoteToMainLine(PgnLine line)
    {
        var first = line.Moves.Count > 0 ? line.Moves[0] : null;
        while (first is not null && !first.Line.IsMainLine && Promote(first.Line))
        {
        }
    }

    // Takes the variation away, with every line inside it. False for the main line.
    public static bool Delete(PgnLine line)
    {
        return line.Replaces is { } replaced && replaced.Variations.Remove(line);
    }

    // Whether `node` lies in `line` or in a variation inside it.
    public static bool IsWithin(PgnMove node, PgnLine line)
    {
        for (PgnLine? current = node.Line; current is not null; current = current.Replaces?.Line)
        {
            if (current == line)
            {
                return true;
            }
        }
        return false;
    }

    // The moves that could be played at `node`'s place: the line's own move first, then its variations' first moves.
    public static IReadOnlyList<PgnMove> Alternatives(PgnMove node)
    {
        var main = node.Line.Replaces is { } replaced && node.Line.Moves[0] == node ? replaced : node;
        return [main, .. main.Variations.Where(v => v.Moves.Count > 0).Select(v => v.Moves[0])];
    }

    // Adds `source`'s variations to this tree's main line, as far as the two main lines agree: a game's
    // lines of its own carried onto the same game written anew. A line already here is not added twice.
    public void CopyVariationsFrom(PgnTree source)
    {
        var record = Start.Clone();
        var mine = MainLine.Moves;
        var theirs = source.MainLine.Moves;
        for (int i = 0; i < Math.Min(mine.Count, theirs.Count) && mine[i].Uci == theirs[i].Uci; i++)
        {
            CopyVariations(theirs[i], mine[i], record);
            record.Apply(mine[i].Uci);
        }
    }

    // Copies the variations of `from` onto `to`; `before` is the position before either move.
    private static void CopyVariations(PgnMove from, PgnMove to, GameRecord before)
    {
        foreach (var variation in from.Variations)
        {
            if (variation.Moves.Count == 0 || to.Variations.Any(v => v.Moves.Count > 0 && v.Moves[0].Uci == variation.Moves[0].Uci))
            {
                continue;
            }
            var copy = new PgnLine(to);
            copy.Comments.AddRange(variation.Comments);
            var record = before.Clone();
            foreach (var move in variation.Moves)
            {
                var position = record.Clone();
                if (!copy.TryAppend(record, move.Uci, out _))
                {
                    break;
                }
                var copied = copy.Moves[^1];
                copied.Nags.AddRange(move.Nags);
                copied.Comments.AddRange(move.Comments);
                CopyVariations(move, copied, position);
            }
            to.Variations.Add(copy);
        }
    }

    // The same moves as a line in place of `first`.
    private static PgnLine Rehome(PgnLine line, PgnMove first)
    {
        var moved = new PgnLine(first);
        moved.Comments.AddRange(line.Comments);
        foreach (var move in line.Moves)
        {
            move.Line = moved;
            moved.Moves.Add(move);
        }
        return moved;
    }
}

public enum PgnPlayKind
{
    Refused,
    Followed,      // the move was there already: the line goes on along it
    NewVariation,  // a new line in place of the line's next move
    Continued,     // added at the end of the line
}

// What PgnTree.Play did, and the move it now stands at.
public readonly record struct PgnPlayed(PgnPlayKind Kind, PgnMove? Move, string Error)
{
    public static PgnPlayed Refused(string error) => new(PgnPlayKind.Refused, null, error);

    public static PgnPlayed Followed(PgnMove move) => new(PgnPlayKind.Followed, move, "");

    public static PgnPlayed Made(PgnMove move, PgnPlayKind kind) => new(kind, move, "");

    public bool IsPlayed => Kind != PgnPlayKind.Refused;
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

    // The line it stands in; a promotion moves it into the line above.
    public PgnLine Line { get; internal set; }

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
