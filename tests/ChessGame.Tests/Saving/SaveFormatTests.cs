using Chess.Core.Model;
using Data;

namespace ChessGame.Tests.Saving;

// A save read back is the match that was written: the position with its castling and en passant
// rights and counters, every move with its clock, and the match's own settings.
public sealed class SaveFormatTests
{
    public static TheoryData<string, string?, string[]> Games() => new()
    {
        // Both kings have moved (no castling left) and the last move leaves an en passant capture.
        { "castling gone, en passant open", null, ["e2e4", "e7e6", "e1e2", "e8e7", "e4e5", "d7d5"] },
        // One rook has moved: the other side's castling stays.
        { "one castling right kept", null, ["g1f3", "g8f6", "h1g1", "b8c6", "g1h1"] },
        // From a position of its own: the start and its counters travel in the save.
        { "from a FEN, Black to move", "r3k2r/8/8/8/4p3/8/3P4/R3K2R w Kq - 12 40", ["d2d4"] },
        { "castled and promoted", "4k3/1P6/8/8/8/8/8/4K2R w K - 0 1", ["e1g1", "e8d7", "b7b8n"] },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_save_reads_back_as_the_match_it_was(string what, string? startFen, string[] moves)
    {
        GameRecord record;
        if (startFen == null) record = GameRecord.NewGame();
        else Assert.True(GameRecord.TryFromFen(startFen, out record, out var error), error);
        // The match's clocks count whole seconds, and so does the save.
        var clock = TimeSpan.FromSeconds(600);
        foreach (var move in moves)
        {
            clock -= TimeSpan.FromSeconds(3 + record.Moves.Count % 4);
            Assert.True(record.Apply(move, clock).IsLegal, $"{what}: {move}");
        }
        var match = new SavedMatch
        {
            WhitePlayer = PlayerType.Computer,
            BlackPlayer = PlayerType.Human,
            Level = ComputerStrength.Expert,
            TimeLimitSeconds = 600,
            WhiteSeconds = 583,
            BlackSeconds = 571,
            RunningClock = record.SideToMove,
            GameCount = 4,
            Record = record,
            Date = "2026.01.02",
        };

        Assert.True(MatchSaveFile.TryDecode(MatchSaveFile.Encode(match), out var back, out var reason), $"{what}: {reason}");
        Assert.Equal(record.Fen, back!.Record.Fen);
        Assert.Equal(record.StartFen, back.Record.StartFen);
        Assert.Equal(record.Castling, back.Record.Castling);
        Assert.Equal(record.EnPassant, back.Record.EnPassant);
        Assert.Equal(record.Moves.Select(m => (m.Uci, m.San, m.Clock)), back.Record.Moves.Select(m => (m.Uci, m.San, m.Clock)));
        Assert.Equal(
            (match.WhitePlayer, match.BlackPlayer, match.Level, match.TimeLimitSeconds, match.WhiteSeconds, match.BlackSeconds, match.RunningClock, match.GameCount, match.Date),
            (back.WhitePlayer, back.BlackPlayer, back.Level, back.TimeLimitSeconds, back.WhiteSeconds, back.BlackSeconds, back.RunningClock, back.GameCount, back.Date));
    }
}
