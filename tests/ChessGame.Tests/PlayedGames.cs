using Chess.Core.Model;

namespace ChessGame.Tests;

// Games played from the start by their moves, each checked legal, for the analysis and exercise tests.
internal static class PlayedGames
{
    // 3... Nf6?? allows the scholar's mate, and 4. Qf3?? passes it by.
    public const string MISSED_MATE = "e2e4 e7e5 f1c4 b8c6 d1h5 g8f6 h5f3";

    public static GameRecord Played(string moves)
    {
        var record = GameRecord.NewGame();
        foreach (var move in moves.Split(' ')) Assert.True(record.Apply(move).IsLegal, move);
        return record;
    }
}
