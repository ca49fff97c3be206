/*
 * Exercises GameRecord through its public surface: a record comes from NewGame or TryFromFen,
 * moves go in through Apply and out through TakeBack, and the tests read back the FEN, move list,
 * position key, repetition count and ending. Each test builds its own records, so their order does
 * not matter. Within a test the order of moves does matter, since clocks and repetitions depend on
 * the moves already applied. Expected texts are compared literally, so rewording a refusal in the
 * rules code breaks tests here.
 */
using Chess.Core.Model;
using Data;

namespace Chess.Core.Tests.Record;

public class GameRecordTests
{
    // Positions no game can reach, each refused with a reason that names its fault.
    public static readonly TheoryData<string, string> Unreachable = new()
    {
        { "8/8/8/8/8/8/8/8 w - - 0 1", "White has no king." },
        { "4k3/8/8/8/8/8/8/8 w - - 0 1", "White has no king." },
        { "4k3/8/8/8/8/8/8/3KK3 w - - 0 1", "White has 2 kings" },
        { "4k3/8/8/8/8/8/8/4K2P w - - 0 1", "a white pawn stands on h1" },
        { "p3k3/8/8/8/8/8/8/4K3 w - - 0 1", "a black pawn stands on a8" },
        { "4k3/8/8/8/8/8/8/4K2r b - - 0 1", "White is in check but Black is to move." },
        { "4k3/8/8/8/8/8/8/4K3 w K - 0 1", "castling right K needs the white king on e1 and a white rook on h1." },
        { "r3k3/8/8/8/8/8/8/4K3 w k - 0 1", "castling right k needs the black king on e8 and a black rook on h8." },
        { "4k3/8/8/8/8/8/8/R2K4 w Q - 0 1", "castling right Q needs the white king on e1" },
        { "4k3/8/8/8/8/8/8/4K3 w - e6 0 1", "en passant square e6 has no black pawn that just made a double step" },
        { "4k3/8/8/8/4p3/8/8/4K3 w - e3 0 1", "en passant square e3 cannot follow a move of Black" },
        { "4k3/8/8/3pP3/8/8/8/4K3 w - d6 3 2", "the halfmove clock at 0" },
        { "4k3/8/8/8/8/8/8/4K3 w - - 151 90", "halfmove clock 151 is out of range (0..150" },
        { "4k3/8/8/8/8/8/8/4K3 w - - 20 5", "halfmove clock 20 is more than the 8 half-moves a game has played by move 5." },
        { "4k3/8/8/8/8/8/8/4K3 w - - 0 10000", "fullmove number 10000 is out of range" },
        { "4k3/8/8/8/8/8/8/4K3 x - - 0 1", "active colour \"x\"" },
        { "4k3/8/8/8/8/8/8/4K3", "needs all six fields" },
        // More of a kind than promotions can make: the 8 pawns are all a side has to promote.
        { "4k3/8/8/8/8/8/PPPPPPPP/P3K3 w - - 0 1", "White has 9 pawns; a side has at most 8." },
        { "4k3/pppppppp/8/8/8/8/8/p3K3 b - - 0 1", "Black has 9 pawns" },
        { "4k3/8/8/8/8/8/PPPPPPP1/QQQ1K3 w - - 0 1", "White has 7 pawns besides 2 promoted pieces; a side has 8 pawns to promote." },
        { "4k3/pppppppp/8/8/8/8/nnn5/4K3 w - - 0 1", "Black has 8 pawns besides 1 promoted piece" },
        { "4k3/ppppppp1/8/8/8/8/8/bbbbRK2 b - - 0 1", "Black has 7 pawns besides 2 promoted pieces" },
    };

    // What promotions can make is still a position: two queens beside seven pawns, nine queens without any.
    [Theory]
    [InlineData("4k3/8/8/8/8/8/PPPPPPP1/QQ2K3 w - - 0 1")]
    [InlineData("4k3/pppppp2/8/8/8/8/8/bbbbRK2 b - - 0 1")]
    [InlineData("QQQQQQQQ/4k3/8/8/8/8/8/Q3K3 b - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/NNNBBBRR/RR1QK3 w - - 0 1")]
    public void PromotedPiecesWithinThePawnsAreReachable(string fen) =>
        Assert.True(GameRecord.TryFromFen(fen, out _, out string error), error);

