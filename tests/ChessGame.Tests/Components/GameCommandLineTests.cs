/*
 * Checks how command-line words become a GameOptions, and with what message bad ones are refused.
 * GameOptions.Parse returns either options with a null error, or null with the message to show;
 * Read covers the first outcome, and the refusal tests call Parse directly. Most cases write the
 * arguments as one string and split it at spaces, while values that hold spaces themselves, such
 * as a FEN or an engine line, are passed as ready-made arrays. The accepted options are then
 * checked through GameData, Engine, Launch and SceneSetup.
 */
using Data;

namespace ChessGame.Tests.Components;

public class GameCommandLineTests
{
    /// <summary>
    /// Asserts the null error before returning, so a wrongly refused line fails with its message
    /// here and not as a null reference in the test. Called without arguments it parses an empty
    /// array.
    /// </summary>
    private static GameOptions Read(params string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        Assert.Null(error);
        return options!;
    }

    [Fact]
    public void No_arguments_give_the_match_settings_defaults_and_the_menu()
    {
        var options = Read();
        Assert.Equal(PlayerType.Human, options.GameData.WhitePlayer);
        Assert.Equal(PlayerType.Computer, options.GameData.BlackPlayer);
        Assert.Equal(ComputerStrength.Normal, options.GameData.ComputerStrength);
        Assert.Equal(1200, options.GameData.TimeLimitSeconds);
        // Filling in default players and time is not enough to skip the menu; StartsMatch stays
        // false until an option asks for a match.
        Assert.False(options.StartsMatch);
        Assert.Null(options.Engine);
        // A separate instance is compared, so this relies on LaunchOptions being equal by value.
        Assert.Equal(new Platform.LaunchOptions(), options.Launch);
    }

    /// <summary>
    /// A plain --time number is a choice from a list, not minutes: 0 gives -1, 1 gives 1800 seconds
    /// and 3 gives 600. An option left out keeps its default, so --time 0 still plays the computer
    /// at Normal.
    /// </summary>
    [Theory]
    [InlineData("--opponent human --level 5 --time 3", PlayerType.Human, ComputerStrength.Grandmaster, 600)]
    [InlineData("--time 0", PlayerType.Computer, ComputerStrength.Normal, -1)]
    [InlineData("--time 1 --level 2", PlayerType.Computer, ComputerStrength.Hard, 1800)]
    [InlineData("--level=4 --opponent=computer", PlayerType.Computer, ComputerStrength.Master, 1200)]
    [InlineData("--level 1 --level 3", PlayerType.Computer, ComputerStrength.Expert, 1200)] // the last one counts
    public void Options_set_the_match_and_start_it(string args, PlayerType black, ComputerStrength strength, int seconds)
    {
        // Splitting at spaces works because no value here contains one: "--level=4" stays a single
        // word, while "--level 1" becomes two.
        var options = Read(args.Split(' '));
        Assert.Equal(black, options.GameData.BlackPlayer);
        Assert.Equal(strength, options.GameData.ComputerStrength);
        Assert.Equal(seconds, options.GameData.TimeLimitSeconds);
        Assert.True(options.StartsMatch);
    }

    /// <summary>
    /// The plus sign decides how the value is read. "3+2" is 3 * 60 = 180 seconds with an increment
    /// of 2, but a bare "2" is the list choice worth 1200 seconds, not 120.
    /// </summary>
    [Theory]
    [InlineData("--time 3+2", 180, 2)]
    [InlineData("--time=1+0", 60, 0)]
    [InlineData("--time 15+10", 900, 10)]
    [InlineData("--time 2", 1200, 0)]   // today's numbers keep their meaning
    public void The_time_takes_minutes_and_an_increment_too(string args, int seconds, int increment)
    {
        var options = Read(args.Split(' '));
        Assert.Equal(new TimeControl(seconds, increment), options.GameData.TimeControl);
        Assert.True(options.StartsMatch);
    }

    /// <summary>
    /// Both ends of the range, 800 and 2800, are accepted. When --level is given as well the rating
    /// wins: 800 with level 5 must yield the strength nearest to 800, not Grandmaster.
    /// </summary>
    [Theory]
    [InlineData("--rating 1650", 1650)]
    [InlineData("--rating=800 --level 5", 800)]
    [InlineData("--rating 2800", 2800)]
    public void A_rating_plays_a_custom_opponent_and_names_its_nearest_level(string args, int rating)
    {
        var options = Read(args.Split(' '));
        Assert.Equal(rating, options.GameData.OpponentRating);
        // The expected strength is looked up with ForRating, so the test follows the level table
        // if its ratings change.
        Assert.Equal(ComputerLevel.ForRating(rating).Strength, options.GameData.ComputerStrength);
        Assert.Equal(rating, OpponentLevel.Of(options.GameData).CustomRating);
        Assert.True(options.StartsMatch);
    }

