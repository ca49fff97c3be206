using System.CommandLine;
using System.CommandLine.Help;
using Chess.Core.Model;
using Data;
using Platform;

// The game's command line, defined once: every option with its help text and the line that says what it takes.
// The usage text is made from these definitions. Unknown or malformed options are reported, never guessed.
public sealed class GameCommandLine
{
    private const string PROGRAM = GameVersion.PROGRAM;
    private const string ABOUT = "Chess against the computer or a second player.\n" +
        "Without a FILE, --fen, --opponent, --level, --rating, --time or --position the game opens at the main menu.";

    private readonly LaunchSwitches launch = new();

    private readonly Option<PlayerType> opponent = CommandLineOption.Valued<PlayerType>(
        "--opponent", "computer|human", "who plays Black (default computer)", "--opponent takes computer or human", TryOpponent);

    private readonly Option<int> level = CommandLineOption.Valued(
        "--level", "0-5", "computer strength: 0 Normal .. 5 Grandmaster (default 0)", "--level takes a number 0 to 5",
        CommandLineOption.Number(0, 5));

    private readonly Option<int> rating = CommandLineOption.Valued(
        "--rating", "800-2800", "computer strength as a rating, instead of a level", "--rating takes a number 800 to 2800",
        CommandLineOption.Number(ComputerLevel.CUSTOM_MIN, ComputerLevel.CUSTOM_MAX));

    private readonly Option<TimeControl> time = CommandLineOption.Valued<TimeControl>(
        "--time", "0-3|M+S", "clock: 0 none, 1 30 min, 2 20 min, 3 10 min (default 2), or M minutes + S s a move (3+2)",
        "--time takes a number 0 to 3, or minutes+seconds such as 3+2", TryTime);

    private readonly Option<string?> engine = CommandLineOption.Valued<string?>(
        "--engine", "\"PATH ARGS\"", "the engine to play (UCI or xboard), with its arguments: --engine \"/usr/games/gnuchess --uci\"",
        "--engine takes a path", CommandLineOption.Text);

    private readonly Option<string?> position = CommandLineOption.Valued<string?>(
        "--position", "FEN", "(with --dev) start from this position instead of the initial one",
        "--position takes a FEN in quotes", CommandLineOption.Text);

    private readonly Option<string?> fen = CommandLineOption.Valued<string?>(
        "--fen", "FEN", "start from this position, for two players unless --opponent computer",
        "--fen takes a FEN in quotes", CommandLineOption.Text);

    private readonly Option<int> gameNumber = CommandLineOption.Valued(
        "--game", "N", "with a FILE: open its N-th game (default: the last)", "--game takes a game number from 1",
        CommandLineOption.Number(1, int.MaxValue));

    private readonly Argument<string?> gameFile = new("FILE")
    {
        Description = "a PGN file: a game of it opens at its last position, for two players",
        Arity = ArgumentArity.ZeroOrOne,
    };

    private readonly Option<bool> version = new("--version") { Description = "print the program's name and version" };

    private readonly Command command = new(PROGRAM, ABOUT);

    public GameCommandLine()
    {
        command.Add(opponent);
        command.Add(level);
        command.Add(rating);
        command.Add(time);
        command.Add(engine);
        launch.AddTo(command);
        command.Add(position);
        command.Add(fen);
        command.Add(gameNumber);
        command.Add(gameFile);
        command.Add(version);
        command.Add(new HelpOption());
    }

    // What a bad command line prints (GNU style): the fault in one line, then where to learn more.
    public static string Complaint(string error) => $"{PROGRAM}: {error}\nTry '{PROGRAM} --help' for more information.";

    // The --help text.
    public string Usage()
    {
        var text = new StringWriter();
        command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
        return text.ToString().TrimEnd();
    }

