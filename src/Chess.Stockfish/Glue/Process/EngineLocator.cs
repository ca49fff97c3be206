namespace Chess.Stockfish.Glue.Process;

/// <summary>
/// Where the engine program was found, or why it was not. <paramref name="NamedPath"/> is the path the
/// user gave (--engine or the variable), found or not.
/// </summary>
public sealed record EngineLocation(string? Path, string Searched, string? NamedPath = null)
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
        if (ProgramSearch.Find(PROGRAM_NAME, getVariable("PATH"), fileExists) is { } onPath)
        {
            return new EngineLocation(onPath, "PATH");
        }
        var searched = "\"" + PROGRAM_NAME + "\" on PATH and " + DEBIAN_PATH;
        return fileExists(DEBIAN_PATH) ? new EngineLocation(DEBIAN_PATH, searched) : new EngineLocation(null, searched);
    }

    private static EngineLocation Named(string path, string searched, Func<string, bool> fileExists)
    {
        var full = System.IO.Path.GetFullPath(path);
        return new EngineLocation(fileExists(full) ? full : null, searched, full);
    }
}
