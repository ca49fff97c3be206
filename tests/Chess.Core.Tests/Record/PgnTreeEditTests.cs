using System.Text;
using Chess.Core.Model;

namespace Chess.Core.Tests.Record;

// Lines of one's own in a game's tree: a move played where the line has another makes a variation, one
// already there is followed; variations are promoted and deleted with what is inside them; all of it
// written as PGN that pgn-extract reads and that reads back the same.
public class PgnTreeEditTests
{
    // 1. e4 e5 2. Nf3 Nc6 3. Bb5, with 2... d6 (2... d5 3. exd5) in place of 2... Nc6, and 3. Bc4 in place of 3. Bb5.
    private const string RUY = "1. e4 e5 2. Nf3 Nc6 (2... d6 {Philidor} 3. d4 (3. Bc4 $1 Be7) 3... exd4) (2... f5 $2) 3. Bb5 (3. Bc4 Bc5) a6 *";

    private static PgnTree Tree(string pgn) => Assert.Single(Pgn.Read(pgn)).Tree;

    private static string Moves(PgnTree tree) => string.Join(" ", Pgn.Write(tree).Split('\n').Where(l => !l.StartsWith('[') && l.Length > 0));

    [Fact]
    public void A_move_follows_the_line_or_its_variation_when_it_is_there_and_else_makes_one()
    {
        var cases = new (string After, string Move, PgnPlayKind Kind, string Reached)[]
        {
            ("e5", "Nf3", PgnPlayKind.Followed, "Nf3"),
            ("e5", "g1f3", PgnPlayKind.Followed, "Nf3"),   // the same move by its squares
            ("Nf3", "d6", PgnPlayKind.Followed, "d6"),     // a variation's first move
            ("Nf3", "f5", PgnPlayKind.Followed, "f5"),
            ("Nf3", "Nf6", PgnPlayKind.NewVariation, "Nf6"),
            ("a6", "Ba4", PgnPlayKind.Continued, "Ba4"),   // at the end of the main line
        };
        foreach (var (after, move, kind, reached) in cases)
        {
            var tree = Tree(RUY);
            var node = tree.MainLine.Moves.First(m => m.San == after);
            var played = tree.Play(node, move);
            Assert.Equal(kind, played.Kind);
            Assert.Equal(reached, played.Move!.San);
            Assert.Equal(tree.RecordAt(node).Moves.Count + 1, tree.RecordAt(played.Move).Moves.Count);
        }

        // The new line stands after the others, the main line as it was; it goes on from its last move.
        var made = Tree(RUY);
        var nf3 = made.MainLine.Moves[2];
        var nf6 = made.Play(nf3, "Nf6").Move!;
        var bc4 = made.Play(nf6, "Bc4");
        Assert.Equal(PgnPlayKind.Continued, bc4.Kind);
        Assert.Same(nf6.Line, bc4.Move!.Line);
        Assert.Equal(["d6", "f5", "Nf6"], made.MainLine.Moves[3].Variations.Select(v => v.Moves[0].San));
        Assert.Equal(["e4", "e5", "Nf3", "Nc6", "Bb5", "a6"], made.MainLine.Moves.Select(m => m.San));
        Assert.Equal("rnbqkb1r/pppp1ppp/5n2/4p3/2B1P3/5N2/PPPP1PPP/RNBQK2R b KQkq - 3 3", made.RecordAt(bc4.Move).Fen);

        // Played again, the same moves make nothing new.
        var again = made.Play(nf3, "Nf6").Move!;
        Assert.Same(nf6, again);
        Assert.Equal(PgnPlayKind.Followed, made.Play(again, "Bc4").Kind);
        Assert.Equal(3, made.MainLine.Moves[3].Variations.Count);
    }

