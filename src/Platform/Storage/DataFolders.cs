namespace Platform;

/// <summary>
/// Where the game keeps its files: preferences under the XDG config folder, logs and other data under
/// the XDG data folder, each in a sub-folder named after the application; or both in one folder given
/// with --data-dir. Nothing is written outside these folders.
/// </summary>
public sealed record DataFolders(string ConfigDir, string DataDir)
{
    public string PreferencesFile => Path.Combine(ConfigDir, "preferences.json");
    public string LogFile => Path.Combine(DataDir, "logs", "game.log");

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
        foreach (var dir in new[] { ConfigDir, DataDir })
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
            return new DataFolders(dir, dir);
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
            Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), appName));
    }
}
