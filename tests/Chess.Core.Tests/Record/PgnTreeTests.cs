/*
 * Checks that PGN text survives being read into a tree and written out, and that a file of games
 * can be indexed and then read one game at a time. The tree tests pass constant texts to Pgn.Read,
 * then either inspect moves, variations and comments or write the tree with Pgn.Write and compare.
 * For the round trip, pgn-extract rewrites both the source and our output, and the two results
 * must match. The index test scans a stream once, then reads games back from that same stream and
 * compares them with Pgn.Read of the whole text.
 */
using System.Text;
using Chess.Core.Model;

namespace Chess.Core.Tests.Record;

// A PGN game read into its tree and written again is the same game for pgn-extract: tags, moves,
// variations, comments and NAGs, whatever the file's layout, line ends or encoding.
public class PgnTreeTests
{
    /// <summary>
    /// The 7th black move stands here as a lower-case qe7, so the tests using this text replace it
    /// with Qe7 before reading.
    /// </summary>
    private const string ANNOTATED =
        "[Event \"Paris casual\"]\n[Site \"Paris FRA\"]\n[Date \"1858.??.??\"]\n[Round \"?\"]\n" +
        "[White \"Paul Morphy\"]\n[Black \"Duke Karl / Count Isouard\"]\n[Result \"1-0\"]\n" +
        "[WhiteElo \"2690\"]\n[ECO \"C41\"]\n[Opening \"Philidor Defence\"]\n[Annotator \"A \\\"quoted\\\" name\"]\n\n" +
        "{The Opera Game, a { brace and (parentheses) for the tests} 1. e4 e5 2. Nf3 d6 3. d4 Bg4?! {a weak pin\n" +
        "that costs time} (3... exd4 4. Nxd4 (4. Qxd4 Nc6 {[%eval 0.25] [%clk 0:05:00]}) 4... Nf6 $10) " +
        "4. dxe5 Bxf3 5. Qxf3 dxe5 6. Bc4 Nf6 7. Qb3 $1 $18 qe7 8. Nc3 c6 9. Bg5 b5 10. Nxb5! cxb5 11. Bxb5+ " +
        "Nbd7 12. O-O-O Rd8 13. Rxd7 Rxd7 14. Rd1 Qe6 15. Bxd7+ Nxd7 16. Qb8+ Nxb8 17. Rd8# 1-0\n";

    /// <summary>
    /// Starts with a byte order mark and ends its lines with CRLF, so a round trip of it covers
    /// both, besides three games in one file.
    /// </summary>
    private const string SEVERAL =
        "\uFEFF[Event \"Club\"]\r\n[White \"Ann\"]\r\n[Black \"Bob\"]\r\n[Result \"1/2-1/2\"]\r\n\r\n" +
        "1. d4 d5 2. c4 (2. Nf3 Nf6 (2... c5 3. dxc5) 3. c4) 2... e6 3. Nc3 Nf6 1/2-1/2\r\n\r\n" +
        "[Event \"Club\"]\r\n[White \"Bob\"]\r\n[Black \"Cid\"]\r\n[Result \"0-1\"]\r\n\r\n" +
        "1. f3 e5 2. g4 Qh4# 0-1\r\n\r\n" +
        "[Event \"Club\"]\r\n[White \"Cid\"]\r\n[Black \"Ann\"]\r\n[Result \"*\"]\r\n\r\n" +
        "1. e4 c5 {Sicilian} 2. Nf3 d6 3. d4 cxd4 4. Nxd4 Nf6 5. Nc3 a6 *\r\n";

    /// <summary>
    /// Black moves first at move 40, so the move text has to open with "40..." and not with "1.".
    /// </summary>
    private const string FROM_FEN =
        "[Event \"Endgame\"]\n[Result \"1-0\"]\n[SetUp \"1\"]\n[FEN \"8/P7/8/8/8/8/k7/4K3 b - - 3 40\"]\n\n" +
        "40... Kb2 41. a8=Q {queens} (41. Kd2 Kb3) 41... Kc2 42. Qa4+ 1-0\n";

    [Fact]
    public void Written_again_every_file_is_the_same_games_for_pgn_extract()
    {
        // Latin-1 has no byte order mark character, so [1..] drops it. The name put in for Ann
        // gives bytes that are not valid UTF-8, which Pgn.Read can only get right if Decode falls
        // back from UTF-8.
        var files = new (string Name, byte[] Bytes)[]
        {
            ("annotated", Encoding.UTF8.GetBytes(ANNOTATED.Replace("qe7", "Qe7", StringComparison.Ordinal))),
            ("several, CRLF, byte order mark", Encoding.UTF8.GetBytes(SEVERAL)),
            ("from a FEN at move 40", Encoding.UTF8.GetBytes(FROM_FEN)),
            ("Latin-1", Encoding.Latin1.GetBytes(SEVERAL[1..].Replace("Ann", "Åsa Müller", StringComparison.Ordinal))),
        };
        foreach (var (name, bytes) in files)
        {
            var games = Pgn.Read(PgnText.Decode(bytes));
            Assert.All(games, g => Assert.Null(g.Error));
            string written = string.Concat(games.Select(g => Pgn.Write(g.Tree)));

            // pgn-extract gets the raw bytes, not our decoded text, so a decoding mistake of ours
            // shows as a difference.
            var original = PgnExtract.Rewrite(bytes);
            var again = PgnExtract.Rewrite(Encoding.UTF8.GetBytes(written));
            // A source that pgn-extract itself complains about would prove nothing, so this comes
            // before the comparison, with the file's name in the message.
            Assert.True(original.Complaints.Length == 0, name + ": " + original.Complaints);
            Assert.Equal("", again.Complaints);
            Assert.Equal(original.Text, again.Text);
            // And ours reads its own text to the same text.
            Assert.Equal(written, string.Concat(Pgn.Read(written).Select(g => Pgn.Write(g.Tree))));
        }
    }