    [Fact]
    public void A_move_that_is_not_legal_is_refused_and_a_game_as_played_keeps_its_moves()
    {
        var tree = Tree(RUY);
        var before = Pgn.Write(tree);
        var refused = tree.Play(tree.MainLine.Moves[1], "Ke3");
        Assert.False(refused.IsPlayed);
        Assert.Contains("Ke3", refused.Error);

        Assert.Equal(before, Pgn.Write(tree));

        // After a game's last move its main line stays: what goes on is a line in place of that move,
        // beginning with it again; played again it is followed, another move is a line inside it.
        var a6 = tree.MainLine.Moves[^1];
        var ba4 = tree.Play(a6, "Ba4", mayExtendMainLine: false);
        Assert.Equal(PgnPlayKind.NewVariation, ba4.Kind);
        Assert.Equal(6, tree.MainLine.Moves.Count);
        Assert.Equal(["a6", "Ba4"], ba4.Move!.Line.Moves.Select(m => m.San));
        Assert.Same(a6, ba4.Move.Line.Replaces);
        Assert.Equal(PgnPlayKind.Continued, tree.Play(ba4.Move, "Nf6", mayExtendMainLine: false).Kind);
        Assert.Same(ba4.Move, tree.Play(a6, "Ba4", mayExtendMainLine: false).Move);
        Assert.Equal(PgnPlayKind.NewVariation, tree.Play(a6, "Bxc6", mayExtendMainLine: false).Kind);
        Assert.EndsWith("3. Bb5 (3. Bc4 Bc5) 3... a6 (3... a6 4. Ba4 (4. Bxc6) 4... Nf6) *", Moves(tree));
        // A variation's end grows as any line does.
        var bc5 = tree.MainLine.Moves[4].Variations[0].Moves[^1];
        Assert.Equal(PgnPlayKind.Continued, tree.Play(bc5, "c3", mayExtendMainLine: false).Kind);
        // From the start of an empty game the first move is the main line's.
        var empty = Tree("*");
        Assert.Equal(PgnPlayKind.Continued, empty.Play(null, "d4").Kind);
        Assert.Equal(PgnPlayKind.NewVariation, empty.Play(null, "c4").Kind);
        Assert.Equal("1. d4 (1. c4) *", Moves(empty));
    }

    [Fact]
    public void Promoting_a_line_swaps_it_with_the_line_above_and_keeps_every_move_note_and_sibling()
    {
        var tree = Tree(RUY);
        var d6 = tree.MainLine.Moves[3].Variations[0];
        Assert.True(tree.Promote(d6));
        Assert.Equal("1. e4 e5 2. Nf3 d6 {Philidor} (2... Nc6 3. Bb5 (3. Bc4 Bc5) 3... a6) (2... f5 $2) 3. d4 (3. Bc4 $1 Be7) 3... exd4 *", Moves(tree));
        Assert.True(tree.MainLine.Moves[3].Variations.All(v => v.Replaces == tree.MainLine.Moves[3]));
        Assert.All(tree.MainLine.Moves, m => Assert.Same(tree.MainLine, m.Line));

        // A line two levels deep goes to the main line in one step; promoting again undoes nothing twice.
        var deep = Tree(RUY);
        var bc4 = deep.MainLine.Moves[3].Variations[0].Moves[1].Variations[0];
        Assert.Equal(2, bc4.Depth);
        deep.PromoteToMainLine(bc4);
        Assert.Equal(["e4", "e5", "Nf3", "d6", "Bc4", "Be7"], deep.MainLine.Moves.Select(m => m.San));
        Assert.Equal("1. e4 e5 2. Nf3 d6 {Philidor} (2... Nc6 3. Bb5 (3. Bc4 Bc5) 3... a6) (2... f5 $2) 3. Bc4 $1 (3. d4 exd4) 3... Be7 *", Moves(deep));
        Assert.False(deep.Promote(deep.MainLine));
        // Every position is still where its moves lead.
        Assert.Equal("rnbqk1nr/ppp1bppp/3p4/4p3/2B1P3/5N2/PPPP1PPP/RNBQK2R w KQkq - 2 4", deep.RecordAt(deep.MainLine.Moves[^1]).Fen);
    }

    [Fact]
    public void Deleting_a_line_takes_its_variations_with_it_and_leaves_the_rest()
    {
        var tree = Tree(RUY);
        var d6 = tree.MainLine.Moves[3].Variations[0];
        var inner = d6.Moves[1].Variations[0].Moves[1];
        Assert.True(PgnTree.IsWithin(inner, d6));
        Assert.True(PgnTree.Delete(d6));
        Assert.Equal("1. e4 e5 2. Nf3 Nc6 (2... f5 $2) 3. Bb5 (3. Bc4 Bc5) 3... a6 *", Moves(tree));
        Assert.False(PgnTree.Delete(tree.MainLine));
        Assert.False(PgnTree.Delete(d6));
        Assert.False(PgnTree.IsWithin(tree.MainLine.Moves[4], d6));
    }

