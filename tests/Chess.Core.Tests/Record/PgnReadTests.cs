/*
 * Feeds PGN text to Pgn.Read and checks the games that come back. A fault is expected in a game's
 * Error, with its message and line, beside a Record that keeps the main-line moves read before it.
 * The first tests take unusual but readable text, one of them written by Pgn.Write and read again;
 * the Broken table and the random bytes take text that cannot be read through. Shuffle builds the
 * repeated positions used both in that table and in the repetition test.
 */
using System.Text;
using Chess.Core.Model;

namespace Chess.Core.Tests.Record;

// PGN as other programs write it, and as nobody should: every file gives games or a clear error
// naming the move or line, never an exception.
public class PgnReadTests
{
    /// <summary>
    /// Gathers oddities in one game: a byte order mark, a % line, escaped quotes in a tag, CRLF
    /// line ends, numbers glued to moves, $1 and !? marks, nested variations, both kinds of comment
    /// and castling written with zeros. The ; comment ends with its line, so 4. Ba4 on the next one
    /// must still be read.
    /// </summary>
    private const string ODD_FILE =
        "\uFEFF% written by some other program\r\n" +
        "[Event \"Club \\\"open\\\"\"]\r\n[Site \"Here\"]\r\n[White \"Ann\"]\r\n[Black \"Bob\"]\r\n[Result \"1-0\"]\r\n[Annotator \"Me\"]\r\n\r\n" +
        "1.e4 {best by test} e5 $1 2. Nf3 (2. f4 exf4 (2... d5) 3. Nf3) 2... Nc6!? 3.Bb5 a6 ; a comment to the end of the line\r\n" +
        "4. Ba4 Nf6 5. 0-0 Be7 6. Re1 b5 7. Bb3 d6 8. c3 0-0 9. h3 Nb8 10. d4 Nbd7 11. c4 c6 12. cxb5 axb5 13. Nc3 Bb7 14. Bg5 b4 15. Nb1 h6 16. Bh4 c5 17. dxe5 Nxe4 18. Bxe7 Qxe7 19. exd6 Qf6 20. Nbd2 Nxd6 21. Nc4 Nxc4 22. Bxc4 Nb6 23. Ne5 Rae8 24. Bxf7+ Rxf7 25. Nxf7 Rxe1+ 26. Qxe1 Kxf7 27. Qe3 Qg5 28. Qxg5 hxg5 29. b3 Ke6 30. a3 Kd6 31. axb4 cxb4 32. Ra5 Nd5 33. f3 Bc8 34. Kf2 Bf5 35. Ra7 g6 36. Ra6+ Kc5 37. Ke1 Nf4 38. g3 Nxh3 39. Kd2 Kb5 40. Rd6 Kc5 41. Ra6 Nf2 42. g4 Bd3 43. Re6 1-0\r\n";

    [Fact]
    public void AFileFromAnotherProgramLoadsWhole()
    {
        var game = Assert.Single(Pgn.Read(ODD_FILE));
        Assert.Null(game.Error);
        Assert.Equal("Club \"open\"", game.Tags[PgnTags.EVENT]);
        Assert.Equal("Me", game.Tags["Annotator"]);
        Assert.Equal("1-0", game.Result);
        // 42 full moves and White's 43rd make 2 * 42 + 1 = 85; moves inside the variations are not
        // counted.
        Assert.Equal(85, game.Record.Moves.Count);
        // Index 8 is White's fifth move, written 0-0 in the file and held with capital letters O.
        Assert.Equal("O-O", game.Record.Moves[8].San);
        Assert.Equal("Re6", game.Record.Moves[^1].San);
    }

