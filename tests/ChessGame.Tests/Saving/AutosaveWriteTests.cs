using ChessGame.Tests.Match;
using Data;

namespace ChessGame.Tests.Saving;

// The game in progress is never written in place: a kill during a write in place leaves half a save.
// A second name for the save's file (a hard link) shows it: a write in place changes what both names
// show, a new file renamed over the save leaves the old one under the second name.
public sealed class AutosaveWriteTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("autosave-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Each_move_s_save_is_a_new_file_renamed_over_the_last()
    {
        var save = Path.Combine(dir, GameSaveStore.SAVE_FILE);
        var earlier = Path.Combine(dir, "earlier-save.pgn");
        using var run = new MatchRun(new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Human } }, dataDir: dir);
        run.Play("e2", "e4");
        run.Game.RunUntilOrFail(() => Saved(save, "1. e4 "), "the first move's save", MatchRun.Limit);
        var first = File.ReadAllText(save);
        var ln = System.Diagnostics.Process.Start("ln", [save, earlier]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);

        run.Play("e7", "e5");
        run.Game.RunUntilOrFail(() => Saved(save, " e5"), "the second move's save", MatchRun.Limit);
        Assert.Equal(first, File.ReadAllText(earlier));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    private static bool Saved(string save, string moves) => File.Exists(save) && File.ReadAllText(save).Contains(moves);
}