    [Fact]
    public void Moves_step_back_and_on_along_their_line_and_across_to_the_other_lines_at_a_point()
    {
        var tree = Tree(RUY);
        var nc6 = tree.MainLine.Moves[3];
        var d6 = nc6.Variations[0].Moves[0];
        var f5 = nc6.Variations[1].Moves[0];
        Assert.Equal([nc6, d6, f5], PgnTree.Alternatives(nc6));
        Assert.Equal([nc6, d6, f5], PgnTree.Alternatives(f5));
        Assert.Equal([d6.Line.Moves[1], d6.Line.Moves[1].Variations[0].Moves[0]], PgnTree.Alternatives(d6.Line.Moves[1]));
        Assert.Same(tree.MainLine.Moves[2], PgnTree.Before(d6));
        Assert.Same(d6.Line.Moves[1], tree.After(d6));
        Assert.Null(tree.After(f5));
        Assert.Same(tree.MainLine.Moves[0], tree.After(null));
        Assert.Null(PgnTree.Before(tree.MainLine.Moves[0]));
    }

    [Fact]
    public void Variations_carried_onto_the_same_game_written_anew_are_all_there_once()
    {
        var analysed = Tree(RUY);
        analysed.Play(analysed.MainLine.Moves[0], "c5");
        var fresh = Tree("[Event \"Club\"]\n\n1. e4 {[%clk 0:10:00]} e5 2. Nf3 Nc6 3. Bb5 a6 4. Ba4 *");
        fresh.CopyVariationsFrom(analysed);
        fresh.CopyVariationsFrom(analysed);
        Assert.Equal("1. e4 {[%clk 0:10:00]} 1... e5 (1... c5) 2. Nf3 Nc6 (2... d6 {Philidor} 3. d4 (3. Bc4 $1 Be7) 3... exd4) (2... f5 $2) 3. Bb5 (3. Bc4 Bc5) 3... a6 4. Ba4 *", Moves(fresh));
        // Where the main lines part, nothing more is carried.
        var other = Tree("1. e4 e5 2. Bc4 *");
        other.CopyVariationsFrom(analysed);
        Assert.Equal("1. e4 e5 (1... c5) 2. Bc4 *", Moves(other));
    }

    [Fact]
    public void A_game_with_lines_of_its_own_is_read_by_pgn_extract_and_reads_back_the_same()
    {
        var tree = Tree("[Event \"Analysis\"]\n[White \"Ann\"]\n[Black \"Bob\"]\n[Result \"1-0\"]\n\n1. e4 e5 {open} 2. Nf3 $1 Nc6 3. Bb5 a6 1-0");
        var e5 = tree.MainLine.Moves[1];
        var d4 = tree.Play(e5, "d4").Move!;
        var exd4 = tree.Play(d4, "exd4").Move!;
        tree.Play(exd4, "c3");
        tree.Play(d4, "Nc6");
        tree.Play(tree.MainLine.Moves[^1], "Ba4", mayExtendMainLine: false);
        tree.Play(tree.MainLine.Moves[2], "d5");
        Assert.Equal("1. e4 e5 {open} 2. Nf3 $1 (2. d4 exd4 (2... Nc6) 3. c3) 2... Nc6 (2... d5) 3. Bb5 a6 (3... a6 4. Ba4) 1-0", Moves(tree));
        string written = Pgn.Write(tree);

        var extracted = PgnExtract.Rewrite(Encoding.UTF8.GetBytes(written));
        Assert.Equal("", extracted.Complaints);
        Assert.Contains("(2. d4 exd4 (2... Nc6) 3. c3)", extracted.Text.ReplaceLineEndings(" "));
        Assert.Contains("{ open }", extracted.Text);
        var reread = Assert.Single(Pgn.Read(written));
        Assert.Null(reread.Error);
        Assert.Equal(written, Pgn.Write(reread.Tree));
        Assert.Equal(extracted.Text, PgnExtract.Rewrite(Encoding.UTF8.GetBytes(Pgn.Write(reread.Tree))).Text);
        Assert.Equal(["e4", "e5", "Nf3", "Nc6", "Bb5", "a6"], reread.Record.Moves.Select(m => m.San));
    }
}
