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

    // The PGN file named on the command line, and its last game, replayed.
    public string? GameFile { get; set; }
    public GameRecord? OpeningGame { get; set; }

    private bool openingHandedOut;

    // A file handed over later (a second start's): the next match opens its game, for two players.
    public void OpenLater(string file, GameRecord game)
    {
        GameFile = file;
        OpeningGame = game;
        GameData.BlackPlayer = Data.PlayerType.Human;
        GameData.WhitePlayer = Data.PlayerType.Human;
        openingHandedOut = false;
    }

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
        setup.OpeningFileName = GameFile != null && OpeningGame != null ? Path.GetFileName(GameFile) : null;
        return setup;
    }
}
