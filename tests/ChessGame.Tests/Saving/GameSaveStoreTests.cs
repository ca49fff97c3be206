using System.Text;
using Platform;

namespace ChessGame.Tests.Saving;

// The save files on a real folder: atomic replacement, moving a bad save aside, append-only games.pgn.
public sealed class GameSaveStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("save-store-").FullName;
    private readonly List<(LogLevel Level, string Text)> log = new();

    private GameSaveStore Store() => new(dir, (level, text) => log.Add((level, text)));

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_save_replaces_the_last_one_whole_and_a_kill_mid_write_leaves_the_last_one()
    {
        var store = Store();
        Assert.True(store.WriteSave("first"));
        Assert.True(store.WriteSave("second"));
        Assert.Equal("second", store.ReadSave());

        // A kill between the temporary file and the rename: the temporary file is left, half written,
        // and a stale fixed-name temporary file lies there too; neither is the save nor reused.
        File.WriteAllText(store.SavePath + ".0123456789abcdef.tmp", "[Event \"half");
        File.WriteAllText(store.SavePath + ".tmp", "stale");
        Assert.Equal("second", Store().ReadSave());
        Assert.True(store.WriteSave("third"));
        Assert.Equal("third", store.ReadSave());
        Assert.Equal("stale", File.ReadAllText(store.SavePath + ".tmp"));
        Assert.False(File.Exists(store.SavePath + ".0123456789abcdef.tmp"));
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_moved_aside_with_its_bytes_and_a_warning()
    {
        var store = Store();
        var bytes = new byte[] { 0x5B, 0x45, 0x00, 0xFF, 0x0A };
        File.WriteAllBytes(store.SavePath, bytes);
        var aside = store.SetAside("truncated");
        Assert.NotNull(aside);
        Assert.False(store.HasSave);
        Assert.Equal(bytes, File.ReadAllBytes(aside!));
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.Contains("truncated") && l.Text.Contains(aside!));
    }

    [Fact]
    public void Games_are_only_appended_and_a_failed_append_goes_with_the_next_end()
    {
        var store = Store();
        // The player's own file, without a final line end: kept byte for byte, the next game after a blank line.
        var own = "[Event \"Mine\"]\r\n\r\n1. e4 *";
        File.WriteAllText(store.GamesPath, own, new UTF8Encoding(false));
        Assert.True(store.AppendGame("[Event \"A\"]\n\n1. d4 *\n"));
        var afterA = File.ReadAllText(store.GamesPath);
        Assert.StartsWith(own, afterA);
        Assert.Equal(own + "\n\n[Event \"A\"]\n\n1. d4 *\n\n", afterA);

        // games.pgn cannot be opened (a folder in its way): the game waits in the pending file beside
        // it, games.pgn is not touched.
        var moved = store.GamesPath + ".away";
        File.Move(store.GamesPath, moved);
        Directory.CreateDirectory(store.GamesPath);
        Assert.False(store.AppendGame("[Event \"B\"]\n\n1. c4 *"));
        Assert.Equal(0, store.PendingGames);
        Assert.Equal("[Event \"B\"]\n\n1. c4 *\n\n", File.ReadAllText(store.PendingPath));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("tried again at the next end or start"));
        Directory.Delete(store.GamesPath);
        File.Move(moved, store.GamesPath);

        // The next end (from a new store object, as the next game scene makes) writes both, in order.
        Assert.True(Store().AppendGame("[Event \"C\"]\n\n1. Nf3 *"));
        Assert.False(File.Exists(store.PendingPath));
        var all = File.ReadAllText(store.GamesPath);
        Assert.Equal(afterA + "[Event \"B\"]\n\n1. c4 *\n\n[Event \"C\"]\n\n1. Nf3 *\n\n", all);
    }

    // A finished game games.pgn could not take survives the program: the next start adds it, once.
    [Fact]
    public void A_game_games_pgn_could_not_take_is_added_at_the_next_start()
    {
        var own = "[Event \"Mine\"]\n\n1. e4 *\n";
        File.WriteAllText(Path.Combine(dir, GameSaveStore.GAMES_FILE + ".away"), own);
        var store = Store();
        Directory.CreateDirectory(store.GamesPath);
        Assert.False(store.AppendGame("[Event \"D\"]\n\n1. g3 *"));
        Assert.False(Store().AppendPendingGames());   // still blocked: it keeps waiting
        Assert.True(File.Exists(store.PendingPath));
        Directory.Delete(store.GamesPath);
        File.Move(store.GamesPath + ".away", store.GamesPath);

        // Nothing waits in memory, so a new process finds the game in the pending file alone.
        Assert.Equal(0, store.PendingGames);
        Assert.True(Store().AppendPendingGames());
        Assert.Equal(own + "\n[Event \"D\"]\n\n1. g3 *\n\n", File.ReadAllText(store.GamesPath));
        Assert.False(File.Exists(store.PendingPath));
        Assert.True(Store().AppendPendingGames());
        Assert.Equal(own + "\n[Event \"D\"]\n\n1. g3 *\n\n", File.ReadAllText(store.GamesPath));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_not_thrown()
    {
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        var store = new GameSaveStore(blocker, (level, text) => log.Add((level, text)));
        Assert.False(store.CanWrite());
        Assert.False(store.WriteSave("x"));
        Assert.Null(store.ReadSave());
        Assert.False(store.AppendGame("[Event \"x\"]\n\n*"));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("not saved"));
        Assert.True(Store().CanWrite());
    }
}