    [Theory]
    // e.p. written after the move, glued or apart; clock comments; Black to move first.
    [InlineData("[FEN \"4k3/8/8/8/3p4/8/4P3/4K3 w - - 0 1\"]\n\n1. e4 dxe3 e.p. 2. Kd1 *", "dxe3", 3)]
    [InlineData("[SetUp \"1\"]\n[FEN \"4k3/8/8/8/3p4/8/4P3/4K3 w - - 0 1\"]\n\n1. e4 dxe3e.p. *", "dxe3", 2)]
    [InlineData("[SetUp \"1\"]\n[FEN \"4k3/4p3/8/8/8/8/8/4K3 b - - 0 7\"]\n\n7... e5 8. Kd2 *", "Kd2", 2)]
    [InlineData("1. e4 e5 2. Qh5 Nc6 3. Bc4 Nf6?? 4. Qxf7# 1-0", "Qxf7#", 7)]
    [InlineData("1.e4e5", "e4", 1)]
    public void OddMovetextIsRead(string pgn, string lastSan, int moves)
    {
        var game = Assert.Single(Pgn.Read(pgn));
        // A count of 1 marks the one case that must fail; the other cases must load without an
        // error.
        if (moves == 1)
        {
            // "e4e5" is one word: a move no program writes, reported with its number.
            Assert.NotNull(game.Error);
            Assert.Equal("1. e4e5", game.Error!.MoveText);
            return;
        }
        Assert.Null(game.Error);
        Assert.Equal(moves, game.Record.Moves.Count);
        // First throws when no move has this SAN, so this asks whether the move is in the game,
        // not whether it ends it: in the first case dxe3 is the second of three.
        Assert.Equal(lastSan, game.Record.Moves.First(m => m.San == lastSan).San);
    }

    [Fact]
    public void ClockCommentsAndALongLineComeBack()
    {
        var record = GameRecord.NewGame();
        string[] line = ["e4", "e5", "Nf3", "Nc6", "Bb5", "a6"];
        for (int i = 0; i < line.Length; i++)
        {
            // Each half-move takes seven seconds off 1200, so every move has a different clock and
            // a swapped or lost one would show: 1200 is 0:20:00, 1193 is 0:19:53.
            Assert.True(record.Apply(line[i], TimeSpan.FromSeconds(1200 - 7 * i)).IsLegal);
        }
        string written = Pgn.Write(record, new PgnTags { [PgnTags.TIME_CONTROL] = "1200", ["Mode"] = "two players" });
        // The comment after White's move parts it from Black's, so the number is written again as
        // 1... before e5.
        Assert.Contains("1. e4 {[%clk 0:20:00]} 1... e5 {[%clk 0:19:53]} 2. Nf3", written);
        Assert.All(written.Split('\n'), l => Assert.True(l.Length <= 79, l));

        // One long line, as some programs write whole games.
        var game = Assert.Single(Pgn.Read(written.Replace("\n", " ").Replace("] ", "]\n")));
        // The line breaks put back after "] " fall behind the tags only, because the bracket in a
        // clock comment is followed by }. The movetext therefore reached the reader as one line.
        Assert.Null(game.Error);
        Assert.Equal("two players", game.Tags["Mode"]);
        Assert.Equal(record.Moves.Select(m => m.Clock), game.Record.Moves.Select(m => m.Clock));
        Assert.Equal(record.Fen, game.Record.Fen);
    }

    [Fact]
    public void SeveralGamesGiveTheList()
    {
        // The second game breaks at Ke7, where Black's own pawn stands, and the third starts with
        // no blank line before or after its tag. A broken game must not spoil its neighbours or
        // hide where the next begins.
        string text = "[Event \"one\"]\n\n1. d4 d5 *\n\n[Event \"two\"]\n\n1. e4 Ke7 2. Ke2 *\n[Event \"three\"]\n1. c4 1/2-1/2\n";
        var games = Pgn.Read(text);
        Assert.Equal(["one", "two", "three"], games.Select(g => g.Tags[PgnTags.EVENT]));
        Assert.Null(games[0].Error);
        Assert.Null(games[2].Error);
        Assert.Equal("1/2-1/2", games[2].Result);
    }

