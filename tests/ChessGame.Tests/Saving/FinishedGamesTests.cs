using System.Diagnostics;
using ChessGame.Tests.Match;
using Data;
using Platform;

namespace ChessGame.Tests.Saving;

// Finished games pile up in games.pgn, which another chess program reads; a folder that cannot be
// written leaves the match playing with a notice.
[Collection(EngineCollection.NAME)]
public sealed class FinishedGamesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("finished-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private MatchRun TwoPlayers(int timeLimit = -1) => new(new GameSceneBuilder.Setup
    {
        GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = timeLimit },
    }, dataDir: dir);

    [Fact]
    public void Three_games_of_different_ends_are_read_back_by_pgn_extract()
    {
        using (var mate = TwoPlayers())
        {
            foreach (var (from, to) in new[] { ("f2", "f3"), ("e7", "e5"), ("g2", "g4"), ("d8", "h4") }) mate.Play(from, to);
            mate.WaitForEnd();
            Assert.Equal(EndGameType.Checkmate, mate.Manager.EndGameType);
        }
        using (var abandoned = TwoPlayers())
        {
            abandoned.Play("e2", "e4");
            abandoned.Manager.RestartGame();
            abandoned.WaitForTurn("the next game");
        }
        using (var flag = TwoPlayers(timeLimit: 3))
        {
            flag.Play("e2", "e4");
            flag.WaitForEnd();
            Assert.Equal(EndGameType.TimeOver, flag.Manager.EndGameType);
        }

        Assert.False(File.Exists(Path.Combine(dir, GameSaveStore.SAVE_FILE)));
        var games = Path.Combine(dir, GameSaveStore.GAMES_FILE);
        var (output, errors) = PgnExtract("-s", "-Wuci", games);
        Assert.Equal("", errors);
        var movetexts = output.Split('\n').Where(l => l.Length > 0 && !l.StartsWith('[')).ToArray();
        Assert.Equal(new[] { "f2f3 e7e5 g2g4 d8h4 0-1", "e2e4 *", "e2e4 1-0" }, movetexts);

        var text = File.ReadAllText(games);
        Assert.Contains("[Termination \"abandoned\"]", text);
        Assert.Contains("[Termination \"time forfeit\"]", text);
        Assert.Contains("[TimeControl \"3\"]", text);
        Assert.Contains("{[%clk ", text);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_lets_the_match_play_with_a_notice()
    {
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
        }, dataDir: blocker);
        run.Game.RunFrames(2);
        var notice = "Games are not being saved: the data folder cannot be written.";
        Assert.Contains(run.Game.LastFrame.Texts, t => t.Text == notice);

        run.Play("e2", "e4");
        run.Play("e7", "e5");
        Assert.Equal(2, run.Board.Record.Moves.Count);
        Assert.Equal(GameStateEnum.SELECT_MOVE, run.State);
        Assert.Contains(run.Game.Log, l => l.Level == LogLevel.Error && l.Message.Contains("Game in progress not saved"));
        Assert.Contains(run.Game.LastFrame.Texts, t => t.Text == notice);
    }

    private static (string Output, string Errors) PgnExtract(params string[] args)
    {
        var tool = new[] { "/usr/games/pgn-extract", "/usr/bin/pgn-extract" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("pgn-extract is missing: sudo apt-get install pgn-extract (./test.sh installs it)");
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (output, errors.Result);
    }
}
