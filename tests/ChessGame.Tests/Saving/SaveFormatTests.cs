using Chess.Core.Model;
using Data;

namespace ChessGame.Tests.Saving;

// A save read back is the match that was written: the position with its castling and en passant
// rights and counters, every move with its clock, and the match's own settings.
public sealed class SaveFormatTests
{
    public static TheoryData<string, string?, string[]> Games() => new()
    {
        // Both kings have moved (no castling left) and the last move leaves an en passant capture.
        { "castling gone, en passant open", null, ["e2e4", "e7e6", "e1e2", "e8e7", "e4e5", "d7d5"] },
        // One rook has moved: the other side's castling stays.
        { "one castling right kept", null, ["g1f3", "g8f6", "h1g1", "b8c6", "g1h1"] },
        // From a position of its own: the start and its counters travel in the save.
        { "from a FEN, Black to move", "r3k2r/8/8/8/4p3/8/3P4/R3K2R w Kq - 12 40", ["d2d4"] },
        { "castled and promoted", "4k3/1P6/8/8/8/8/8/4K2R w K - 0 1", ["e1g1", "e8d7", "b7b8n"] },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_save_reads_back_as_the_match_it_was(string what, string? startFen, string[] moves)
    {
        GameRecord record;
        if (startFen == null) record = GameRecord.NewGame();
        else Assert.True(GameRecord.TryFromFen(startFen, out record, out var error), error);
        // The match's clocks count whole seconds, and so does the save.
        var clock = TimeSpan.FromSeconds(600);
        foreach (var move in moves)
        {
            clock -= TimeSpan.FromSeconds(3 + record.Moves.Count % 4);
            Assert.True(record.Apply(move, clock).IsLegal, $"{what}: {move}");
        }
        var match = new SavedMatch
        {
            WhitePlayer = PlayerType.Computer,
            BlackPlayer = PlayerType.Human,
            Level = ComputerStrength.Expert,
            TimeLimitSeconds = 600,
            WhiteSeconds = 583,
            BlackSeconds = 571,
            RunningClock = record.SideToMove,
            GameCount = 4,
            Record = record,
            Date = "2026.01.02",
        };

        Assert.True(MatchSaveFile.TryDecode(MatchSaveFile.Encode(match), out var back, out var reason), $"{what}: {reason}");
        Assert.Equal(record.Fen, back!.Record.Fen);
        Assert.Equal(record.StartFen, back.Record.StartFen);
        Assert.Equal(record.Castling, back.Record.Castling);
        Assert.Equal(record.EnPassant, back.Record.EnPassant);
        Assert.Equal(record.Moves.Select(m => (m.Uci, m.San, m.Clock)), back.Record.Moves.Select(m => (m.Uci, m.San, m.Clock)));
        Assert.Equal(
            (match.WhitePlayer, match.BlackPlayer, match.Level, match.TimeLimitSeconds, match.WhiteSeconds, match.BlackSeconds, match.RunningClock, match.GameCount, match.Date),
            (back.WhitePlayer, back.BlackPlayer, back.Level, back.TimeLimitSeconds, back.WhiteSeconds, back.BlackSeconds, back.RunningClock, back.GameCount, back.Date));
    }
}

// The computer's strength in the games' PGN: its name with the level or the rating chosen, and the
// standard's Elo tag with its measured strength; a chosen rating travels in the save.
public sealed class ComputerStrengthTagTests
{
    private static SavedMatch Match(ComputerStrength level, int? rating, PlayerType black = PlayerType.Computer) => new()
    {
        WhitePlayer = PlayerType.Human,
        BlackPlayer = black,
        Level = level,
        OpponentRating = rating,
        Record = GameRecord.NewGame(),
        Date = "2027.01.03",
    };

    private static PgnTags TagsOf(string pgn)
    {
        Assert.True(MatchPgn.TryRead(pgn, out _, out var tags, out var reason), reason);
        return tags!;
    }

    [Fact]
    public void A_custom_match_names_its_rating_and_carries_it_as_the_computers_elo()
    {
        var match = Match(ComputerStrength.Expert, 1650);
        foreach (var pgn in new[] { MatchSaveFile.Encode(match), MatchSaveFile.EncodeFinished(match, new MatchEnd(EndGameType.Checkmate, PieceColor.Black)) })
        {
            var tags = TagsOf(pgn);
            Assert.Equal(OpponentEngine.DEFAULT_NAME + " (1650)", tags[PgnTags.BLACK]);
            Assert.Equal("1650", tags[MatchSaveFile.TAG_BLACK_ELO]);
            Assert.Null(tags[MatchSaveFile.TAG_WHITE_ELO]);
            Assert.Equal("Player", tags[PgnTags.WHITE]);
        }
        Assert.True(MatchSaveFile.TryDecode(MatchSaveFile.Encode(match), out var back, out var reason), reason);
        Assert.Equal(1650, back!.OpponentRating);
        var data = new GameData();
        back.FillSettings(data);
        Assert.Equal(1650, OpponentLevel.Of(data).CustomRating);
    }