    // The text, what the error must say, its line, and how many moves were played before it.
    public static readonly TheoryData<string, string, int, int> Broken = new()
    {
        { "[Event \"x\"]\n\n1. e4 e5 2. Ke3 Nf6 *", "move 2. Ke3: Ke3 is not a legal move for White here.", 3, 2 },
        { "[Event \"x\"]\n\n1. e4 e5\n2. Nf3 Nf3 *", "move 2... Nf3", 4, 3 },
        { "1. e2e5 *", "move 1. e2e5: The W Pawn at position E2 cannot move to E5", 1, 0 },
        { "[FEN \"4k3/8/8/8/8/8/8/1N2KN2 w - - 0 1\"]\n\n1. Nd2 *", "move 1. Nd2: Nd2 is ambiguous: 2 White moves match it.", 3, 0 },
        { "[Event \"trunc", "the tag \"[Event \"trunc\" on line 1 is not closed", 1, 0 },
        { "[Event \"x\"]\n1. e4 {never closed", "a comment opened with { is not closed.", 2, 1 },
        { "[FEN \"8/8/8/8/8/8/8/8 w - - 0 1\"]\n1. e4 *", "FEN tag: FEN \"8/8/8/8/8/8/8/8 w - - 0 1\": White has no king.", 1, 0 },
        { "[FEN \"4k3/P7/8/8/8/8/8/4K3 w - - 0 1\"]\n1. Kd2 Kd7 2. a8 *", "move 2. a8: a8: a pawn reaching the last rank must name its promotion piece", 2, 2 },
        { "1. e4 e5 2. Nf3 (2. f4 *", "a variation opened with ( is not closed.", 1, 3 },
        { "1. e4 e5 (1... c5 2. Nf3 Ke3) 2. Nf3 *", "move 2... Ke3: Ke3 is not a legal move for Black here.", 1, 2 },
        { "1. e4 ( (1. d4) 1. c4) *", "a variation opened with ( follows no move.", 1, 1 },
        { "1. e4 e5 2. Nf3 ) *", "a ) closes no variation.", 1, 3 },
        { "1. e4 " + string.Concat(Enumerable.Repeat("(1. d4 ", 101)) + new string(')', 101) + " *", "variations are nested more than 100 deep.", 1, 1 },
        // No move after an end that needs no claim: a dead position, the fifth repetition, the 75-move rule.
        { "[FEN \"4k3/8/8/8/8/8/3q4/4K3 w - - 0 1\"]\n\n1. Kxd2 Ke7 *", "move 1... Ke7: The game is over (neither side can mate): no move follows.", 3, 1 },
        { Shuffle(4) + " 9. Nf3 *", "move 9. Nf3: The game is over (the same position a fifth time): no move follows.", 1, 16 },
        { "[FEN \"4k3/8/8/8/8/8/R7/4K3 w - - 149 100\"]\n\n100. Ra3 Kd7 *", "move 100... Kd7: The game is over (the 75-move rule)", 3, 1 },
    };

    // The knights out and back, COUNT times: the start position comes back after each round.
    private static string Shuffle(int count) => string.Join(" ", Enumerable.Range(0, count).Select(i =>
        $"{2 * i + 1}. Nf3 Nf6 {2 * i + 2}. Ng1 Ng8"));

    // Threefold is claimed, not automatic: a game read from a file may go on after it.
    [Fact]
    public void A_game_may_go_on_after_a_threefold_repetition_but_not_past_the_fifth()
    {
        // Two rounds are eight half-moves and bring the start position up for the third time; e4
        // is then the ninth and must be accepted.
        var game = Pgn.Read(Shuffle(2) + " 5. e4 *")[0];
        Assert.Null(game.Error);
        Assert.Equal(9, game.Record.Moves.Count);

        // 4,000 half-moves of shuffling after the repetition: cut at the fifth time.
        var shuffled = Pgn.Read(Shuffle(1000) + " *")[0];
        Assert.NotNull(shuffled.Error);
        // The start position counts as the first time and each round of four half-moves adds one,
        // so the fifth comes after 4 * 4 = 16.
        Assert.Equal(16, shuffled.Record.Moves.Count);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenFilesNameTheirFault(string text, string message, int line, int movesBefore)
    {
        var game = Pgn.Read(text)[0];
        Assert.NotNull(game.Error);
        // The table may hold just the telling part of a message, so it is searched for and not
        // compared whole.
        Assert.Contains(message, game.Error!.ToString());
        Assert.Equal(line, game.Error.Line);
        // Counts the main line only: a fault in a variation after 1. e4 e5 leaves 2, whatever the
        // variation had already played.
        Assert.Equal(movesBefore, game.Record.Moves.Count);
    }

    [Fact]
    public void BinaryJunkGivesAnErrorAndNoException()
    {
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        var random = new Random(3);
        var bytes = new byte[4096];
        for (int round = 0; round < 50; round++)
        {
            random.NextBytes(bytes);
            // Bytes that are not valid UTF-8 become replacement characters here, so the reader is
            // given a string and not a decoding failure.
            string junk = Encoding.UTF8.GetString(bytes);
            var games = Pgn.Read(junk);
            // Junk may happen to give no games, or a game without moves; what it may not give is a
            // game with moves and no error.
            Assert.All(games, g => Assert.True(g.Error is not null || g.Record.Moves.Count == 0));
        }
        var single = Pgn.Read("\u0000\u0001PK\u0003\u0004 \u00ff\u00fe garbage");
        Assert.Contains("is not a move", single[0].Error!.Message);
        // Empty text is no fault: it gives an empty list, not a game with an error.
        Assert.Empty(Pgn.Read(""));
    }
}