    /// <summary>
    /// 799 and 2801 lie one step outside the range; a word that is no number gets the same message.
    /// </summary>
    [Theory]
    [InlineData("--rating 799")]
    [InlineData("--rating 2801")]
    [InlineData("--rating strong")]
    public void A_rating_out_of_range_is_refused(string args)
    {
        Assert.Null(GameOptions.Parse(args.Split(' '), out var error));
        Assert.Equal("--rating takes a number 800 to 2800", error);
    }

    /// <summary>
    /// The same four options, with a space or an equals sign and in different orders, must give
    /// equal results.
    /// </summary>
    [Theory]
    [InlineData("--engine /opt/sf --data-dir /d --lang de --dev")]
    [InlineData("--engine=/opt/sf --data-dir=/d --lang=de --dev")]
    [InlineData("--dev --lang de --engine=/opt/sf --data-dir /d")]
    public void Every_option_takes_its_value_either_way_and_the_engine_path_is_kept(string args)
    {
        var options = Read(args.Split(' '));
        Assert.Equal("/opt/sf", options.Engine!.Path);
        Assert.Equal(new Platform.LaunchOptions { DataDir = "/d", Language = "de", Development = true }, options.Launch);
        // Unlike --level, --time or --rating, none of these options starts a match by itself.
        Assert.False(options.StartsMatch);
    }

    [Theory]
    [InlineData("/usr/games/gnuchess --uci", "/usr/games/gnuchess", new[] { "--uci" })]
    [InlineData("  /usr/games/toga2  ", "/usr/games/toga2", new string[0])]
    [InlineData("\"/opt/my engines/e\" -x 'a b' ''", "/opt/my engines/e", new[] { "-x", "a b", "" })]
    // No shell reads it: what a shell would run stays one word of the engine's arguments.
    [InlineData("/usr/games/toga2 ; rm -rf ~ $(id)", "/usr/games/toga2", new[] { ";", "rm", "-rf", "~", "$(id)" })]
    // Quotes inside a word survive the round trip through the preferences.
    [InlineData("\"/opt/it's/e\" 'say \"hi\"' x'y'", "/opt/it's/e", new[] { "say \"hi\"", "xy" })]
    public void The_engine_is_named_with_its_arguments(string engine, string path, string[] arguments)
    {
        // The engine line goes in as one argument, because splitting it at spaces would cut the
        // quoted parts before the parser sees them. The parser then takes off the quotes: 'a b' is
        // one argument, '' is an empty one, and x'y' joins into xy.
        var options = Read(["--engine", engine]);
        Assert.Equal(path, options.Engine!.Path);
        Assert.Equal(arguments, options.Engine.Arguments);
        // Kept in the preferences as text, it reads back the same.
        var again = Chess.Stockfish.Glue.Process.EngineStart.Parse(options.Engine.ToString())!;
        Assert.Equal(path, again.Path);
        Assert.Equal(arguments, again.Arguments);
    }

    /// <summary>
    /// The line opens a double quote and never closes it, so where the path ends is unknown. Only
    /// the option's prefix of the message is fixed here.
    /// </summary>
    [Fact]
    public void An_engine_line_with_an_open_quote_is_refused()
    {
        Assert.Null(GameOptions.Parse(["--engine", "\"/usr/games/toga2"], out var error));
        Assert.StartsWith("--engine: ", error);
    }