    [Fact]
    public void A_level_match_names_the_level_with_its_measured_strength_and_two_players_carry_none()
    {
        var tags = TagsOf(MatchSaveFile.EncodeFinished(Match(ComputerStrength.Hard, null), null));
        Assert.Equal(OpponentEngine.DEFAULT_NAME + " (Hard)", tags[PgnTags.BLACK]);
        Assert.Equal(ComputerLevel.Of(ComputerStrength.Hard).MeasuredElo.ToString(System.Globalization.CultureInfo.InvariantCulture), tags[MatchSaveFile.TAG_BLACK_ELO]);
        Assert.Null(tags[MatchSaveFile.TAG_OPPONENT_RATING]);

        var twoPlayers = TagsOf(MatchSaveFile.EncodeFinished(Match(ComputerStrength.Hard, 1650, black: PlayerType.Human), null));
        Assert.Null(twoPlayers[MatchSaveFile.TAG_BLACK_ELO]);
        Assert.Null(twoPlayers[MatchSaveFile.TAG_OPPONENT_RATING]);
    }

    [Theory]
    [InlineData("1651x")]
    [InlineData("99999")]
    [InlineData("-5")]
    public void A_save_with_a_rating_out_of_range_is_not_resumed(string rating)
    {
        var text = MatchSaveFile.Encode(Match(ComputerStrength.Expert, 1650)).Replace("[OpponentRating \"1650\"]", $"[OpponentRating \"{rating}\"]");
        Assert.False(MatchSaveFile.TryDecode(text, out _, out var reason));
        Assert.Contains("OpponentRating", reason);
    }
}

// A game two engines played (the first gone, the player went on with the current one): the save names
// each with the half-move it took over at, reads back so, and refuses a list that cannot be the game's.
public sealed class EnginePartsTagTests
{
    private static SavedMatch Match(params EnginePart[] parts)
    {
        var record = GameRecord.NewGame();
        foreach (var move in new[] { "e2e4", "e7e5", "g1f3" }) Assert.True(record.Apply(move).IsLegal);
        return new SavedMatch { Level = ComputerStrength.Hard, EngineName = parts.Length > 0 ? parts[^1].Name : "Stockfish 15.1", EngineParts = [.. parts], Record = record, Date = "2027.01.03" };
    }

    [Fact]
    public void Each_engine_is_named_with_its_part_and_read_back()
    {
        var match = Match(new EnginePart("Toga II 3.0", 0), new EnginePart("Fairy-Max 5.0b", 1), new EnginePart("Stockfish 15.1", 3));
        Assert.True(MatchPgn.TryRead(MatchSaveFile.EncodeFinished(match, null), out _, out var tags, out var reason), reason);
        Assert.Equal("Toga II 3.0, then Fairy-Max 5.0b, then Stockfish 15.1 (Hard)", tags![PgnTags.BLACK]);
        Assert.Equal("0:Toga II 3.0; 1:Fairy-Max 5.0b; 3:Stockfish 15.1", tags[MatchSaveFile.TAG_ENGINE_PARTS]);
        Assert.True(MatchSaveFile.TryDecode(MatchSaveFile.Encode(match), out var back, out reason), reason);
        Assert.Equal(match.EngineParts, back!.EngineParts);
        // One engine: neither the tag nor a second name.
        Assert.True(MatchPgn.TryRead(MatchSaveFile.EncodeFinished(Match(), null), out _, out tags, out reason), reason);
        Assert.Null(tags![MatchSaveFile.TAG_ENGINE_PARTS]);
        Assert.Equal("Stockfish 15.1 (Hard)", tags[PgnTags.BLACK]);
    }

    [Fact]
    public void The_part_taken_over_is_the_half_move_of_the_switch_and_a_second_switch_adds_to_it()
    {
        var saved = Match();
        saved.EngineName = "Toga II 3.0";
        Assert.Equal([new EnginePart("Toga II 3.0", 0), new EnginePart("Stockfish 15.1", 3)], saved.PartsWith("Stockfish 15.1", 3));
        Assert.Empty(saved.PartsWith("Toga II 3.0", 3));
        var twice = Match(new EnginePart("Toga II 3.0", 0), new EnginePart("Fairy-Max 5.0b", 1));
        Assert.Equal([new EnginePart("Toga II 3.0", 0), new EnginePart("Fairy-Max 5.0b", 1), new EnginePart("Stockfish 15.1", 3)], twice.PartsWith("Stockfish 15.1", 3));
    }

    [Theory]
    [InlineData("Toga II 3.0")]
    [InlineData("0:Toga II 3.0; 9:Stockfish 15.1")]
    [InlineData("2:Toga II 3.0; 1:Stockfish 15.1")]
    [InlineData("0:; 1:Stockfish 15.1")]
    [InlineData("-1:Toga II 3.0")]
    public void A_list_that_cannot_be_the_games_is_refused(string parts)
    {
        var text = MatchSaveFile.Encode(Match(new EnginePart("Toga II 3.0", 0), new EnginePart("Stockfish 15.1", 1)))
            .Replace("[EngineParts \"0:Toga II 3.0; 1:Stockfish 15.1\"]", $"[EngineParts \"{parts}\"]");
        Assert.Contains(parts, text);
        Assert.False(MatchSaveFile.TryDecode(text, out _, out var reason));
        Assert.Contains(MatchSaveFile.TAG_ENGINE_PARTS, reason);
    }
}
