using Platform;

namespace ChessGame.Tests.Saving;

// The files of an earlier version move once to where the desktop expects them; nothing is lost, whether
// the move is cut short or a file of the same name is already there.
public sealed class EarlierLayoutTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("earlier-layout-").FullName;
    private readonly DataFolders folders;

    public EarlierLayoutTests() =>
        folders = new DataFolders(Path.Combine(home, "config"), Path.Combine(home, "data"), Path.Combine(home, "state"));

    public void Dispose() => Directory.Delete(home, recursive: true);

    private void Earlier(string folder, string name, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
        File.WriteAllText(Path.Combine(folder, name), text);
    }

    [Fact]
    public void Games_rating_and_log_move_to_the_data_and_state_folders_and_the_preferences_stay()
    {
        Earlier(folders.ConfigDir, "preferences.json", "{}");
        Earlier(folders.ConfigDir, "current-game.pgn", "the save");
        Earlier(folders.ConfigDir, "games.pgn", "the games");
        Earlier(folders.ConfigDir, "rating.json", "the rating");
        Earlier(folders.DataDir, "logs/game.log", "the log");
        Earlier(folders.DataDir, "exports/game-1.pgn", "an export");

        var said = EarlierLayout.MoveFiles(folders);

        Assert.Equal("the save", File.ReadAllText(Path.Combine(folders.DataDir, "current-game.pgn")));
        Assert.Equal("the games", File.ReadAllText(Path.Combine(folders.DataDir, "games.pgn")));
        Assert.Equal("the rating", File.ReadAllText(Path.Combine(folders.DataDir, "rating.json")));
        Assert.Equal("the log", File.ReadAllText(folders.LogFile));
        Assert.Equal("an export", File.ReadAllText(Path.Combine(folders.DataDir, "exports/game-1.pgn")));
        Assert.Equal(["preferences.json"], Directory.GetFiles(folders.ConfigDir).Select(Path.GetFileName));
        Assert.Equal(4, said.Count(s => s.Level == LogLevel.Info && s.Text.StartsWith("Moved ", StringComparison.Ordinal)));
        // Moved once: the next start finds nothing to do.
        Assert.Empty(EarlierLayout.MoveFiles(folders));
    }

    [Fact]
    public void A_move_cut_short_is_finished_and_a_different_file_at_the_new_place_is_kept_beside()
    {
        // Killed after the copy was made whole at the new place, before the original went.
        Earlier(folders.ConfigDir, "games.pgn", "the games");
        Earlier(folders.DataDir, "games.pgn", "the games");
        // A save at both places that differ: neither may go.
        Earlier(folders.ConfigDir, "current-game.pgn", "the earlier save");
        Earlier(folders.DataDir, "current-game.pgn", "the newer save");

        var said = EarlierLayout.MoveFiles(folders);

        Assert.Empty(Directory.GetFiles(folders.ConfigDir));
        Assert.Equal("the games", File.ReadAllText(Path.Combine(folders.DataDir, "games.pgn")));
        Assert.Equal("the newer save", File.ReadAllText(Path.Combine(folders.DataDir, "current-game.pgn")));
        var kept = Assert.Single(Directory.GetFiles(folders.DataDir, "current-game.pgn.earlier-*"));
        Assert.Equal("the earlier save", File.ReadAllText(kept));
        Assert.Contains(said, s => s.Level == LogLevel.Warning && s.Text.Contains(kept));
    }

    [Fact]
    public void One_folder_for_everything_moves_nothing()
    {
        var one = new DataFolders(Path.Combine(home, "one"));
        Earlier(one.ConfigDir, "games.pgn", "the games");
        Assert.Empty(EarlierLayout.MoveFiles(one));
        Assert.True(File.Exists(Path.Combine(one.DataDir, "games.pgn")));
    }
}
