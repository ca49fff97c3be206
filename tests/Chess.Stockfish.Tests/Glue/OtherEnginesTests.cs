using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Protocol;
using Chess.Stockfish.Tests.Support;

namespace Chess.Stockfish.Tests.Glue;

/// <summary>
/// Engines Debian ships, UCI and xboard, through the same glue: the protocol is found by asking,
/// the engine gets the game, and its moves are legal by the game record.
/// </summary>
public class OtherEnginesTests
{
    private const string BLACK_TO_MOVE = "r1bqkbnr/pppp1ppp/2n5/4p3/4P3/5N2/PPPP1PPP/RNBQKB1R w KQkq - 2 3";

    public static TheoryData<string, string, EngineProtocol, string> Engines => new()
    {
        { "/usr/games/toga2", "", EngineProtocol.Uci, "Toga II 3.0" },
        { "/usr/games/fairymax", "", EngineProtocol.Xboard, "Fairy-Max 5.0b" },
        { "/usr/games/gnuchess", "", EngineProtocol.Xboard, "GNU Chess" },
        { "/usr/games/gnuchess", "--uci", EngineProtocol.Uci, "GNU Chess" },
        { "/usr/games/phalanx", "", EngineProtocol.Xboard, "Phalanx" },
    };

    public static EngineFixture Started(string path, string arguments, Func<EngineGlueSettings, EngineGlueSettings>? adjust = null)
    {
        Assert.True(File.Exists(path), path + " is not installed: ./test.sh installs it (scripts/packages.sh)");
        var fixture = new EngineFixture(s =>
        {
            var named = s with
            {
                EnginePath = path,
                EngineArguments = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries),
            };
            return adjust is null ? named : adjust(named);
        });
        fixture.Glue.StartEngine();
        Assert.Equal([EngineGlue.ENGINE_STARTED], fixture.Messages.Texts);
        fixture.Messages.Clear();
        return fixture;
    }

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
        Assert.True(GameRecord.TryFromFen(BLACK_TO_MOVE, out var game, out _));
        game.Apply(white);
        var black = BestMove(engine, "position fen " + BLACK_TO_MOVE + " moves " + white, "go depth 3 movetime 500");
        AssertLegal(game.Fen, black);
        Assert.Equal(0, engine.Glue.Restarts);
        Assert.Empty(engine.Log.AtLevel(EngineLogLevel.Error));
    }

    [Fact]
    public void An_engine_that_speaks_no_protocol_is_named_with_the_reason()
    {
        using var engine = new EngineFixture(s => s with { EnginePath = "/bin/cat", StartTimeout = TimeSpan.FromSeconds(4) });
        engine.Glue.StartEngine();
        Assert.Empty(engine.Messages.Texts);
        Assert.Equal(EngineStatus.Failed, engine.Glue.Status);
        Assert.StartsWith("The chess engine /bin/cat cannot be used: ", engine.Glue.StatusMessage);
    }
}