    /// <summary>
    /// Most table entries are only a fragment of the message, hence Contains: "White has 2 kings"
    /// must occur somewhere in the error, whatever follows it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreachable))]
    public void UnreachablePositionsAreRefusedWithTheirFault(string fen, string fault)
    {
        Assert.False(GameRecord.TryFromFen(fen, out _, out string error));
        Assert.Contains(fault, error);
    }

    /// <summary>
    /// Follows one record through a set-up, an en passant capture and its undoing, comparing the
    /// complete FEN each time, so a lost castling right, clock or move number shows up as well as a
    /// misplaced piece.
    /// </summary>
    [Fact]
    public void TheWholeFenIsKept()
    {
        // An en passant square that no pawn can use is dropped, as the engine does.
        Assert.True(GameRecord.TryFromFen("rnbqkbnr/ppp1pppp/8/3p4/8/8/PPPPPPPP/RNBQKBNR w KQkq d6 0 2", out var record, out _));
        // White has no pawn on c5 or e5 to take on d6, so the field becomes "-". In the next
        // position Black's d4 pawn stands beside e4 and can capture, so e3 stays.
        Assert.Equal("rnbqkbnr/ppp1pppp/8/3p4/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 2", record.Fen);
        const string black = "r3k2r/8/8/8/3pP3/8/8/R3K2R b KQkq e3 0 31";
        Assert.True(GameRecord.TryFromFen(black, out record, out _));
        Assert.Equal(black, record.Fen);
        Assert.Equal(PieceColor.Black, record.SideToMove);
        Assert.Equal("e3", record.EnPassant);
        Assert.True(record.Apply("dxe3").IsLegal);
        // The captured pawn stood on e4, not on the target square e3, yet it is still recorded.
        // The upper-case letter marks it as White's, as in FEN.
        Assert.Equal('P', record.Moves[^1].Captured);
        // The capture resets the halfmove clock to 0, and Black's move raises the fullmove number
        // from 31 to 32.
        Assert.Equal("r3k2r/8/8/8/8/4p3/8/R3K2R w KQkq - 0 32", record.Fen);
        // Taking back must restore the en passant square and the move number too, which the
        // placement alone cannot give. With no move played, TakeBack reports false.
        Assert.True(record.TakeBack());
        Assert.Equal(black, record.Fen);
        Assert.False(GameRecord.NewGame().TakeBack());
    }

    /// <summary>
    /// An illegal or unreadable move is reported in the returned attempt rather than thrown. Moves
    /// given as squares get a reason about the piece or its path, while those in algebraic notation
    /// get one about the notation or the side to move.
    /// </summary>
    [Fact]
    public void RefusalsCarryTheRulesCoreReason()
    {
        var record = GameRecord.NewGame();
        string before = record.Fen;
        var cases = new (string Move, string Reason)[]
        {
            ("e2e5", "The W Pawn at position E2 cannot move to E5"),
            ("a1a3", "The path from A1 to A3 for WRook is not free."),
            ("e7e5", "The piece selected has wrong color."),
            ("e3e4", "The piece was not found at position E3"),
            ("Nf6", "Nf6 is not a legal move for White here."),
            ("O-O", "O-O: White cannot castle kingside here."),
            ("hello", "\"hello\" is not a move in algebraic notation."),
            ("", "\"\" is not a move."),
        };
        foreach (var (move, reason) in cases)
        {
            var attempt = record.Apply(move);
            Assert.False(attempt.IsLegal, move);
            Assert.Equal(reason, attempt.Refusal);
        }
        // All the refusals went to the same record, so this shows that none of them left a trace
        // in the position or the move list.
        Assert.Equal(before, record.Fen);
        Assert.Empty(record.Moves);
    }

