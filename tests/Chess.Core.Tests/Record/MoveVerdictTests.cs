/*
 * Checks what GameRecord says about a move given by its squares before it is made, and what
 * happens when that answer is handed back. From builds a record out of a FEN, Judge turns a string
 * such as "e7d8" into a verdict, and Play takes the verdict, with a promotion piece where one is
 * still owed, and makes the move or returns a refusal. Two tables feed the legal and the refused
 * cases; the facts run sequences of calls and follow the FEN, the move list and IsCurrent.
 * TargetsOf is compared with squares written by hand, then over random games with the board model.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Record;

// The record as the one judge of a move picked on the board: its verdict says what the move does,
// and Play makes exactly that move without judging it again.
public class MoveVerdictTests
{
    /// <summary>
    /// The rooks face each other on the open a and h files, so one position gives both castlings
    /// and a plain rook capture, a1a8.
    /// </summary>
    private const string CASTLING = "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1";
    /// <summary>
    /// The pawn to be taken stands on d5 while the capture lands on d6, so the captured square and
    /// the target square must differ.
    /// </summary>
    private const string EN_PASSANT = "4k3/8/8/3pP3/8/8/8/4K3 w - d6 0 2";
    /// <summary>
    /// The e7 pawn can promote by a step to e8 or by taking the rook on d8; f8 is empty and gives
    /// it no move.
    /// </summary>
    private const string PROMOTION = "3r3k/4P3/8/8/8/8/8/4K3 w - - 0 1";

    /// <summary>
    /// Passes the parser's error as the assertion message, so a mistyped FEN fails with its reason
    /// and not later inside a test.
    /// </summary>
    private static GameRecord From(string fen)
    {
        Assert.True(GameRecord.TryFromFen(fen, out var record, out string error), error);
        return record;
    }

    /// <summary>
    /// Columns: position, move, move type, captured square, the rook's move in castling, and
    /// whether a promotion piece is still owed. That last flag is true for e7e8 but false for
    /// e7e8n, where the fifth letter already names the piece.
    /// </summary>
    public static readonly TheoryData<string, string, MoveType, string?, string?, bool> LegalMoves = new()
    {
        { FENUtils.StartPosFen(PieceColor.White), "e2e4", MoveType.Normal, null, null, false },
        { CASTLING, "e1g1", MoveType.Castling, null, "h1f1", false },
        { CASTLING, "E1C1", MoveType.Castling, null, "a1d1", false },
        { CASTLING, "a1a8", MoveType.Normal, "a8", null, false },
        { EN_PASSANT, "e5d6", MoveType.EnPassant, "d5", null, false },
        { PROMOTION, "e7e8", MoveType.Normal, null, null, true },
        { PROMOTION, "e7d8", MoveType.Normal, "d8", null, true },
        { PROMOTION, "e7e8n", MoveType.Normal, null, null, false },
    };

    [Theory]
    [MemberData(nameof(LegalMoves))]
    public void ALegalMoveSaysWhatItDoes(string fen, string move, MoveType type, string? captured, string? rook, bool needsPromotion)
    {
        var verdict = From(fen).Judge(move);
        Assert.True(verdict.IsLegal, verdict.Description);
        // The verdict's move is in lower case whatever the caller typed: E1C1 comes back as e1c1.
        Assert.Equal(move.ToLowerInvariant(), verdict.Uci);
        Assert.Equal(MovementResult.CORRECT_DESCRIPTION, verdict.Description);
        Assert.Equal(type, verdict.MoveType);
        Assert.Equal(captured, verdict.CapturedSquare);
        Assert.Equal(rook, verdict.RookCastlingMove);
        Assert.Equal(needsPromotion, verdict.NeedsPromotion);
    }

    /// <summary>
    /// The last column is true when the king is in check or would be left in it. Castling from e1
    /// while the rook on h1 gives check counts; castling across an attacked f1 with the king itself
    /// not attacked does not.
    /// </summary>
    public static readonly TheoryData<string, string, string, bool> RefusedMoves = new()
    {
        { FENUtils.StartPosFen(PieceColor.White), "e2e5", "The W Pawn at position E2 cannot move to E5", false },
        { FENUtils.StartPosFen(PieceColor.White), "e7e5", "The piece selected has wrong color.", false },
        { FENUtils.StartPosFen(PieceColor.White), "e2e4q", "e2e4q: only a pawn reaching the last rank is promoted.", false },
        { FENUtils.StartPosFen(PieceColor.White), "e2", "\"e2\" is not a move in coordinate notation.", false },
        { FENUtils.StartPosFen(PieceColor.White), "e2e4x", "\"e2e4x\" is not a move in coordinate notation.", false },
        // The knight shields its king from the rook.
        { "4r2k/8/8/8/8/8/4N3/4K3 w - - 0 1", "e2c3", "White King is checked when play this move", true },
        { "4k3/8/8/8/8/8/8/R3K2r w Q - 0 1", "e1c1", "Castling - Square e1 is not SAFE for King", true },
        { "k4r2/8/8/8/8/8/8/4K2R w K - 0 1", "e1g1", "Castling - Square f1 is not SAFE for King", false },
        { EN_PASSANT.Replace(" d6 ", " - "), "e5d6", "The W Pawn at position E5 cannot move to D6", false },
    };

    [Theory]
    [MemberData(nameof(RefusedMoves))]
    public void ARefusedMoveCarriesTheRulesCoreReason(string fen, string move, string reason, bool forCheck)
    {
        var record = From(fen);
        var verdict = record.Judge(move);
        Assert.False(verdict.IsLegal);
        Assert.Equal(reason, verdict.Description);
        Assert.Equal(forCheck, verdict.RefusedForCheck);
        // A refused verdict may still be handed to Play, which must refuse it too and leave the
        // position as it was, down to the counters in the FEN.
        Assert.False(record.Play(verdict).IsLegal);
        Assert.Equal(fen, record.Fen);
    }

    [Fact]
    public void PlayMakesTheMoveAsDecided()
    {
        var record = From(CASTLING);
        Assert.True(record.Play(record.Judge("e1g1"), clock: TimeSpan.FromMinutes(5)).IsLegal);
        // White's castling rights are gone and Black's remain; the half-move clock goes from 0 to
        // 1, and the move number stays 1 until Black has moved.
        Assert.Equal("r3k2r/8/8/8/8/8/8/R4RK1 b kq - 1 1", record.Fen);
        Assert.Equal("O-O", record.Moves[^1].San);
        Assert.Equal(TimeSpan.FromMinutes(5), record.Moves[^1].Clock);

        record = From(EN_PASSANT);
        Assert.True(record.Play(record.Judge("e5d6")).IsLegal);
        // The d5 pawn is gone although nothing landed on its square, and the half-move clock is 0,
        // as after every pawn move.
        Assert.Equal("4k3/8/3P4/8/8/8/8/4K3 b - - 0 2", record.Fen);
        // The captured piece is held as its FEN letter, lower case for Black.
        Assert.Equal('p', record.Moves[^1].Captured);
    }

    [Fact]
    public void APromotionIsPlayedWithThePieceChosenAfterTheVerdict()
    {
        var record = From(PROMOTION);
        // A piece named in the move text is already in the verdict; with only the squares given,
        // Promotion stays null until Play receives the piece.
        Assert.Equal('n', record.Judge("e7e8n").Promotion);
        var verdict = record.Judge("e7d8");
        Assert.Null(verdict.Promotion);
        // The piece is part of the move: none, or one that is no piece, is refused and changes nothing.
        Assert.Contains("must name its promotion piece", record.Play(verdict).Refusal);
        Assert.Contains("must name its promotion piece", record.Play(verdict, 'k').Refusal);
        Assert.Equal(PROMOTION, record.Fen);
        // The two refusals above do not use up the verdict: the same object is played here once a
        // real piece comes with it.
        Assert.True(record.Play(verdict, 'n').IsLegal);
        Assert.Equal("exd8=N", record.Moves[^1].San);
        Assert.Equal("e7d8n", record.Moves[^1].Uci);

        // A move that promotes nothing takes no piece.
        record = GameRecord.NewGame();
        Assert.Contains("only a pawn reaching the last rank", record.Play(record.Judge("e2e4"), 'q').Refusal);
        Assert.Empty(record.Moves);
    }

    [Fact]
    public void AVerdictHoldsOnlyInThePositionItWasGivenIn()
    {
        // Judges g1f3, moves the game on by one half-move, then takes that back, to show that a
        // verdict is checked against the position at the time it is played.
        var record = GameRecord.NewGame();
        var early = record.Judge("g1f3");
        Assert.True(record.IsCurrent(early));
        Assert.True(record.Apply("e4").IsLegal);
        Assert.False(record.IsCurrent(early));
        Assert.Equal("g1f3 was decided in another position.", record.Play(early).Refusal);

        // Back in the same position, the same moves are legal: the verdict stands again.
        record.TakeBack();
        Assert.True(record.IsCurrent(early));

        // Another record's verdict is not this record's decision.
        var other = GameRecord.NewGame();
        // Both games stand in the start position, so an equal position is not enough: the verdict
        // must also come from the record that plays it.
        Assert.False(other.IsCurrent(early));
        Assert.False(other.Play(early).IsLegal);
        Assert.True(record.Play(early).IsLegal);
    }

    [Fact]
    public void TargetsAreTheLegalMovesOfOnePiece()
    {
        var record = GameRecord.NewGame();
        // Targets come in board order, rank by rank from the first and from a to h within a rank,
        // so these comparisons check the order as well as the squares.
        Assert.Equal(["a3", "c3"], record.TargetsOf("b1", PieceColor.White));
        Assert.Equal(["e3", "e4"], record.TargetsOf("E2", PieceColor.White));
        // An empty square and a piece with no move, here the king shut in by its own men, both
        // give an empty list and no error.
        Assert.Empty(record.TargetsOf("e4", PieceColor.White));
        Assert.Empty(record.TargetsOf("e1", PieceColor.White));
        // A piece of the other colour than asked has none.
        Assert.Empty(record.TargetsOf("b8", PieceColor.White));
        // The side not to move looks ahead: its moves as if it were its turn.
        Assert.Equal(["a6", "c6"], record.TargetsOf("b8", PieceColor.Black));

        // Five king steps and the two castling squares, c1 and g1, sorted in among them.
        Assert.Equal(["c1", "d1", "f1", "g1", "d2", "e2", "f2"], From(CASTLING).TargetsOf("e1", PieceColor.White));
        // A promotion's target is one square, whatever the piece.
        Assert.Equal(["d8", "e8"], From(PROMOTION).TargetsOf("e7", PieceColor.White));
        // En passant belongs to the side to move.
        Assert.Equal(["d6", "e6"], From(EN_PASSANT).TargetsOf("e5", PieceColor.White));
        // The en passant square d6 in this FEN is for White, so the black pawn looking ahead has
        // only its step to d4.
        Assert.Equal(["d4"], From(EN_PASSANT).TargetsOf("d5", PieceColor.Black));
    }

    [Fact]
    public void ThePieceThatGivesCheckDoesNotTargetTheKing()
    {
        // Black to move is in check from the rook; White's rook looks ahead and never takes the king.
        var record = From("4k3/8/8/8/8/8/8/K3R3 b - - 0 1");
        Assert.True(record.IsCheck);
        Assert.Equal("e8", record.KingSquare(PieceColor.Black));
        Assert.Equal("a1", record.KingSquare(PieceColor.White));
        // White is not to move here, so the list is a look ahead: the rook reaches up the file to
        // e7 and stops short of the king on e8.
        var rook = record.TargetsOf("e1", PieceColor.White);
        Assert.Contains("e7", rook);
        Assert.DoesNotContain("e8", rook);
    }

    // The board model, built from the record's position, shows the same targets and the same moves.
    [Fact]
    public void TheBoardModelBuiltFromTheRecordAgreesWithIt()
    {
        // Each start position gets a seed of its own, counted up from 0.
        int seed = 0;
        foreach (var start in RandomGames.StartFens)
        {
            var game = RandomGames.Play(start, seed++, 80);
            var record = From(start);
            // The null at the end gives one more round, so the position after the last move is
            // compared too, with nothing left to play.
            foreach (var played in game.Moves.Select(m => m.Uci).Append(null))
            {
                // The model is built anew from the FEN for each position, so no difference can
                // carry over from an earlier one; castling rights and the en passant square are
                // passed with each question.
                var board = BoardUtils.BoardFromFEN(record.Fen);
                var side = record.SideToMove;
                for (int square = 0; square < 64; square++)
                {
                    // Square 0 is a1 and 63 is h8: 12 gives file 12 % 8 = 4, "e", and rank index
                    // 12 / 8 = 1, "2", so e2. ToString makes the + join text instead of adding two
                    // character codes.
                    string from = "abcdefgh"[square % 8] + "12345678"[square / 8].ToString();
                    var targets = record.TargetsOf(from, side);
                    Assert.Equal(board.LegalMoves(from, side, record.Castling, record.EnPassant), targets);
                    foreach (var to in targets)
                    {
                        // Only the two squares are given, so a promotion is judged without its
                        // piece and still has to be legal.
                        var verdict = record.Judge(from + to);
                        var model = board.IsLegalMove(from, to, side, record.Castling, record.EnPassant);
                        Assert.True(verdict.IsLegal && model.IsLegal, record.Fen + " " + from + to);
                        Assert.Equal((model.MoveType, model.CapturedSquare, model.RookCastlingMove), (verdict.MoveType, verdict.CapturedSquare, verdict.RookCastlingMove));
                    }
                }
                // The first four characters are judged and a fifth, if there is one, goes to Play
                // as the promotion piece: e7d8n becomes e7d8 and 'n'.
                if (played != null) Assert.True(record.Play(record.Judge(played[..4]), played.Length == 5 ? played[4] : null).IsLegal);
            }
        }
    }
}
