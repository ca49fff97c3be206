using Data;

// The game's own command-line options (the platform reads --data-dir, --lang and --dev first).
// Unknown or malformed options are reported, never guessed.
public sealed class GameOptions
{
    public const string USAGE =
        "Usage: ChessGame [--opponent computer|human] [--level 0-5] [--time 0-3] [--engine PATH]\n" +
        "                 [--data-dir DIR] [--lang CODE] [--dev]\n" +
        "  Without --opponent, --level, --time or --position the game opens at the main menu.\n" +
        "  --opponent  who plays Black (default computer)\n" +
        "  --level     computer strength: 0 Normal .. 5 Grandmaster (default 0)\n" +
        "  --time      clock: 0 none, 1 30 min, 2 20 min, 3 10 min (default 2)\n" +
        "  --engine    the Stockfish program to run\n" +
        "  --data-dir  one folder for settings, logs and reports\n" +
        "  --lang      language of the texts (en, de)\n" +
        "  --dev       development build\n" +
        "  --position FEN  (with --dev) start from this position instead of the initial one";

    public GameData GameData { get; } = new();
    public string? EnginePath { get; private set; }
    public bool ShowHelp { get; private set; }

    // True when the command line sets up a match, which then opens at once instead of the menu.
    public bool StartsMatch { get; private set; }

    // A development start position (a FEN); only taken together with --dev.
    public string? Position { get; private set; }

    // Parses the arguments; on a fault returns null and sets error to a line for the user.
    public static GameOptions? Parse(IReadOnlyList<string> args, bool development, out string? error)
    {
        var options = new GameOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--opponent":
                    options.StartsMatch = true;
                    var opponent = Value();
                    if (opponent == "computer") options.GameData.BlackPlayer = PlayerType.Computer;
                    else if (opponent == "human") options.GameData.BlackPlayer = PlayerType.Human;
                    else { error = "--opponent takes computer or human"; return null; }
                    break;
                case "--level":
                    options.StartsMatch = true;
                    if (!TryNumber(Value(), 0, 5, out var level)) { error = "--level takes a number 0 to 5"; return null; }
                    options.GameData.SetComputerLevel(level);
                    break;
                case "--time":
                    options.StartsMatch = true;
                    if (!TryNumber(Value(), 0, 3, out var time)) { error = "--time takes a number 0 to 3"; return null; }
                    options.GameData.SetTimeLimit(time);
                    break;
                case "--engine":
                    options.EnginePath = Value();
                    if (string.IsNullOrEmpty(options.EnginePath)) { error = "--engine takes a path"; return null; }
                    break;
                case "--position":
                    options.StartsMatch = true;
                    options.Position = Value();
                    if (string.IsNullOrEmpty(options.Position)) { error = "--position takes a FEN in quotes"; return null; }
                    break;
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                default:
                    error = "Unknown option: " + arg;
                    return null;
            }
        }
        if (options.Position != null)
        {
            if (!development) { error = "--position is a development option: add --dev"; return null; }
            if (!BoardUtils.TryBoardFromFEN(options.Position, out _, out var fenError)) { error = "--position: " + fenError; return null; }
        }
        return options;
    }

    // The scene's set-up: the match settings and, in a development build, another start position.
    public GameSceneBuilder.Setup SceneSetup()
    {
        var setup = new GameSceneBuilder.Setup { GameData = GameData };
        if (Position is { } fen)
        {
            var fields = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            setup.TestStartPosition = () => BoardUtils.BoardFromFEN(fen);
            setup.TestStartCastling = fields.Length > 2 ? fields[2] : ChessConstants.CASTLING_NONE;
            setup.TestStartHalfmoveClock = fields.Length > 4 && int.TryParse(fields[4], out var h) ? h : 0;
        }
        return setup;
    }

    private static bool TryNumber(string? text, int min, int max, out int value) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value)
        && value >= min && value <= max;
}
