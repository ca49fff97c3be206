/*
 * Judges a Board against a chess engine's view of the same position. Compare takes side, castling
 * and en passant from the engine's FEN, collects our legal moves by two routes, LegalMoves and
 * IsLegalMove, and requires both to equal the engine's list. It then compares check, the existence
 * of a move and material. While sweeping the moves it passes each answer to Tally, which adds to
 * the shared Coverage counters, so a caller can see which special cases the positions contained.
 */
using Chess.Core.Model;
using Chess.Core.Tests.Model;

namespace Chess.Core.Tests.Oracle;

// Features the compared positions contained, so a test can show it covered them.
internal sealed class Coverage
{
    /// <summary>
    /// Also selects the empty origin that Compare sweeps next, so it must grow by one per position.
    /// </summary>
    public int Positions;
    /// <summary>
    /// Counts legal answers found while sweeping, not moves played; a castling that stays available
    /// is counted again in the next position.
    /// </summary>
    public int Castlings;
    public int EnPassants;
    public int EnPassantsRefusedForCheck;
    public int Promotions;
    public int Checks;
    /// <summary>
    /// Counts refused moves, not pinned pieces: one pinned piece can add several.
    /// </summary>
    public int Pins;
    public int Checkmates;
    public int Stalemates;
    public int InsufficientMaterial;

    public override string ToString() =>
        $"{Positions} positions, {Castlings} castlings, {EnPassants} en passant captures ({EnPassantsRefusedForCheck} refused for the king), " +
        $"{Promotions} promotions, {Checks} checks, {Pins} pinned moves, {Checkmates} mates, {Stalemates} stalemates, " +
        $"{InsufficientMaterial} insufficient material";
}

// Compares our board with the engine's view of the same position.
internal static class OracleJudge
{
    /// <summary>
    /// Index i is row i / 8 and column i % 8, the same split used to read the cells: 10 gives "c2".
    /// </summary>
    private static readonly string[] squares =
        Enumerable.Range(0, 64).Select(i => $"{(char)('a' + i % 8)}{i / 8 + 1}").ToArray();

    private static readonly string[] upperSquares = squares.Select(square => square.ToUpperInvariant()).ToArray();

    /// <summary>
    /// Letters are in sorted order because IsInsufficient sorts before looking a set up; "NK" would
    /// not match.
    /// </summary>
    private static readonly string[] insufficientSets = ["K", "BK", "KN", "KNN"];

    // Returns our legal (origin, target) pairs as four-letter texts; fails on any disagreement.
    public static HashSet<string> Compare(Board board, EngineView engine, Coverage coverage, string context)
    {
        string fen = engine.Fen;
        Assert.True(engine.Fen.Split(' ')[0] == board.PositionFEN(), $"grid differs from the engine's: ours {board.PositionFEN()}, {context}");
        var color = FENUtils.ActivePieceColor(fen);
        string castling = FENUtils.CastlingAvailability(fen);
        string? enPassant = FENUtils.EnPassantSquare(fen);

        var listed = new HashSet<string>();
        foreach (var from in squares)
        {
            foreach (var to in board.LegalMoves(from, color, castling, enPassant))
            {
                Assert.True(listed.Add(from + to), $"{from}{to} listed twice, {context}");
            }
        }

        // Every (origin, target) pair from an occupied origin through IsLegalMove, with upper-case
        // texts; the grid must come back exactly as it was, whatever the answer. Empty origins all
        // give the same refusal, so one of them per position is swept, a different one each time.
        var accepted = new HashSet<string>();
        bool inCheck = board.IsKingChecked(color);
        var cells = board.Squares();
        int emptyToSweep = coverage.Positions % 64;
        for (int origin = 0; origin < 64; origin++)
        {
            // When the square chosen for the sweep is occupied, this position gets no empty
            // origin.
            if (cells[origin / 8, origin % 8] is null && origin != emptyToSweep)
            {
                continue;
            }
            for (int target = 0; target < 64; target++)
            {
                var before = Grid.Snapshot(board);
                var result = board.IsLegalMove(upperSquares[origin], upperSquares[target], color, castling, enPassant);
                // Checked after each question, so a failure points to the pair that caused it.
                // Only cells are compared; IsAlive may be cleared by a legal capture.
                Grid.AssertSame(before, board);
                Tally(board, squares[origin], squares[target], result, inCheck, coverage);
                if (result.IsLegal)
                {
                    accepted.Add(squares[origin] + squares[target]);
                }
            }
        }
        Assert.True(listed.SetEquals(accepted), $"LegalMoves and IsLegalMove disagree: {Diff(listed, accepted)}, {context}");

        // Cuts off the promotion letter: a7a8q and a7a8n both become a7a8, because our side lists
        // a promotion once per target.
        var expected = engine.Moves.Select(move => move[..4]).ToHashSet();
        Assert.True(expected.SetEquals(accepted), $"legal moves differ from the engine's: {Diff(expected, accepted)}, {context}");

        bool engineInCheck = engine.Checkers.Count > 0;
        Assert.True(engineInCheck == inCheck, $"IsKingChecked({color}) is {inCheck}, engine's checkers [{string.Join(' ', engine.Checkers)}], {context}");
        // In a legal position the side that has just moved cannot have left its own king in check.
        Assert.False(board.IsKingChecked(GameUtils.GetOpponentColor(color)), $"the side not to move is in check, {context}");
        Assert.True(board.HasAnyLegalMove(color, castling, enPassant) == expected.Count > 0, $"HasAnyLegalMove disagrees with the engine's {expected.Count} moves, {context}");
        Assert.True(board.IsInsufficientMaterial() == IsInsufficient(engine.Fen), $"IsInsufficientMaterial disagrees with the engine's material, {context}");

        // Counted after the assertions, so a position that fails them is not included.
        coverage.Positions++;
        if (inCheck)
        {
            coverage.Checks++;
        }
        if (expected.Count == 0)
        {
            if (inCheck)
            {
                coverage.Checkmates++;
            }
            else
            {
                coverage.Stalemates++;
            }
        }
        return accepted;
    }

