/*
 * Runs chess engines installed on the machine through the engine glue, and checks how strength
 * levels and engine discovery treat engines of different kinds. In the first class each test
 * starts a real program with Started, sends it a position and then a search through BestMove, and
 * has the game record judge the reply in AssertLegal. The level tests need no process: they build
 * engine profiles by hand and compare the commands and ratings derived from them. The catalogue
 * tests look first at a made-up set of paths, then at the real machine. Started also serves the
 * xboard fault tests, which pass their own time limits to it.
 */
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Protocol;
using Chess.Stockfish.Tests.Support;
using Data;

namespace Chess.Stockfish.Tests.Glue;

/// <summary>
/// Engines Debian ships, UCI and xboard, through the same glue: the protocol is found by asking,
/// the engine gets the game, and its moves are legal by the game record.
/// </summary>
public class OtherEnginesTests
{
    /// <summary>
    /// White is to move in this position; Black's turn comes only when the test adds White's reply
    /// as a move.
    /// </summary>
    private const string BLACK_TO_MOVE = "r1bqkbnr/pppp1ppp/2n5/4p3/4P3/5N2/PPPP1PPP/RNBQKB1R w KQkq - 2 3";

    /// <summary>
    /// Path, arguments, the protocol that must be detected, and the start of the engine's name. The
    /// same gnuchess program is listed twice: without arguments it must be found to speak xboard,
    /// with --uci it must be found to speak UCI.
    /// </summary>
    public static TheoryData<string, string, EngineProtocol, string> Engines => new()
    {
        { "/usr/games/toga2", "", EngineProtocol.Uci, "Toga II 3.0" },
        { "/usr/games/fairymax", "", EngineProtocol.Xboard, "Fairy-Max 5.0b" },
        { "/usr/games/gnuchess", "", EngineProtocol.Xboard, "GNU Chess" },
        { "/usr/games/gnuchess", "--uci", EngineProtocol.Uci, "GNU Chess" },
        { "/usr/games/phalanx", "", EngineProtocol.Xboard, "Phalanx" },
    };

    /// <summary>
    /// Starts an engine and hands back its fixture with the message list empty; the caller disposes
    /// it. The adjust function runs after path and arguments are set, so it can change any setting,
    /// these two included.
    /// </summary>
    public static EngineFixture Started(string path, string arguments, Func<EngineGlueSettings, EngineGlueSettings>? adjust = null)
    {
        Assert.True(File.Exists(path), path + " is not installed: ./test.sh installs it (scripts/packages.sh)");
        var fixture = new EngineFixture(s =>
        {
            // An empty argument string gives an empty list rather than one empty argument, and
            // "--uci" gives a list of one. Spaces part the arguments, so one that holds a space
            // cannot be passed this way.
            var named = s with
            {
                EnginePath = path,
                EngineArguments = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries),
            };
            return adjust is null ? named : adjust(named);
        });
        fixture.Glue.StartEngine();
        // The start message must be the only one, so an extra message fails here and not later in
        // a test that waits for a move.
        Assert.Equal([EngineGlue.ENGINE_STARTED], fixture.Messages.Texts);
        fixture.Messages.Clear();
        return fixture;
    }

    /// <summary>
    /// Clears the messages first, or WaitFor could return the move of an earlier search. All the
    /// text after "bestmove " is returned, so a reply that also carried a ponder move would fail
    /// the pattern in AssertLegal.
    /// </summary>
    private static string BestMove(EngineFixture engine, string position, string go)
    {
        engine.Messages.Clear();
        engine.Glue.UciGameCommand(position);
        engine.Glue.UciGameCommand(go);
        return engine.Messages.WaitFor("bestmove ").Text["bestmove ".Length..];
    }

    private static void AssertLegal(string fen, string move)
    {
        Assert.True(GameRecord.TryFromFen(fen, out var game, out _));
        Assert.True(game.Apply(move).IsLegal, move + " is not legal in " + fen);
        // The move must be in coordinate form, such as e7e8q: two squares and at most one
        // promotion letter.
        Assert.Matches("^[a-h][1-8][a-h][1-8][qrbn]?$", move);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void Plays_the_game_it_is_given_from_the_start_and_from_a_position(string path, string arguments, EngineProtocol protocol, string name)
    {
        using var engine = Started(path, arguments);
        var profile = engine.Glue.Profile!;
        Assert.Equal(protocol, profile.Protocol);
        Assert.StartsWith(name, profile.Name);
        Assert.Equal(profile.Name, engine.Glue.EngineName);
        Assert.Contains(profile.ProtocolName, engine.Glue.StatusMessage);

        engine.Glue.NewGame("");
        var reply = BestMove(engine, "position startpos moves e2e4", "go depth 3 movetime 500");
        AssertLegal("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", reply);

        // From a position with moves after it: White's move, then Black's.
        var white = BestMove(engine, "position fen " + BLACK_TO_MOVE, "go depth 3 movetime 500");
        AssertLegal(BLACK_TO_MOVE, white);
        // The record plays White's move too, so its Fen is the position Black answers. The engine
        // gets the old position plus the move instead, and both ways must lead to the same board.
        Assert.True(GameRecord.TryFromFen(BLACK_TO_MOVE, out var game, out _));
        game.Apply(white);
        var black = BestMove(engine, "position fen " + BLACK_TO_MOVE + " moves " + white, "go depth 3 movetime 500");
        AssertLegal(game.Fen, black);
        // No restart means both replies came from the process first started, not from a
        // replacement.
        Assert.Equal(0, engine.Glue.Restarts);
        Assert.Empty(engine.Log.AtLevel(EngineLogLevel.Error));
    }

    [Fact]
    public void An_engine_that_speaks_no_protocol_is_named_with_the_reason()
    {
        // The cat program only echoes its input, so no protocol is ever answered. Status is read
        // straight after StartEngine, so the failure must be settled by the time that call
        // returns.
        using var engine = new EngineFixture(s => s with { EnginePath = "/bin/cat", StartTimeout = TimeSpan.FromSeconds(4) });
        engine.Glue.StartEngine();
        Assert.Empty(engine.Messages.Texts);
        Assert.Equal(EngineStatus.Failed, engine.Glue.Status);
        Assert.StartsWith("The chess engine /bin/cat cannot be used: ", engine.Glue.StatusMessage);
    }
}

