/*
 * Checks that exercises survive being written as PGN and read back. A static set of three
 * exercises goes through ExercisePgn.Write; pgn-extract then parses the text without complaint,
 * and ExercisePgn.Read must return the same facts, solutions, schedules and source tags. A second
 * test joins one good game with damaged copies and expects one problem for each damaged game, with
 * the good one still read.
 */
using Chess.Core.Model;
using Chess.Core.Tests.Record;

namespace Chess.Core.Tests.Exercises;

// exercises.pgn: one game per exercise that other programs read and we read back whole.
public class ExercisePgnTests
{
    private static readonly DateOnly day = new(2027, 1, 4);

    /// <summary>
    /// The best move in the facts is the first solution. The schedule has already failed once on 4
    /// January, which is why the test looks for due=2027-01-05, streak=0 and tries=1 in the text.
    /// </summary>
    private static Exercise FromGame(string fen, string played, string[] line, string[] solutions, int? mateBefore = null, double before = 0, double after = 0)
    {
        // The quotes in the event name have to be escaped on writing and restored on reading.
        var source = new PgnTags { [PgnTags.EVENT] = "Casual \"blitz\" game", [PgnTags.WHITE] = "Player", [PgnTags.BLACK] = "Stockfish", [PgnTags.RESULT] = "0-1", [PgnTags.DATE] = "2027.01.03" };
        return new(new MistakeFacts(fen, played, line, solutions[0], mateBefore, null, before, after), solutions, ExerciseSchedule.New(day).Failed(day), source, 7);
    }

    private static readonly Exercise[] exercises =
    [
        FromGame("rnb1kb1r/ppppqp1p/5n2/6B1/8/8/PPPPPPPP/RN1QKBNR b KQkq - 0 1", "e7b4", ["g5f6", "b4b2"], ["e7e6", "f8g7"], before: -0.4, after: -3.1),
        FromGame("r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4", "h5h3", ["d7d5"], ["h5f7"], mateBefore: 1),
        // A mistake on the very first move still has its position written out.
        FromGame("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "g2g4", ["e7e5"], ["e2e4", "d2d4"], before: 0.3, after: -0.6),
    ];

    [Fact]
    public void The_file_is_read_by_pgn_extract_and_read_back_whole()
    {
        var text = ExercisePgn.Write(exercises);

        var judged = PgnExtract.Run(text, "uci");
        Assert.Equal("", judged.Complaints);
        // The game itself holds just the first solution as its move, so the second exercise gives
        // only h5f7; refutations and further solutions must not appear as moves.
        Assert.Equal(exercises.Select(e => (IReadOnlyList<string>)[e.Solutions[0]]), judged.Games);
        Assert.Equal(3, text.Split("[SetUp \"1\"]").Length - 1);
        Assert.Contains("[FEN \"rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1\"]", text);
        // Line breaks become spaces first, because wrapping may split the sentence. No piece
        // stands on b4, so the move is Qb4 without a capture sign, and Black to move makes it
        // "1...".
        Assert.Contains("{Played Qxb4: leaves the knight on f6 undefended} 1... Qe6 *".Replace("Qxb4", "Qb4"), text.Replace('\n', ' '));
        Assert.Contains("[ExerciseSchedule \"due=2027-01-05 streak=0 tries=1 first=0 solved=\"]", text);

        var (read, problems) = ExercisePgn.Read(text);
        Assert.Empty(problems);
        Assert.Equal(exercises.Length, read.Count);
        for (int i = 0; i < exercises.Length; i++)
        {
            var (wrote, back) = (exercises[i], read[i]);
            // Record equality compares a list member by reference, so the refutation is emptied on
            // both sides here and compared move by move in the next assertion.
            Assert.Equal(wrote.Facts with { Refutation = [] }, back.Facts with { Refutation = [] });
            Assert.Equal(wrote.Facts.Refutation, back.Facts.Refutation);
            Assert.Equal(wrote.Solutions, back.Solutions);
            Assert.Equal(wrote.Schedule.TagText(), back.Schedule.TagText());
            Assert.All(wrote.Source.All, tag => Assert.Equal(tag.Value, back.Source[tag.Key]));
            Assert.Equal(7, back.SourcePly);
        }
    }

    [Fact]
    public void Games_that_are_not_exercises_are_named_and_the_good_ones_kept()
    {
        var good = ExercisePgn.Write(exercises[1]);
        // One defect per copy: no schedule tag, a solution the queen on h5 cannot reach, an
        // unreadable date, a second black king, and a plain game without exercise tags.
        var broken = new[]
        {
            good.Replace("[ExerciseSchedule", "[Other", StringComparison.Ordinal),
            good.Replace("h5f7\"]", "h5f8\"]", StringComparison.Ordinal),
            good.Replace("due=2027", "due=20x7", StringComparison.Ordinal),
            good.Replace("[FEN \"r1bqkb1r", "[FEN \"r1bqkbkr", StringComparison.Ordinal),
            "[Event \"a plain game\"]\n\n1. e4 e5 *\n",
        };
        var (read, problems) = ExercisePgn.Read(good + "\n" + string.Join("\n", broken));

        Assert.Equal(exercises[1].Key, Assert.Single(read).Key);
        Assert.Equal(broken.Length, problems.Count);
        // Games are numbered from 1 across the whole text, and the good one is game 1.
        Assert.StartsWith("game 2:", problems[0]);
    }
}
