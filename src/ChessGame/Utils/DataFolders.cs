// Where the game writes: one folder given on the command line, or the XDG data folder.
public sealed record DataFolders(string DataDir)
{
    public const string APP_FOLDER = "chess-game";

    public string LogFile => Path.Combine(DataDir, "logs", "game.log");

    public static DataFolders Resolve(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir)) return new DataFolders(Path.GetFullPath(dataDir));
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return new DataFolders(Path.Combine(root, APP_FOLDER));
    }
}
