namespace Chess.Stockfish.Glue.Process;

/// <summary>Where the engine program was found, or why it was not.</summary>
public sealed record EngineLocation(string? Path, string Searched)
{
    public bool Found => Path is not null;
}

/// <summary>
/// Finds the engine program: an explicit path (the game's --engine), the CHESS_ENGINE variable,
/// "stockfish" on PATH, then Debian's /usr/games/stockfish.
/// </summary>
public static class EngineLocator
{
    public const string ENGINE_VARIABLE = "CHESS_ENGINE";
    public const string ENGINE_OPTION = "--engine";
    public const string DEBIAN_PATH = "/usr/games/stockfish";
    public const string PROGRAM_NAME = "stockfish";

    public static EngineLocation Locate(string? explicitPath) =>
        Locate(explicitPath, Environment.GetEnvironmentVariable, File.Exists);

    public static EngineLocation Locate(string? explicitPath, Func<string, string?> getVariable, Func<string, bool> fileExists)
    {
        // A path the user named is the one they want: no silent fallback to another engine.
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            return Named(explicitPath, ENGINE_OPTION + " " + explicitPath, fileExists);
        }
        var fromVariable = getVariable(ENGINE_VARIABLE);
        if (!string.IsNullOrWhiteSpace(fromVariable))
        {
            return Named(fromVariable, ENGINE_VARIABLE + "=" + fromVariable, fileExists);
        }
        var pathDirectories = (getVariable("PATH") ?? string.Empty)
            .Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var directory in pathDirectories)
        {
            var candidate = System.IO.Path.Combine(directory, PROGRAM_NAME);
            if (System.IO.Path.IsPathRooted(candidate) && fileExists(candidate))
            {
                return new EngineLocation(candidate, "PATH");
            }
        }
        var searched = "\"" + PROGRAM_NAME + "\" on PATH and " + DEBIAN_PATH;
        return fileExists(DEBIAN_PATH) ? new EngineLocation(DEBIAN_PATH, searched) : new EngineLocation(null, searched);
    }

    private static EngineLocation Named(string path, string searched, Func<string, bool> fileExists)
    {
        var full = System.IO.Path.GetFullPath(path);
        return fileExists(full) ? new EngineLocation(full, searched) : new EngineLocation(null, searched);
    }
}
