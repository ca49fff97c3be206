namespace Platform;

/// <summary>
/// Where the game keeps its files, as the XDG base directories say: preferences in the config folder, what
/// the player makes (games, reports) in the data folder, the log in the state folder, each in a sub-folder
/// named after the application; or all in one folder given with --data-dir. Nothing is written outside.
/// </summary>
public sealed record DataFolders(string ConfigDir, string DataDir, string StateDir)
{
    public DataFolders(string dir) : this(dir, dir, dir) { }

    public string PreferencesFile => Path.Combine(ConfigDir, "preferences.json");
    public string LogFile => Path.Combine(StateDir, "logs", "game.log");

    /// <summary>All three in one folder (--data-dir).</summary>
    public bool IsOneFolder => ConfigDir == DataDir && DataDir == StateDir;

    /// <summary>A sub-folder of the data folder (made when missing), e.g. "crashes" or "analytics".</summary>
    public string DataSubfolder(string name)
    {
        var dir = Path.Combine(DataDir, name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Why nothing can be kept in these folders (one of them cannot be made, e.g. a file is in its place);
    /// null when both can be written to.</summary>
    public string? Problem()
    {
        foreach (var dir in new[] { ConfigDir, DataDir, StateDir }.Distinct())
        {
            try
            {
                Directory.CreateDirectory(dir);
                var probe = Path.Combine(dir, $".write-test-{Guid.NewGuid():N}");
                using (SafeFile.CreateNew(probe)) { }
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{dir} cannot be written to ({e.Message})";
            }
        }
        return null;
    }

    /// <summary>The folders for an application: dataDir when given, else the XDG folders of the environment.</summary>
    public static DataFolders Resolve(string appName, string? dataDir = null, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            var dir = Path.GetFullPath(dataDir);
            return new DataFolders(dir);
        }
        var env = environment ?? Environment.GetEnvironmentVariable;
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The XDG rules: a relative path in these variables is invalid and ignored.
        string Base(string variable, string fallback)
        {
            var v = env(variable);
            return !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : Path.Combine(home!, fallback);
        }
        return new DataFolders(
            Path.Combine(Base("XDG_CONFIG_HOME", ".config"), appName),
            Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), appName),
            Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state")), appName));
    }
}