    // Reads the arguments; on a fault returns null and sets error to a line for the user.
    public GameOptions? Read(IReadOnlyList<string> args, out string? error)
    {
        // No response files: an argument starting with @ is not a file to read more arguments from.
        var result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // A second file name is left unmatched: it is no unknown option, the game opens one file at a time.
        bool secondFile = result.UnmatchedTokens.Count > 0 && result.GetValue(gameFile) is not null && !result.UnmatchedTokens[0].StartsWith('-');
        error = secondFile ? $"One PGN file at a time: {Excerpt.Of(result.GetValue(gameFile)!)} and {Excerpt.Of(result.UnmatchedTokens[0])} were given."
            : result.UnmatchedTokens.Count > 0 ? "Unknown option: " + Excerpt.Of(result.UnmatchedTokens[0])
            : result.Errors.Count > 0 ? result.Errors[0].Message
            : null;
        // What looks like an option is none: it is not taken for a file name.
        if (error == null && result.GetValue(gameFile) is { } word && word.Length > 0 && word[0] is '-' or '@') error = "Unknown option: " + Excerpt.Of(word);
        if (error != null) return null;

        var options = new GameOptions
        {
            Launch = launch.Read(result),
            Engine = result.GetValue(engine) is { } named ? Chess.Stockfish.Glue.Process.EngineStart.Parse(named) : null,
            Position = result.GetValue(position),
            Fen = result.GetValue(fen),
            GameFile = PgnFile.PathOf(result.GetValue(gameFile)),
            ShowHelp = result.Action is HelpAction,
            ShowVersion = result.GetValue(version),
            StartsMatch = Given(result, opponent) || Given(result, level) || Given(result, rating) || Given(result, time) || Given(result, position)
                || Given(result, fen) || result.GetValue(gameFile) != null,
        };
        // A game from a file or a position is for two players unless the computer is asked for.
        if (options.Fen != null || options.GameFile != null) options.GameData.BlackPlayer = PlayerType.Human;
        if (Given(result, opponent)) options.GameData.BlackPlayer = result.GetValue(opponent);
        if (Given(result, level)) options.GameData.SetComputerLevel(result.GetValue(level));
        if (Given(result, rating))
        {
            // A rating plays as its nearest level wherever only a level is named.
            options.GameData.OpponentRating = result.GetValue(rating);
            options.GameData.ComputerStrength = ComputerLevel.ForRating(result.GetValue(rating)).Strength;
        }
        if (Given(result, time)) options.GameData.TimeControl = result.GetValue(time);

        if (result.GetValue(engine) is { } engineLine && options.Engine == null) { error = "--engine: \"" + engineLine + "\" names no program (a quote is not closed?)"; return null; }
        if (options.Position != null)
        {
            if (!options.Launch.Development) { error = "--position is a development option: add --dev"; return null; }
            // A position no game can reach never reaches the engine.
            if (!GameRecord.TryFromFen(options.Position, out _, out var fenError)) { error = "--position: " + fenError; return null; }
        }
        if (options.Fen != null && !GameRecord.TryFromFen(options.Fen, out _, out var startError)) { error = "--fen: " + startError; return null; }
        if (options.GameFile != null && options.Fen != null) { error = "Give a PGN file or --fen, not both."; return null; }
        if (Given(result, gameNumber) && options.GameFile == null) { error = "--game needs a PGN file to take the game from."; return null; }
        if (options.GameFile != null)
        {
            int? number = Given(result, gameNumber) ? result.GetValue(gameNumber) : null;
            if (!PgnFile.TryReadGame(options.GameFile, number, out var game, out int count, out var fileError)) { error = fileError; return null; }
            // Several games and none named: the list of them shows over the last one.
            if (number == null && count > 1) options.ListGamesOf = options.GameFile;
            options.OpeningGame = game.Record;
            options.OpeningTree = game.Tree;
        }
        return options;
    }

    private static bool Given(ParseResult result, Option option) => result.GetResult(option) != null;

    // Today's 0-3 or minutes with an increment ("3+2", "10+0"; "5" alone is the old numbers' range only).
    private static bool TryTime(string text, out TimeControl control)
    {
        if (CommandLineOption.Number(0, 3)(text, out int option))
        {
            control = new TimeControl(GameUtils.SettingValueOfTimeLimit(option));
            return true;
        }
        control = TimeControl.None;
        return text.Contains('+', StringComparison.Ordinal) && TimeControl.TryParseMinutes(text, out control);
    }

    private static bool TryOpponent(string text, out PlayerType player)
    {
        player = text == "human" ? PlayerType.Human : PlayerType.Computer;
        return text is "computer" or "human";
    }
}
