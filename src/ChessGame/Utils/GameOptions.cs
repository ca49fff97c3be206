using Chess.Core.Model;
using Data;
using Platform;

// What the command line asks of the game (read by GameCommandLine).
public sealed class GameOptions
{
    public LaunchOptions Launch { get; init; } = new();
    public GameData GameData { get; } = new();
    // The engine named by --engine, with its arguments; null: the one chosen in the settings, else Stockfish.
    public Chess.Stockfish.Glue.Process.EngineStart? Engine { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }

    // True when the command line sets up a match, which then opens at once instead of the menu.
    public bool StartsMatch { get; init; }

    // A development start position (a FEN); only taken together with --dev.
    public string? Position { get; init; }

    // A start position (--fen), checked.
    public string? Fen { get; init; }

    // The PGN file named on the command line, and the game of it to open: replayed, and as written.
    public string? GameFile { get; init; }
    public GameRecord? OpeningGame { get; set; }
    public PgnTree? OpeningTree { get; set; }
    // A file of several games named without --game: its list opens over the match.
    public string? ListGamesOf { get; set; }

    private bool openingHandedOut;

    // Reads the arguments; on a fault returns null and sets error to a line for the user.
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error) => new GameCommandLine().Read(args, out error);

    // The scene's set-up: the match settings and, for the match the command line opens, its game or
    // start position. Matches started later from the menu begin from the initial position.
    public GameSceneBuilder.Setup SceneSetup()
    {
        var setup = new GameSceneBuilder.Setup { GameData = GameData };
        if (openingHandedOut) return setup;
        openingHandedOut = true;
        setup.StartFen = OpeningGame != null ? null : Fen ?? Position;
        setup.OpeningGame = OpeningGame;
        setup.OpeningTree = OpeningTree;
        setup.ListGamesOf = ListGamesOf;
        setup.OpeningFileName = GameFile != null && OpeningGame != null ? Path.GetFileName(GameFile) : null;
        return setup;
    }
}