    [Fact]
    public void MovesKeepTheirUciSanClockAndCapture()
    {
        var record = GameRecord.NewGame();
        // Algebraic and from-to forms are mixed on purpose: whichever form was typed, each move
        // must afterwards offer both.
        foreach (var move in new[] { "e4", "d7d5", "exd5", "Qxd5", "Nc3" })
        {
            Assert.True(record.Apply(move, TimeSpan.FromSeconds(100)).IsLegal);
        }
        Assert.Equal(["e2e4", "d7d5", "e4d5", "d8d5", "b1c3"], record.Moves.Select(m => m.Uci));
        Assert.Equal(["e4", "d5", "exd5", "Qxd5", "Nc3"], record.Moves.Select(m => m.San));
        // The letter's case gives the colour of the piece taken: exd5 removes Black's pawn, 'p',
        // and Qxd5 removes White's, 'P'.
        Assert.Equal([null, null, 'p', 'P', null], record.Moves.Select(m => m.Captured));
        Assert.All(record.Moves, m => Assert.Equal(TimeSpan.FromSeconds(100), m.Clock));
        Assert.Equal([1, 1, 2, 2, 3], record.Moves.Select(m => m.MoveNumber));
        // The key stored with a move belongs to the position after it, so the last one equals the
        // record's current key.
        Assert.Equal(record.PositionKey, record.Moves[^1].PositionKey);
    }

    // The draw rules, each reached by a short line of moves.
    [Fact]
    public void ThreefoldRepetitionIsADrawAndTakeBackUndoesIt()
    {
        var record = GameRecord.NewGame();
        // Four half-moves bring both knights home. The starting position itself counts as the
        // first occurrence, so two rounds make three, and the null check before each move shows
        // that no draw comes earlier.
        string[] shuffle = ["Nf3", "Nf6", "Ng1", "Ng8"];
        foreach (var move in shuffle.Concat(shuffle))
        {
            Assert.Null(record.Ending());
            Assert.True(record.Apply(move).IsLegal);
        }
        Assert.Equal(3, record.RepetitionCount);
        Assert.Equal(EndGameType.ThreefoldRepetition, record.Ending());
        // Seven half-moves remain. The position after the second Ng1 also stood after the first,
        // which is why the count is 2 and not 1.
        record.TakeBack();
        Assert.Equal(2, record.RepetitionCount);
        Assert.Null(record.Ending());
    }

    [Fact]
    public void TheDoubleStepOnlyCountsForRepetitionWhenItCanBeTaken()
    {
        // After 1. e4 no black pawn can take en passant, so the position after 1. e4 Nf6 2. Nf3 Ng8
        // 3. Ng1 Nf6 repeats "1. e4 Nf6" although the FEN had no e3 square to begin with either.
        Assert.True(GameRecord.TryFromFen("4k3/8/8/8/3p4/8/4P3/4K3 w - - 0 1", out var record, out _));
        // Black's pawn on d4 can really take on e3, so the double step leaves a right that lasts
        // for one move. The FEN has no castling rights, so the king walk that follows changes
        // nothing else that could tell the positions apart.
        record.Apply("e4");
        Assert.Equal("e3", record.EnPassant);
        ulong withCapture = record.PositionKey;
        record.Apply("Kd7");
        record.Apply("Kd2");
        record.Apply("Ke8");
        record.Apply("Ke1");
        // Same placement, Black to move, but the capture is gone: not the same position.
        Assert.NotEqual(withCapture, record.PositionKey);
        Assert.Equal(1, record.RepetitionCount);
    }

    // Black's double step, then both kings walk away and back twice: the placement after the double
    // step comes back twice more, without an en passant square. It is the same position only when no
    // legal en passant capture followed the double step; a capturer pinned to its king has none.
    [Theory]
    [InlineData("4r2k/3p4/8/4P3/8/8/8/4K3 b - - 0 1", "Kd1 Kg8 Ke1 Kh8", 3)] // pinned on the file
    [InlineData("4k3/3p4/8/K3P2r/8/8/8/8 b - - 0 1", "Ka4 Kf8 Ka5 Ke8", 3)] // both pawns would leave the rank
    [InlineData("4r2k/3p4/8/2P1P3/8/8/8/4K3 b - - 0 1", "Kd1 Kg8 Ke1 Kh8", 2)] // a second capturer is free
    public void APinnedEnPassantCaptureLeavesTheDoubleStepTheSamePosition(string fen, string walk, int repetitions)
    {
        Assert.True(GameRecord.TryFromFen(fen, out var record, out string error), error);
        string[] kingWalk = walk.Split(' ');
        // The double step is played once and the walk twice, giving the same placement three
        // times. With a pinned capturer all three count; with the free pawn on c5 the first
        // differs by its en passant right, leaving 2.
        foreach (var move in kingWalk.Prepend("d5").Concat(kingWalk))
        {
            Assert.True(record.Apply(move).IsLegal, move);
        }
        Assert.Equal(repetitions, record.RepetitionCount);
        Assert.Equal(repetitions == 3 ? EndGameType.ThreefoldRepetition : null, record.Ending());
    }

