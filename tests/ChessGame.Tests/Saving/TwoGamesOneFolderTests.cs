using ChessGame.Tests.Match;
using Data;
using Platform;

namespace ChessGame.Tests.Saving;

// Two games writing one folder at once (as two programs on a folder reached by two names would): each
// plays its own game on its own thread, saving after every move, and neither game is lost.
public sealed class TwoGamesOneFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("two-games-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static readonly string[][] Games =
    [
        ["e2", "e4", "e7", "e5", "g1", "f3", "b8", "c6", "f1", "b5", "a7", "a6"],
        ["d2", "d4", "d7", "d5", "c2", "c4", "e7", "e6", "b1", "c3", "g8", "f6"],
    ];

    [Fact]
    public void Racing_saves_keep_both_games_and_the_next_start_files_the_second_in_games_pgn()
    {
        using var start = new Barrier(2);
        var sans = new string[2];
        var failures = new List<Exception>();
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try
            {
                using var run = new MatchRun(new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Human } }, dataDir: dir);
                start.SignalAndWait();
                var moves = Games[i];
                for (int m = 0; m < moves.Length; m += 2) run.Play(moves[m], moves[m + 1]);
                run.Game.RunFrames(5);
                sans[i] = string.Join(" ", run.Board.Record.Moves.Select(mv => mv.San));
                run.Game.Backend.RequestQuit();
                run.Game.RunFrames(2);
            }
            catch (Exception e)
            {
                lock (failures) failures.Add(e);
                start.RemoveParticipant();
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(failures);

        // Each game is whole in one file: the save, or the game's own file beside it.
        var files = Directory.GetFiles(dir, GameSaveStore.SAVE_FILE + "*").Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)).ToList();
        Assert.True(files.Count == 2, string.Join(", ", files) + " / " + string.Join(" # ", sans));
        var texts = files.Select(File.ReadAllText).ToList();
        foreach (var san in sans) Assert.Single(texts, t => MovesOf(t) == san);

        // The next start keeps the save to continue and adds the other game to games.pgn.
        var save = File.ReadAllText(Path.Combine(dir, GameSaveStore.SAVE_FILE));
        var log = new List<string>();
        Assert.True(new GameSaveStore(dir, (_, t) => log.Add(t)).AppendPendingGames());
        Assert.Equal(save, File.ReadAllText(Path.Combine(dir, GameSaveStore.SAVE_FILE)));
        Assert.Equal([GameSaveStore.SAVE_FILE, GameSaveStore.GAMES_FILE],
            Directory.GetFiles(dir, "*.pgn*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var games = Chess.Core.Model.Pgn.Read(File.ReadAllText(Path.Combine(dir, GameSaveStore.GAMES_FILE)));
        var other = Assert.Single(games);
        Assert.Contains(sans, san => san == string.Join(" ", other.Record.Moves.Select(m => m.San)) && MovesOf(save) != san);
    }

    private static string MovesOf(string pgn) =>
        string.Join(" ", Assert.Single(Chess.Core.Model.Pgn.Read(pgn)).Record.Moves.Select(m => m.San));
}