    // Material sets read from the engine's placement, not from our grid.
    public static bool IsInsufficient(string fen)
    {
        string placement = fen.Split(' ')[0];
        // Digits and slashes are not letters, so the filter drops them; knight, king, knight sorts
        // to "KNN".
        string white = new(placement.Where(char.IsUpper).Order().ToArray());
        string black = new(placement.Where(char.IsLower).Select(char.ToUpperInvariant).Order().ToArray());
        return insufficientSets.Contains(white) && insufficientSets.Contains(black);
    }

    // One side has nothing but its king: the positions where no mate can happen at all.
    public static bool IsLoneKingEnding(string fen)
    {
        string placement = fen.Split(' ')[0];
        // The allowed sets all contain the king, so a count of one means a bare king. Bishop
        // against knight is insufficient but fails this test.
        return IsInsufficient(fen) && (placement.Count(char.IsUpper) == 1 || placement.Count(char.IsLower) == 1);
    }

    private static void Tally(Board board, string from, string to, MovementResult result, bool inCheck, Coverage coverage)
    {
        if (result.MoveType == MoveType.EnPassant && result.IsLegal)
        {
            coverage.EnPassants++;
        }
        if (result.MoveType == MoveType.EnPassant && result.Description.EndsWith("King is checked when play this move", StringComparison.Ordinal))
        {
            coverage.EnPassantsRefusedForCheck++;
        }
        if (result.MoveType == MoveType.Castling && result.IsLegal)
        {
            coverage.Castlings++;
        }
        // The grid is unchanged after the question, so the moving piece is still on its origin.
        var piece = Grid.At(board, from);
        if (result.IsLegal && piece is Pawn && (to[1] == '8' || to[1] == '1'))
        {
            coverage.Promotions++;
        }
        // A refusal counts as a pin only if the king was not in check before; otherwise the move
        // may just have failed to answer that check. King moves are left out because they are
        // refused for their target square.
        if (!inCheck && piece is not King && result.MoveType == MoveType.Normal
            && result.Description.EndsWith("King is checked when play this move", StringComparison.Ordinal))
        {
            coverage.Pins++;
        }
    }

    private static string Diff(HashSet<string> expected, HashSet<string> actual)
    {
        // "Missing" is what only the first set has and "extra" what only the second has, so the
        // argument order decides how a failure reads.
        return $"missing [{string.Join(' ', expected.Except(actual).Order())}], extra [{string.Join(' ', actual.Except(expected).Order())}]";
    }
}