    [Fact]
    public void The_tree_holds_variations_comments_and_glyphs_where_they_stand()
    {
        var game = Assert.Single(Pgn.Read(ANNOTATED.Replace("qe7", "Qe7", StringComparison.Ordinal)));
        var main = game.Tree.MainLine;
        // 16 full moves and White's 17th: 2 * 16 + 1 = 33.
        Assert.Equal(33, main.Moves.Count);
        // A comment ahead of the first move belongs to the line, not to a move. The inner { opens
        // nothing: the first } ends the comment.
        Assert.Equal(["The Opera Game, a { brace and (parentheses) for the tests"], main.Comments);
        Assert.Equal("A \"quoted\" name", game.Tags["Annotator"]);

        // Moves counts half-moves from 0, so Black's 3rd move is at 2 * 2 + 1 = 5.
        var bg4 = main.Moves[5];
        Assert.Equal("Bg4", bg4.San);
        // The suffix ?! is held as its numeric glyph, 6, and does not stay in the SAN.
        Assert.Equal([6], bg4.Nags);
        Assert.Equal(["a weak pin\nthat costs time"], bg4.Comments);
        var exd4 = Assert.Single(bg4.Variations);
        Assert.Equal(["exd4", "Nxd4", "Nf6"], exd4.Moves.Select(m => m.San));
        // A variation hangs on the move it replaces, not on the one before it, and points back to
        // that same object.
        Assert.Same(bg4, exd4.Replaces);
        Assert.Equal(1, exd4.Depth);
        // Moves[1] is 4. Nxd4, which the inner 4. Qxd4 replaces, one level deeper.
        var qxd4 = Assert.Single(exd4.Moves[1].Variations);
        Assert.Equal(2, qxd4.Depth);
        Assert.Equal(["[%eval 0.25] [%clk 0:05:00]"], qxd4.Moves[^1].Comments);
        Assert.Equal([10], exd4.Moves[^1].Nags);
        // Index 12 is White's 7th move. Several glyphs on one move are kept in the order written.
        Assert.Equal([1, 18], main.Moves[12].Nags);
        Assert.Equal([1], main.Moves[18].Nags);

        // A move of a variation stands in its own position.
        Assert.Equal("r1bqkbnr/ppp2ppp/2np4/8/3QP3/5N2/PPP2PPP/RNB1KB1R w KQkq - 1 5", game.Tree.RecordAt(qxd4.Moves[^1]).Fen);
        // The record is the main line, with its comments and first glyphs.
        Assert.Equal(main.Moves.Select(m => m.San), game.Record.Moves.Select(m => m.San));
        // The record counts plies from 1 where the tree's list counts from 0, so ply 6 is
        // Moves[5]. The expected 6 is the glyph for ?!, not the ply.
        Assert.Equal(6, game.Record.NagOf(6));
        Assert.Equal(["a weak pin\nthat costs time"], game.Record.CommentsAfter(6));
    }

    [Fact]
    public void A_comment_inside_a_variation_is_read_whole_with_its_parentheses_and_braces()
    {
        // A reader that matched parentheses inside the comment would close the variation at its
        // first ")" and lose the 2. Nf3 that follows.
        var game = Assert.Single(Pgn.Read("1. e4 e5 (1... c5 {a ) and a ( and a { in a comment} 2. Nf3) 2. Nf3 Nc6 *"));
        Assert.Null(game.Error);
        Assert.Equal(["e4", "e5", "Nf3", "Nc6"], game.Record.Moves.Select(m => m.San));
        var sicilian = Assert.Single(game.Tree.MainLine.Moves[1].Variations);
        Assert.Equal(["c5", "Nf3"], sicilian.Moves.Select(m => m.San));
        Assert.Equal(["a ) and a ( and a { in a comment"], sicilian.Moves[0].Comments);
    }