    /// <summary>
    /// Limits and missing values are both covered. An option name is not taken as another option's
    /// value, so "--engine --dev" lacks its path. For times, "0+2" has no minutes and "5+61" has
    /// too large an increment, though each has the right form.
    /// </summary>
    [Theory]
    [InlineData("--level 6", "--level takes a number 0 to 5")]
    [InlineData("--level -1", "--level takes a number 0 to 5")]
    [InlineData("--level", "--level takes a number 0 to 5")]
    [InlineData("--time x", "--time takes a number 0 to 3, or minutes+seconds such as 3+2")]
    [InlineData("--time 4", "--time takes a number 0 to 3, or minutes+seconds such as 3+2")]
    [InlineData("--time 3+", "--time takes a number 0 to 3, or minutes+seconds such as 3+2")]
    [InlineData("--time 0+2", "--time takes a number 0 to 3, or minutes+seconds such as 3+2")]
    [InlineData("--time 5+61", "--time takes a number 0 to 3, or minutes+seconds such as 3+2")]
    [InlineData("--time 3+2+1", "--time takes a number 0 to 3, or minutes+seconds such as 3+2")]
    [InlineData("--opponent robot", "--opponent takes computer or human")]
    [InlineData("--engine", "--engine takes a path")]
    [InlineData("--engine --dev", "--engine takes a path")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--lang --dev", "--lang needs a value")]
    [InlineData("--frobnicate", "Unknown option: --frobnicate")]
    [InlineData("--level 2 stray", "stray: no such file.")] // a word of its own is the PGN file to open
    [InlineData("a.pgn b.pgn", "One PGN file at a time: a.pgn and b.pgn were given.")]
    [InlineData("@more-arguments", "Unknown option: @more-arguments")] // no response files
    public void A_bad_argument_is_reported_not_guessed(string args, string error)
    {
        Assert.Null(GameOptions.Parse(args.Split(' '), out var said));
        Assert.Equal(error, said);
    }

    [Fact]
    public void Version_names_the_program_and_the_VERSION_file_s_number()
    {
        Assert.True(Read("--version").ShowVersion);
        Assert.False(Read().ShowVersion);
        // Climbs from the test's output folder until a folder holding VERSION is found. Without
        // such a file GetDirectoryName ends in null at the root and the next Path.Combine throws,
        // so the loop cannot run forever.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "VERSION"))) root = Path.GetDirectoryName(root)!;
        Assert.Equal("chess-game " + File.ReadAllText(Path.Combine(root, "VERSION")).Trim(), GameVersion.Line);
        // The games the program writes name it with the same version.
        Assert.Contains($"[Site \"{GameVersion.Line} (desktop)\"]", MatchPgn.Write(Chess.Core.Model.GameRecord.NewGame(), "2027.01.03", ("a", "b"), [], -1, null, true));
        Assert.Equal("chess-game: Unknown option: --x\nTry 'chess-game --help' for more information.", GameCommandLine.Complaint("Unknown option: --x"));
    }

    [Theory]
    [InlineData("file:///home/a/My%20games/opera.pgn", "/home/a/My games/opera.pgn")]
    [InlineData("file://localhost/tmp/g.pgn", "/tmp/g.pgn")]
    [InlineData("/tmp/file:/g.pgn", "/tmp/file:/g.pgn")]
    [InlineData("games/opera.pgn", "games/opera.pgn")]
    [InlineData("file://elsewhere/tmp/g.pgn", "file://elsewhere/tmp/g.pgn")] // another machine's file is no path here
    public void A_file_address_from_a_file_manager_is_the_local_file(string argument, string path) =>
        Assert.Equal(path, PgnFile.PathOf(argument));

    [Fact]
    public void The_usage_text_is_made_from_the_options_themselves()
    {
        // Substrings are checked rather than the whole text, so wording and layout may change as
        // long as each option keeps its value hint.
        var usage = new GameCommandLine().Usage();
        foreach (var option in new[] { "--opponent <computer|human>", "--level <0-5>", "--time <0-3|M+S>", "--engine <\"PATH ARGS\">",
                     "--data-dir <DIR>", "--lang <CODE>", "--dev", "--position <FEN>", "-h, --help" })
            Assert.Contains(option, usage);
        Assert.Contains("opens at the main menu", usage);
        Assert.True(Read("--help").ShowHelp);
        Assert.True(Read("-h").ShowHelp);
        Assert.False(Read("--dev").ShowHelp);
    }

    [Fact]
    public void A_start_position_needs_a_development_build_and_a_well_formed_FEN()
    {
        // A FEN has spaces between its fields, so it must stay one array element here and cannot
        // go through Split.
        var fen = "7k/8/6K1/8/8/8/8/R7 w - - 74 40";
        Assert.Null(GameOptions.Parse(new[] { "--position", fen }, out var refused));
        Assert.Contains("--dev", refused);
        Assert.Null(GameOptions.Parse(new[] { "--dev", "--position", "9/8 w" }, out var malformed));
        Assert.StartsWith("--position: ", malformed);
        // Well formed but unreachable: Stockfish would crash on a board without kings.
        Assert.Null(GameOptions.Parse(new[] { "--dev", "--position", "8/8/8/8/8/8/8/8 w - - 0 1" }, out var unreachable));
        Assert.EndsWith("White has no king.", unreachable);

        // The whole FEN is kept: side to move, en passant square and move number too.
        Assert.Equal(fen, Read("--position", fen, "--dev").SceneSetup().StartFen);
        // Black's pawn on d4 stands beside the white pawn on e4, so e3 is a square it could really
        // capture on. Black to move and move 31 differ from a fresh game's values, so losing any
        // of these fields would show.
        const string black = "4k3/8/8/8/3pP3/8/8/4K3 b - e3 0 31";
        Assert.Equal(black, Read("--dev", "--position", black).SceneSetup().StartFen);
    }
}