/// <summary>The six levels as each kind of engine plays them, and whether they count for the rating.</summary>
public class EngineLevelsTests
{
    /// <summary>
    /// Builds a UCI profile without running a program. Option names are looked up without regard to
    /// case, and two options of the same name would throw.
    /// </summary>
    private static EngineProfile Profile(string name, params EngineOption[] options) =>
        new(name, EngineProtocol.Uci, options.ToDictionary(o => o.Name, StringComparer.OrdinalIgnoreCase));

    [Fact]
    public void Stockfish_plays_its_own_table_and_is_rated()
    {
        var stockfish = Profile("Stockfish 15.1", new EngineOption("UCI_LimitStrength", "check"), new EngineOption("UCI_Elo", "spin", 1350, 2850));
        foreach (var level in ComputerLevel.All)
        {
            Assert.Equal(level.StrengthCommands(), EngineLevels.StrengthCommands(stockfish, level.Strength));
            Assert.Equal(level.MeasuredElo, EngineLevels.MeasuredElo(stockfish, level.Strength));
            // With no profile at all, the ratings are the same as Stockfish's.
            Assert.Equal(level.MeasuredElo, EngineLevels.MeasuredElo(null, level.Strength));
        }
    }

    [Fact]
    public void Another_engine_plays_by_its_options_or_by_depth_and_time_and_is_unrated_until_measured()
    {
        // The name contains "Stockfish", yet this engine must not get Stockfish's measured
        // ratings, as the null check further down requires.
        var elo = Profile("Fairy-Stockfish 14", new EngineOption("UCI_LimitStrength", "check"), new EngineOption("UCI_Elo", "spin", 500, 2850));
        var skill = Profile("Some Engine", new EngineOption("Skill Level", "spin", 0, 10));
        var plain = Profile("Some Engine 1.0");
        Assert.Equal([UCICommandBuilder.LimitStrength(true), UCICommandBuilder.EloValue(ComputerLevel.Of(ComputerStrength.Hard).Elo)],
            EngineLevels.StrengthCommands(elo, ComputerStrength.Hard));
        // The levels are spread over the engine's own range, here 0 to 10: Normal gets the bottom
        // and Grandmaster the top. Single also demands exactly one command for each.
        Assert.Equal([UCICommandBuilder.SkillLevel(0), UCICommandBuilder.SkillLevel(10)],
            new[] { ComputerStrength.Normal, ComputerStrength.Grandmaster }.Select(s => EngineLevels.StrengthCommands(skill, s).Single()));
        Assert.Empty(EngineLevels.StrengthCommands(plain, ComputerStrength.Master));

        // Without an option each level searches deeper and longer than the one below it.
        var searches = Enum.GetValues<ComputerStrength>().Select(s => EngineLevels.SearchCommand(plain, s, EngineFixture.START_FEN, new Random(1))).ToList();
        Assert.Equal("go depth 1 movetime 50", searches[0]);
        Assert.Equal("go movetime 3000", searches[^1]);
        // A search without a time limit has a null budget and would throw here, so every level
        // must carry one. Sorted order and no duplicates together mean the budgets strictly rise,
        // from 50 to 3000 milliseconds.
        var budgets = searches.Select(c => Chess.Stockfish.Glue.Parsing.SearchLimits.TimeBudget(c)!.Value).ToList();
        Assert.Equal(budgets.Order(), budgets);
        Assert.Equal(budgets.Count, budgets.Distinct().Count());

        Assert.All(new[] { elo, skill, plain }, e => Assert.Null(EngineLevels.MeasuredElo(e, ComputerStrength.Hard)));
        Assert.Equal(["UCI_Elo", "Skill Level", "depth and time"], new[] { elo, skill, plain }.Select(EngineLevels.Mechanism));
        // Toga II's levels were measured by the ladder: its games count, and its levels climb.
        var toga = Enum.GetValues<ComputerStrength>().Select(s => EngineLevels.MeasuredElo(Profile("Toga II 3.0"), s)!.Value).ToList();
        Assert.Equal(2367, toga[^1]);
        Assert.Equal(toga.Order(), toga);
        Assert.Equal(toga.Count, toga.Distinct().Count());
    }
}

