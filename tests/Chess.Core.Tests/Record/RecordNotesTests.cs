/*
 * Plays short fixed games on a GameRecord, attaches comments and glyphs to chosen plies, and
 * checks where they end up. One test writes the game with Pgn.Write and has both pgn-extract and
 * Pgn.Read read it back; the other compares a record after a take-back with a clone made before
 * it. Ply 0 is the position before the first move, and ply n the one after the nth.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Record;

// Comments and annotation glyphs on a game: kept by ply, written into the PGN where they belong.
public class RecordNotesTests
{
    private static GameRecord Played(string moves)
    {
        var record = GameRecord.NewGame();
        foreach (var move in moves.Split(' '))
        {
            Assert.True(record.Apply(move).IsLegal, move);
        }
        return record;
    }

    [Fact]
    public void Comments_and_glyphs_are_written_after_their_move_and_pgn_extract_reads_them()
    {
        // Ply 3 is the position after d1h5, so its glyph and comment belong to White's second
        // move.
        var record = Played("e2e4 e7e5 d1h5 b8c6 h5f7");
        record.AddComment(0, "Hint: e4");
        record.SetNag(3, 2);
        record.AddComment(3, "[%eval 0.35]");
        record.SetNag(4, 4);
        record.AddComment(4, "a {braced} note");

        var pgn = Pgn.Write(record, new PgnTags { [PgnTags.RESULT] = "1-0" });
        // Braces inside a comment become parentheses, since a closing brace would end the PGN
        // comment early. A comment after White's move also makes the writer repeat the number,
        // here as "2... Nc6".
        Assert.Contains("{Hint: e4} 1. e4 e5 2. Qh5 $2 {[%eval 0.35]} 2... Nc6 $4 {a (braced) note} 3. Qxf7+ 1-0", pgn.Replace("\n", " "), StringComparison.Ordinal);

        var judged = PgnExtract.Run(pgn, "uci");
        Assert.Equal("", judged.Complaints);
        Assert.Equal(record.Moves.Select(m => m.Uci), Assert.Single(judged.Games));
        Assert.Equal(record.Moves.Select(m => m.San), Assert.Single(Pgn.Read(pgn)).Record.Moves.Select(m => m.San));
    }

    [Fact]
    public void A_taken_back_move_takes_its_notes_with_it_and_a_copy_keeps_them()
    {
        var record = Played("d2d4 d7d5 c2c4");
        record.AddComment(2, "before c4");
        record.AddComment(3, "after c4");
        record.SetNag(3, 1);
        // The clone must be made while ply 3 still exists; the later checks on it show that the
        // take-back reached only the first record.
        var copy = record.Clone();

        Assert.True(record.TakeBack());
        Assert.Empty(record.CommentsAfter(3));
        Assert.Null(record.NagOf(3));
        Assert.Equal(["before c4"], record.CommentsAfter(2));

        Assert.Equal(["after c4"], copy.CommentsAfter(3));
        Assert.Equal(1, copy.NagOf(3));
        // Two moves are left, so ply 2 is the last that can carry notes and ply 3 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => record.SetNag(3, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => record.AddComment(3, "no such position"));
    }
}