    [Fact]
    public void TheSeventyFiveMoveRuleNeedsOneHundredFiftyHalfMoves()
    {
        // Starting at 148 puts the limit two quiet moves away: Ra2 makes 149, still no ending, and
        // Kd7 makes 150.
        Assert.True(GameRecord.TryFromFen("4k3/8/8/8/8/8/8/R3K3 w - - 148 100", out var record, out _));
        record.Apply("Ra2");
        Assert.Equal(149, record.HalfmoveClock);
        Assert.Null(record.Ending());
        record.Apply("Kd7");
        Assert.Equal(EndGameType.Rule75Move, record.Ending());

        // Mate on the 150th half-move is mate.
        Assert.True(GameRecord.TryFromFen("6k1/5ppp/8/8/8/8/8/R5K1 w - - 149 100", out record, out _));
        // This move also brings the clock to 150, so both rules apply at once and checkmate has to
        // be decided before the move-count draw.
        record.Apply("Ra8#");
        Assert.Equal(EndGameType.Checkmate, record.Ending());
    }

    /// <summary>
    /// What counts is the material of the side that did not run out of time. White's lone bishop
    /// only draws although Black, who is flagged, has a queen; a single black pawn, or bishop and
    /// knight together, is enough to win.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 1", PieceColor.White, EndGameType.TimeOverDraw)]
    [InlineData("4k3/8/8/8/8/8/8/N3K3 w - - 0 1", PieceColor.Black, EndGameType.TimeOverDraw)]
    [InlineData("4k3/8/8/8/8/8/8/B3K2q w - - 0 1", PieceColor.Black, EndGameType.TimeOverDraw)]
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w - - 0 1", PieceColor.Black, EndGameType.TimeOver)]
    [InlineData("4k3/p7/8/8/8/8/8/4K3 w - - 0 1", PieceColor.White, EndGameType.TimeOver)]
    [InlineData("4k3/8/8/8/8/8/8/BN2K3 w - - 0 1", PieceColor.Black, EndGameType.TimeOver)]
    public void AFlagFallIsADrawWhenTheOtherSideCannotMate(string fen, PieceColor flagged, EndGameType expected)
    {
        Assert.True(GameRecord.TryFromFen(fen, out var record, out string error), error);
        Assert.Equal(expected, record.EndingOnTime(flagged));
    }

    /// <summary>
    /// Endings are derived from the position itself, so a record set up from a FEN reports them
    /// with no move applied. In the first position the king on g6 guards the queen on g7; in the
    /// second the queen on g6 takes every square from the king without giving check.
    /// </summary>
    [Fact]
    public void PositionsThatAlreadyEndAreSeen()
    {
        Assert.True(GameRecord.TryFromFen("7k/6Q1/6K1/8/8/8/8/8 b - - 0 1", out var mate, out _));
        Assert.True(mate.IsCheckmate);
        Assert.Equal(EndGameType.Checkmate, mate.Ending());
        Assert.True(GameRecord.TryFromFen("7k/8/6Q1/6K1/8/8/8/8 b - - 0 1", out var stalemate, out _));
        Assert.True(stalemate.IsStalemate);
        Assert.Equal(EndGameType.Stalemate, stalemate.Ending());
        Assert.True(GameRecord.TryFromFen("7k/8/8/8/8/8/8/KB6 w - - 0 1", out var bare, out _));
        Assert.True(bare.IsInsufficientMaterial);
    }
}