/// <summary>The engines installed, found without running any program that is not a known engine.</summary>
public class EngineCatalogueTests
{
    [Fact]
    public void Known_engines_are_found_on_the_path_and_in_usr_games_each_once()
    {
        // The set's Contains takes the place of a file check, so none of these files need exist.
        // The result follows the order of engines, not folders: crafty from /opt/bin comes after
        // toga2 from /usr/games.
        var present = new HashSet<string> { "/opt/bin/stockfish", "/usr/games/stockfish", "/usr/games/toga2", "/usr/games/fairymax", "/usr/games/xboard", "/opt/bin/crafty" };
        var found = EngineCatalogue.Programs("/opt/bin:relative/dir:/usr/games", present.Contains);
        // The first folder on PATH wins; xboard (a program, no engine) is never a candidate.
        Assert.Equal(["/opt/bin/stockfish", "/usr/games/toga2", "/usr/games/fairymax", "/opt/bin/crafty"], found);
    }

    [Fact]
    public void The_engines_installed_here_answer_with_their_names_and_protocols()
    {
        var log = new LogRecorder();
        var found = EngineCatalogue.Find([Chess.Stockfish.Glue.Process.EngineStart.Of("/bin/cat")], log.Write, TimeSpan.FromSeconds(3));
        // Building the dictionary throws if one path is found twice.
        var names = found.ToDictionary(e => e.Start.Path, e => (e.Profile.Name, e.Profile.Protocol));
        Assert.Equal(("Toga II 3.0", EngineProtocol.Uci), names["/usr/games/toga2"]);
        Assert.Equal(("Fairy-Max 5.0b", EngineProtocol.Xboard), names["/usr/games/fairymax"]);
        Assert.StartsWith("Stockfish", names.Single(n => n.Key.EndsWith("/stockfish", StringComparison.Ordinal)).Value.Name);
        // A program that is no engine is left out, and said in the log.
        Assert.DoesNotContain("/bin/cat", names.Keys);
        Assert.Contains(log.Lines, l => l.StartsWith("Not an engine the game can use: /bin/cat", StringComparison.Ordinal));
    }
}
