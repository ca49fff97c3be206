/*
 * Checks the settings behind each computer level: the strength options and search command it
 * sends, the share of legal moves it offers the engine, and the rating it counts for. Most tests
 * only compare values and commands; two play the Normal level against a real engine, sending the
 * strength commands first, then the position, then one search after another. Moves drawn at random
 * come from seeded generators, so a test draws the same numbers each run. The game record's list
 * of legal moves is the yardstick for what a level offers.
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
    /// Legal moves by the game record, in coordinate form such as e1e2. A position that cannot be
    /// read fails the test with the record's own error.
    /// </summary>
    private static IReadOnlyList<string> Legal(string fen)
    {
        Assert.True(GameRecord.TryFromFen(fen, out var record, out var error), error);
        return record.LegalMoves();
    }

    // Every level searches a fixed number of nodes, cut short only on a slow machine.
    private const string SEARCH = "go nodes 400000 movetime 1800";
    /// <summary>
    /// An eighth of the full node count under the same time limit.
    /// </summary>
    private const string WEAK_SEARCH = "go nodes 50000 movetime 1800";

    /// <summary>
    /// Strength, engine rating, search, and whether the search is held to a list of moves. Normal
    /// and Good share rating and node count, so only the share of moves offered can tell them
    /// apart. The last row is no defined level and must get the same settings as Normal.
    /// </summary>
    public static TheoryData<ComputerStrength, int, string, bool> Levels => new()
    {
        { ComputerStrength.Normal, 1350, WEAK_SEARCH, true },
        { ComputerStrength.Good, 1350, WEAK_SEARCH, true },
        { ComputerStrength.Hard, ComputerLevel.Of(ComputerStrength.Hard).Elo, SEARCH, false },
        { ComputerStrength.Grandmaster, ComputerLevel.Of(ComputerStrength.Grandmaster).Elo, SEARCH, false },
        { (ComputerStrength)9, 1350, WEAK_SEARCH, true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_sends_its_strength_and_its_search(ComputerStrength strength, int elo, string search, bool restricted)
    {
        var level = ComputerLevel.Of(strength);
        Assert.Equal(
        [
            "setoption name UCI_LimitStrength value true",
            "setoption name UCI_Elo value " + elo,
        ], level.StrengthCommands());
        var command = level.SearchCommand(START_FEN, new Random(1));
        // A restricted level adds a move list that depends on the draw, so only the start is
        // compared. The others must match exactly, which also proves that no list was added.
        if (restricted)
        {
            Assert.StartsWith(search + " searchmoves ", command);
        }
        else
        {
            Assert.Equal(search, command);
        }
    }

    [Fact]
    public void No_two_levels_are_the_same_opponent_and_each_is_set_and_measured_stronger_than_the_one_below()
    {
        var levels = ComputerLevel.All;
        Assert.Equal(Enum.GetValues<ComputerStrength>(), levels.Select(l => l.Strength));
        // Rating, share and nodes may each stay level from one strength to the next, but not all
        // three at once. The measured rating must strictly rise.
        var configurations = levels.Select(l => (l.Elo, l.OfferedShare, l.Nodes)).ToList();
        Assert.Equal(configurations.Count, configurations.Distinct().Count());
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].Elo >= levels[i - 1].Elo, levels[i] + " is set weaker than " + levels[i - 1]);
            Assert.True(levels[i].OfferedShare >= levels[i - 1].OfferedShare, levels[i] + " is offered fewer moves than " + levels[i - 1]);
            Assert.True(levels[i].Nodes >= levels[i - 1].Nodes, levels[i] + " searches less than " + levels[i - 1]);
            Assert.True(levels[i].MeasuredElo > levels[i - 1].MeasuredElo, levels[i] + " is measured weaker than " + levels[i - 1]);
            Assert.InRange(levels[i].Elo, ComputerLevel.ENGINE_MIN_ELO, ComputerLevel.ENGINE_MAX_ELO);
        }
    }

    [Fact]
    public void A_custom_rating_at_a_levels_measured_strength_plays_as_that_level()
    {
        // Levels measured outside the custom range are left out, because ForRating holds a rating
        // at the range's ends and could not return them.
        foreach (var level in ComputerLevel.All.Where(l => l.MeasuredElo is >= ComputerLevel.CUSTOM_MIN and <= ComputerLevel.CUSTOM_MAX))
        {
            var custom = ComputerLevel.ForRating(level.MeasuredElo);
            Assert.Equal((level.Elo, level.OfferedShare, level.Nodes, level.Strength), (custom.Elo, custom.OfferedShare, custom.Nodes, custom.Strength));
            Assert.Equal(level.MeasuredElo, custom.CustomRating);
            Assert.Equal(level.StrengthCommands(), custom.StrengthCommands());
        }
    }

    [Fact]
    public void Custom_ratings_grow_stronger_step_by_step_and_stay_in_range()
    {
        // The added one counts both ends of the range: 40 steps make 41 ratings.
        var ratings = Enumerable.Range(0, (ComputerLevel.CUSTOM_MAX - ComputerLevel.CUSTOM_MIN) / ComputerLevel.CUSTOM_STEP + 1)
            .Select(i => ComputerLevel.CUSTOM_MIN + i * ComputerLevel.CUSTOM_STEP).ToList();
        Assert.Equal(41, ratings.Count);
        var customs = ratings.Select(ComputerLevel.ForRating).ToList();
        // Beyond the strongest setting measured a rating plays as that, and counts as its strength.
        var strongest = customs[^1].MeasuredElo;
        Assert.InRange(strongest, ComputerLevel.Of(ComputerStrength.Grandmaster).MeasuredElo + 1, ComputerLevel.CUSTOM_MAX);
        for (var i = 1; i < customs.Count; i++)
        {
            var (now, before) = (customs[i], customs[i - 1]);
            Assert.True(now.Elo >= before.Elo && now.OfferedShare >= before.OfferedShare && now.Nodes >= before.Nodes, now + " is set weaker than " + before);
            // Up to the strongest measured setting, every step must change at least one of the
            // three settings and count as the rating asked for. Above it, ratings may play alike
            // and all count as that strongest one.
            if (ratings[i] <= strongest)
            {
                Assert.True((now.Elo, now.OfferedShare, now.Nodes) != (before.Elo, before.OfferedShare, before.Nodes), now + " plays as " + before);
                Assert.Equal(ratings[i], now.MeasuredElo);
            }
            else
            {
                Assert.Equal(strongest, now.MeasuredElo);
            }
        }
        Assert.All(customs, c => Assert.InRange(c.Elo, ComputerLevel.ENGINE_MIN_ELO, ComputerLevel.ENGINE_MAX_ELO));
        Assert.All(customs, c => Assert.InRange(c.OfferedShare, 0.05, 1));
        // Beyond the range a rating is held at its end.
        Assert.Equal(ComputerLevel.ForRating(ComputerLevel.CUSTOM_MIN), ComputerLevel.ForRating(100));
        // Asking for 9000 gives the same level as asking for the top of the range.
        Assert.Equal(ComputerLevel.ForRating(ComputerLevel.CUSTOM_MAX), ComputerLevel.ForRating(9000));
        Assert.Equal("Custom 1650", ComputerLevel.ForRating(1650).ToString());
    }

    [Fact]
    public void Normal_offers_a_fresh_random_share_of_the_legal_moves_and_never_none()
    {
        var normal = ComputerLevel.Of(ComputerStrength.Normal);
        var legal = Legal(START_FEN);
        Assert.Equal(20, legal.Count);
        // One generator serves all the draws. A new one with the same seed for each draw would
        // offer the same moves every time, and the check that each move is sometimes held back
        // would fail.
        var random = new Random(7);
        var draws = Enumerable.Range(0, 20).Select(_ => normal.OfferedMoves(START_FEN, random)).ToList();
        foreach (var offered in draws)
        {
            // The count is rounded from the share of the 20 legal moves, so every draw has the
            // same size and only its moves differ.
            Assert.Equal((int)Math.Round(20 * normal.OfferedShare), offered.Count);
            Assert.Equal(offered.Count, offered.Distinct().Count());
            Assert.All(offered, move => Assert.Contains(move, legal));
        }
        // Over the draws every legal move is sometimes held back.
        Assert.All(legal, move => Assert.Contains(draws, offered => !offered.Contains(move)));

        Assert.Equal(["e1e2"], Legal(ONE_REPLY_FEN));
        // Rounding alone could leave nothing to play: half of one move is 0.5, which Math.Round
        // takes to 0. The only legal move must be offered all the same.
        Assert.Single(normal.OfferedMoves(ONE_REPLY_FEN, random));
    }

    [Fact]
    public void A_position_the_rules_cannot_read_is_searched_without_a_move_list()
    {
        var normal = ComputerLevel.Of(ComputerStrength.Normal);
        // With no legal moves to draw from, the command ends after its limits and the engine may
        // choose freely.
        Assert.Equal(WEAK_SEARCH, normal.SearchCommand("not a fen", new Random(1)));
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
            engine.Messages.Clear();
            var search = normal.SearchCommand(fen, random);
            // The 12 is the length of "searchmoves " with its space. The list must stand last in
            // the command, as everything after it is split into moves.
            var offered = search[(search.IndexOf("searchmoves ", StringComparison.Ordinal) + 12)..].Split(' ');
            engine.Glue.UciGameCommand(search);
            var best = engine.Messages.WaitFor("bestmove ").Text;
            // Only the first word is compared, since the engine may add a ponder move after it.
            Assert.Contains(best["bestmove ".Length..].Split(' ')[0], offered);
        }
    }

    [Fact]
    public void Normal_never_gives_a_piece_away_for_nothing_however_often_it_is_asked()
    {
        using var engine = EngineFixture.Started();
        var normal = ComputerLevel.Of(ComputerStrength.Normal);
        foreach (var command in normal.StrengthCommands())
        {
            engine.Glue.UciEngineCommand(command);
        }
        // Nothing of White's is attacked; its king cannot move and each of the knight's eight moves
        // puts it where a black pawn takes it. Half the nine legal moves offered at random would
        // hold back a4-a5, the one move that keeps the knight, in more than half the tries.
        const string fen = "1r5k/4p3/3pb2p/8/P2pN2p/4p3/8/K7 w - - 0 1";
        // Eight knight moves and a4a5. The engine can play only what it is offered, so a single
        // draw without a4a5 would show up as a knight move.
        Assert.Equal(9, Legal(fen).Count);
        engine.Position("position fen " + fen);
        var random = new Random(11);
        var played = new List<string>();
        for (var i = 0; i < 16; i++)
        {
            // Without this the wait below would find the previous round's move.
            engine.Messages.Clear();
            engine.Glue.UciGameCommand(normal.SearchCommand(fen, random));
            played.Add(engine.Messages.WaitFor("bestmove ").Text["bestmove ".Length..].Split(' ')[0]);
        }
        Assert.All(played, move => Assert.Equal("a4a5", move));
    }

    [Fact]
    public void A_side_far_ahead_is_offered_every_move_that_keeps_its_material()
    {
        // White, a rook and more ahead, can take the rook on a8 or keep playing; nothing is held back
        // but the moves that give material away.
        const string fen = "r3k3/1Q6/8/8/8/8/8/4K2R w K - 0 1";
        var offered = ComputerLevel.Of(ComputerStrength.Normal).OfferedMoves(fen, new Random(5));
        Assert.Contains("b7a8", offered);
        Assert.True(PositionCheck.TryRead(fen, out var position, out _));
        // Both lists are sorted because their order does not matter here. Every move that keeps
        // the material must be offered, with no random share taken from them.
        Assert.Equal(Giveaway.SaneMoves(position).Order(), offered.Order());
        // Shows that the position does have moves to leave out; otherwise the comparison above
        // would prove little.
        Assert.True(offered.Count < Legal(fen).Count, "no move was left out");
    }
}