    [Fact]
    public void A_variation_added_at_a_move_is_played_from_the_position_before_it()
    {
        var tree = Pgn.Read("1. e4 e5 2. Nf3 *")[0].Tree;
        var nf3 = tree.MainLine.Moves[2];
        // f4 is played with White to move after 1. e4 e5, as an alternative to Nf3. On success the
        // new line already holds that move.
        Assert.True(tree.TryAddVariation(nf3, "f4", out var gambit, out _));
        // Appending needs the position the move is played from, here the one after f4, with Black
        // to move.
        Assert.True(gambit.TryAppend(tree.RecordAt(gambit.Moves[^1]), "exf4", out _));
        // The king on e1 cannot reach e3. The refusal names the move, and the single variation
        // counted below shows that nothing was left behind.
        Assert.False(tree.TryAddVariation(nf3, "Ke3", out _, out string error));
        Assert.Contains("Ke3", error);
        Assert.Single(nf3.Variations);
        // Line breaks in the written text are turned into spaces, so the check does not depend on
        // where lines are wrapped.
        Assert.Contains("2. Nf3 (2. f4 exf4) *", Pgn.Write(tree).Replace('\n', ' '));
    }

    [Fact]
    public void A_game_from_a_fen_keeps_its_move_numbers()
    {
        var game = Assert.Single(Pgn.Read(FROM_FEN));
        Assert.Equal(40, game.Tree.MainLine.Moves[0].MoveNumber);
        Assert.Equal(PieceColor.Black, game.Tree.MainLine.Moves[0].Mover);
        string written = Pgn.Write(game.Tree);
        // Black's move needs its number again after the variation, hence "41... Kc2".
        Assert.Contains("40... Kb2 41. a8=Q {queens} (41. Kd2 Kb3) 41... Kc2 42. Qa4+ 1-0", written.Replace('\n', ' '));
        Assert.Contains("[FEN \"8/P7/8/8/8/8/k7/4K3 b - - 3 40\"]", written);
    }
}

// The index of a file: where each game lies and what a list shows of it, found without parsing a game.
public class PgnIndexTests
{
    /// <summary>
    /// The places where a scan without parsing could go wrong: a % line, a tag-like line inside a
    /// comment, a game without tags, an open parenthesis in a ; comment, and illegal castling in
    /// the last two games.
    /// </summary>
    private const string AWKWARD =
        "\uFEFF% a line for programs, not a game\n" +
        "[Event \"One\"]\n[White \"Åsa Müller\"]\n[Black \"Bo \\\"B\\\" Ek\"]\n[Result \"1-0\"]\n[Date \"2024.01.02\"]\n[ECO \"C20\"]\n\n" +
        "1. e4 e5 {a comment over lines\n[Event \"not a tag\"]\n} 2. Qh5 (2. Nf3 Nc6 3. Bb5) 2... Nc6 3. Bc4 Nf6?? 4. Qxf7# 1-0\n\n" +
        "1.d4 d5 2.c4 ; no tags, and a line comment (\n2...e6 0-0 *\n" +
        "[Event \"Three\"]\n[Opening \"Sicilian\"]\n[ECO \"B20\"]\n1. e4 c5 2. O-O-O 12...Nf6 e.p. *\n";

    [Fact]
    public void Every_game_is_found_with_its_tags_its_line_and_its_moves()
    {
        foreach (var encoding in new Encoding[] { new UTF8Encoding(false), Encoding.Latin1 })
        {
            // The byte order mark is part of the text and is dropped for Latin-1. In UTF-8 it
            // counts towards BytesRead.
            var bytes = encoding.GetBytes(encoding is UTF8Encoding ? AWKWARD : AWKWARD[1..]);
            var index = new PgnIndex();
            using var stream = new MemoryStream(bytes);
            index.Scan(stream);
            Assert.True(index.IsComplete);
            Assert.Equal(bytes.Length, index.BytesRead);
            Assert.Equal(3, index.Count);

            var first = index[0];
            Assert.Equal(("One", "Åsa Müller", "Bo \"B\" Ek", "1-0", "2024.01.02", "C20", 2, 7), (first.Event, first.White, first.Black, first.Result, first.Date, first.Opening, first.Line, first.Plies));
            // 7 plies make 4 moves, the last one without a reply.
            Assert.Equal(4, first.Moves);
            Assert.Equal(("", 13, 5), (index[1].White, index[1].Line, index[1].Plies));
            // An Opening tag goes before ECO. The plies are e4, c5, O-O-O and Nf6: illegal
            // castling still counts, while "e.p." does not.
            Assert.Equal(("Three", "Sicilian", 15, 4), (index[2].Event, index[2].Opening, index[2].Line, index[2].Plies));

            // Each game read from its place is the game the whole text gives, its errors on the file's lines.
            var whole = Pgn.Read(PgnText.Decode(bytes));
            for (int i = 0; i < index.Count; i++)
            {
                var game = index.ReadGame(stream, i);
                Assert.Equal(Pgn.Write(whole[i].Tree), Pgn.Write(game.Tree));
                // The last two games have errors, so this also compares their line numbers, which
                // must count from the start of the file.
                Assert.Equal(whole[i].Error, game.Error);
            }
            // Going back to game 0 after the last one shows that games can be read in any order,
            // wherever the stream stands.
            Assert.Null(index.ReadGame(stream, 0).Error);
            Assert.Equal(14, index.ReadGame(stream, 1).Error!.Line);
        }
    }
}
