/*
 * Checks the table of computer levels: the option and go commands a level produces, the order of
 * the levels, the depth that follows from an Elo, and the random share of legal moves that Normal
 * offers. Legal asks the game record for the moves the rules allow, and the offers are compared
 * with that list. Random generators are seeded, so the draws repeat from run to run. Only the last
 * test starts a real engine, through EngineFixture, and checks that its answers stay inside the
 * offered moves.
 */
using Chess.Core.Model;
using Chess.Stockfish.Tests.Support;
using Data;

namespace Chess.Stockfish.Tests.Levels;

/// <summary>What each computer level sends, where the levels are decided.</summary>
public sealed class ComputerLevelTests
{
    private const string START_FEN = EngineFixture.START_FEN;
    // White to move, in check from the queen on e2: taking it is the only legal move.
    private const string ONE_REPLY_FEN = "4k3/8/8/8/8/8/4q3/4K3 w - - 0 1";

    /// <summary>
    /// Asserting the parse first makes a mistyped FEN fail with the parser's own error as the
    /// message.
    /// </summary>
    private static IReadOnlyList<string> Legal(string fen)
    {
        Assert.True(GameRecord.TryFromFen(fen, out var record, out var error), error);
        return record.LegalMoves();
    }

    /// <summary>
    /// An expected search that ends in a space is only a prefix, because randomly drawn moves
    /// follow it. The last row casts a number the enum does not name and expects the same commands
    /// as Normal.
    /// </summary>
    public static TheoryData<ComputerStrength, int, string> Levels => new()
    {
        { ComputerStrength.Normal, 1350, "go depth 1 movetime 1 searchmoves " },
        { ComputerStrength.Good, 1350, "go depth 1 movetime 5" },
        { ComputerStrength.Hard, 1750, "go depth 4 movetime 100" },
        { ComputerStrength.Expert, 1800, "go depth 5 movetime 500" },
        { ComputerStrength.Master, 1900, "go depth 6 movetime 2000" },
        { ComputerStrength.Grandmaster, 2000, "go depth 7 movetime 3000" },
        { (ComputerStrength)9, 1350, "go depth 1 movetime 1 searchmoves " },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_sends_its_strength_and_its_search(ComputerStrength strength, int elo, string search)
    {
        var level = ComputerLevel.Of(strength);
        Assert.Equal(
        [
            "setoption name UCI_LimitStrength value true",
            "setoption name UCI_Elo value " + elo,
        ], level.StrengthCommands());
        var command = level.SearchCommand(START_FEN, new Random(1));
        // Without the trailing space the whole command must match, which also proves that no move
        // list was appended.
        if (search.EndsWith(' '))
        {
            Assert.StartsWith(search, command);
        }
        else
        {
            Assert.Equal(search, command);
        }
    }

    [Fact]
    public void No_two_levels_are_the_same_opponent_and_each_searches_deeper_or_as_deep_as_the_one_below()
    {
        var levels = ComputerLevel.All;
        // The levels must come in enum order, since the loop below compares neighbours by index.
        Assert.Equal(Enum.GetValues<ComputerStrength>(), levels.Select(l => l.Strength));
        // Normal and Good share Elo 1350 and depth 1, so only OfferedShare keeps these two apart.
        var configurations = levels.Select(l => (l.Elo, l.Depth, l.OfferedShare)).ToList();
        Assert.Equal(configurations.Count, configurations.Distinct().Count());
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].Depth >= levels[i - 1].Depth, levels[i] + " searches shallower than " + levels[i - 1]);
            Assert.True(levels[i].Elo >= levels[i - 1].Elo, levels[i] + " is set weaker than " + levels[i - 1]);
        }
    }

    [Theory]
    [InlineData(1350, 1)]
    [InlineData(1489, 1)]
    [InlineData(1491, 2)]
    [InlineData(1650, 3)]
    [InlineData(1800, 5)]
    [InlineData(2000, 7)]
    [InlineData(2850, 19)]
    public void The_depth_is_where_the_engine_fixes_its_move_at_that_elo(int elo, int depth)
    {
        // The with expression changes Elo alone, so Depth has to be worked out from it. The rows
        // 1489 and 1491 pin the step from depth 1 to 2.
        Assert.Equal(depth, (ComputerLevel.Of(ComputerStrength.Good) with { Elo = elo }).Depth);
    }

    [Fact]
    public void Normal_offers_a_fresh_random_share_of_the_legal_moves_and_never_none()
    {
        var normal = ComputerLevel.Of(ComputerStrength.Normal);
        var legal = Legal(START_FEN);
        Assert.Equal(20, legal.Count);
        var random = new Random(7);
        // One generator serves all the draws, so each continues the sequence and gets a different
        // share; reseeding per draw would hold back the same moves each time. ToList fixes the
        // draws, which are enumerated again below.
        var draws = Enumerable.Range(0, 20).Select(_ => normal.OfferedMoves(START_FEN, random)).ToList();
        foreach (var offered in draws)
        {
            // 16 of the 20 opening moves is a share of four fifths.
            Assert.Equal(16, offered.Count);
            Assert.Equal(offered.Count, offered.Distinct().Count());
            Assert.All(offered, move => Assert.Contains(move, legal));
        }
        // Over the draws every legal move is sometimes held back.
        Assert.All(legal, move => Assert.Contains(draws, offered => !offered.Contains(move)));

        Assert.Equal(["e1e2"], Legal(ONE_REPLY_FEN));
        // Four fifths of a single move is less than one, yet that move must still be offered.
        Assert.Single(normal.OfferedMoves(ONE_REPLY_FEN, random));
    }

    [Fact]
    public void A_position_the_rules_cannot_read_is_searched_without_a_move_list()
    {
        var normal = ComputerLevel.Of(ComputerStrength.Normal);
        Assert.Equal("go depth 1 movetime 1", normal.SearchCommand("not a fen", new Random(1)));
    }

    [Fact]
    public void The_engine_plays_one_of_the_moves_normal_offers()
    {
        using var engine = EngineFixture.Started();
        var normal = ComputerLevel.Of(ComputerStrength.Normal);
        foreach (var command in normal.StrengthCommands())
        {
            engine.Glue.UciEngineCommand(command);
        }
        // Black to move can take a queen for nothing, the move the engine wants whenever it is offered.
        const string fen = "rnb1kbnr/pppp1ppp/8/4p3/3Q4/8/PPP1PPPP/RNB1KBNR b KQkq - 0 3";
        engine.Position("position fen " + fen);
        var random = new Random(3);
        for (var i = 0; i < 8; i++)
        {
            // Drops the previous answer, or WaitFor would return the old bestmove at once.
            engine.Messages.Clear();
            var search = normal.SearchCommand(fen, random);
            // 12 is the length of "searchmoves ". The rest of the command is read as moves, so the
            // list has to come last.
            var offered = search[(search.IndexOf("searchmoves ", StringComparison.Ordinal) + 12)..].Split(' ');
            engine.Glue.UciGameCommand(search);
            var best = engine.Messages.WaitFor("bestmove ").Text;
            // The first word is the move; a "ponder" part may follow it. When a draw holds back
            // e5d4, the queen capture, the engine has to choose something else.
            Assert.Contains(best["bestmove ".Length..].Split(' ')[0], offered);
        }
    }
}
