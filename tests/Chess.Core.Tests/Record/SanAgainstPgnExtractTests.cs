using System.Text;
using Chess.Core.Model;

namespace Chess.Core.Tests.Record;

// Our SAN against pgn-extract's: games given to it as UCI moves come back in its SAN, which must
// be ours move for move; our PGN must come back to the same UCI moves, without a complaint.
public class SanAgainstPgnExtractTests
{
    // Start FEN, the moves in UCI, the SAN we must write for the last one.
    public static readonly TheoryData<string, string, string> Fixtures = new()
    {
        { "8/8/8/7k/8/Q7/8/Q1Q4K w - - 0 1", "a1b2", "Qa1b2" },
        { "8/8/8/7k/8/Q7/8/Q1Q4K w - - 0 1", "a3b2", "Q3b2" },
        { "8/8/8/7k/8/Q7/8/Q1Q4K w - - 0 1", "c1b2", "Qcb2" },
        { "4k3/8/8/8/8/8/8/1N2KN2 w - - 0 1", "b1d2", "Nbd2" },
        { "4k3/8/8/R7/8/8/8/R3K3 w - - 0 1", "a1a3", "R1a3" },
        { "4k2r/6P1/8/8/8/8/8/4K3 w - - 0 1", "g7h8q", "gxh8=Q+" },
        { "7r/5kP1/8/8/8/8/8/4K3 w - - 0 1", "g7h8n", "gxh8=N+" },
        { "7r/6P1/8/8/8/8/8/k3K3 w - - 0 1", "g7g8q", "g8=Q" },
        { "5k2/8/8/8/8/8/8/4K2R w K - 0 1", "e1g1", "O-O+" },
        { "r3k3/8/8/8/8/8/8/4K3 b q - 0 1", "e8c8", "O-O-O" },
        { "4k3/8/8/2pP4/8/8/8/4K3 w - c6 0 2", "d5c6", "dxc6" },
        { FENUtils.StartPosFen(PieceColor.White), "f2f3 e7e5 g2g4 d8h4", "Qh4#" },
        { "6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", "a1a8", "Ra8#" },
        // The knight on e2 is pinned: the other one needs no letter.
        { "4r1k1/8/8/8/8/8/4N3/1N2K3 w - - 0 1", "b1c3", "Nc3" },
        { "6k1/8/8/8/8/8/4N3/1N2K3 w - - 0 1", "b1c3", "Nbc3" },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void FixturesGiveTheExpectedSan(string fen, string moves, string expected)
    {
        var record = Replay(fen, moves);
        Assert.Equal(expected, record.Moves[^1].San);
    }

    [Fact]
    public void FixturesAndRandomGamesAgreeWithPgnExtract()
    {
        var games = Fixtures.Select(row => Replay((string)row[0], (string)row[1])).ToList();
        for (int i = 0; i < 40; i++)
        {
            games.Add(RandomGames.Play(RandomGames.StartFens[i % RandomGames.StartFens.Length], 7000 + i, 120));
        }
        Assert.Contains(games, g => g.IsCheckmate);
        Assert.Contains(games, g => g.Moves.Any(m => m.San.Contains('=') && m.San.Contains('x') && m.San.EndsWith('+')));

        var fromUci = PgnExtract.Run(string.Concat(games.Select(UciPgn)), "san");
        Assert.Equal("", fromUci.Complaints);
        Assert.Equal(games.Count, fromUci.Games.Count);
        for (int g = 0; g < games.Count; g++)
        {
            Assert.Equal(games[g].Moves.Select(m => m.San), fromUci.Games[g]);
        }

        var ours = PgnExtract.Run(string.Concat(games.Select(g => Pgn.Write(g, new PgnTags { [PgnTags.RESULT] = ResultOf(g) }))), "uci");
        Assert.Equal("", ours.Complaints);
        Assert.Equal(games.Count, ours.Games.Count);
        for (int g = 0; g < games.Count; g++)
        {
            // pgn-extract writes the promotion letter in upper case; UCI has it in lower case.
            Assert.Equal(games[g].Moves.Select(m => m.Uci), ours.Games[g].Select(m => m.ToLowerInvariant()));
        }
    }

    private static GameRecord Replay(string fen, string moves)
    {
        Assert.True(GameRecord.TryFromFen(fen, out var record, out string error), error);
        foreach (var move in moves.Split(' '))
        {
            var attempt = record.Apply(move);
            Assert.True(attempt.IsLegal, attempt.Refusal);
        }
        return record;
    }

    // What pgn-extract expects after the last move.
    private static string ResultOf(GameRecord record)
    {
        return record.Ending() switch
        {
            Data.EndGameType.Checkmate => record.SideToMove == PieceColor.White ? "0-1" : "1-0",
            null => "*",
            _ => "1/2-1/2",
        };
    }

    // The game with its moves in UCI, for pgn-extract to turn into SAN.
    private static string UciPgn(GameRecord record)
    {
        var text = new StringBuilder();
        text.Append("[Event \"?\"]\n[SetUp \"1\"]\n[FEN \"").Append(record.StartFen).Append("\"]\n\n");
        foreach (var move in record.Moves)
        {
            text.Append(move.MoveNumber).Append(move.Mover == PieceColor.White ? ". " : "... ").Append(move.Uci).Append(' ');
        }
        return text.Append(ResultOf(record)).Append("\n\n").ToString();
    }
}
