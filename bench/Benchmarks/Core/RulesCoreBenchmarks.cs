/*
 * Times the rules core on fixed positions: one piece's legal moves, whether a side can move at
 * all, a single move's verdict, the position's text and the bare movement rules. In the classes
 * with a Case, BenchmarkDotNet takes the names from Cases, sets Case and calls Setup for each of
 * them. Setup turns the name into a board and, where needed, arguments kept in fields, so reading
 * the FEN stays out of the measured time. The last class needs no board and calls the pieces
 * directly.
 */
using BenchmarkDotNet.Attributes;
using Chess.Core.Model;

namespace Benchmarks.Core;

// Positions the rules core meets in play, by name so the report reads plainly.
public static class BenchPositions
{
    /// <summary>
    /// These texts hold the piece placement alone. GameRecordBenchmarks appends side, castling and
    /// counters to MIDDLEGAME itself, so a full FEN here would break its setup.
    /// </summary>
    public const string START = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR";
    public const string MIDDLEGAME = "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R";
    public const string OPEN_QUEEN = "4k3/8/8/8/3Q4/8/8/4K3";
    // White is mated with all sixteen pieces on the board: every one of them is tried.
    public const string FOOLS_MATE = "rnb1kbnr/pppp1ppp/8/4p3/6Pq/5P2/PPPPP2P/RNBQKBNR";
    // Black to move, stalemated by queen and rook.
    public const string STALEMATE = "7k/8/6Q1/6R1/8/8/8/4K3";
    // White to move, stalemated with four blocked pawns.
    public const string BLOCKED = "k7/8/8/p1p1p1p1/P1P1P1P1/8/5q2/7K";
}

[MemoryDiagnoser]
[MedianColumn]
public class LegalMovesBenchmarks
{
    /// <summary>
    /// Each name must match an arm of the switch in Setup. "open d4" has no arm of its own and is
    /// served by the default, so a new name without an arm would measure the open queen under a
    /// wrong label.
    /// </summary>
    public static IEnumerable<string> Cases => ["start b1", "middlegame f3", "middlegame e1", "open d4"];

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = "start b1";

    private Board board = null!;
    private string square = "";
    private string castling = "";

    /// <summary>
    /// The deconstruction fills the fields square and castling and a local fen, which is dropped
    /// once the board is built.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        (string fen, square, castling) = Case switch
        {
            "start b1" => (BenchPositions.START, "b1", "KQkq"),
            "middlegame f3" => (BenchPositions.MIDDLEGAME, "f3", "KQkq"),
            "middlegame e1" => (BenchPositions.MIDDLEGAME, "e1", "KQkq"),
            _ => (BenchPositions.OPEN_QUEEN, "d4", "-"),
        };
        board = BoardUtils.BoardFromFEN(fen);
    }

    [Benchmark]
    public IReadOnlyList<string> LegalMoves() => board.LegalMoves(square, PieceColor.White, castling, null);
}

[MemoryDiagnoser]
[MedianColumn]
public class HasAnyLegalMoveBenchmarks
{
    /// <summary>
    /// The first three positions leave the side to move without a legal move, so no early yes can
    /// shorten the work; "start" is the contrast, with twenty moves to find.
    /// </summary>
    public static IEnumerable<string> Cases => ["fools mate", "stalemate", "blocked", "start"];

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = "fools mate";

    private Board board = null!;
    private PieceColor color;

    [GlobalSetup]
    public void Setup()
    {
        (string fen, color) = Case switch
        {
            "fools mate" => (BenchPositions.FOOLS_MATE, PieceColor.White),
            "stalemate" => (BenchPositions.STALEMATE, PieceColor.Black),
            "blocked" => (BenchPositions.BLOCKED, PieceColor.White),
            _ => (BenchPositions.START, PieceColor.White),
        };
        board = BoardUtils.BoardFromFEN(fen);
    }

    [Benchmark]
    public bool HasAnyLegalMove() => board.HasAnyLegalMove(color, "-", null);
}

[MemoryDiagnoser]
[MedianColumn]
public class IsLegalMoveBenchmarks
{
    /// <summary>
    /// Covers a quiet pawn move, a rook refused because its own pawn on a2 is in the way, a knight
    /// taking the pawn on f7, and castling over the empty f1 and g1.
    /// </summary>
    public static IEnumerable<string> Cases => ["start e2e4", "start a1a3 refused", "middlegame e5f7 capture", "middlegame e1g1 castling"];

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = "start e2e4";

    private Board board = null!;
    private string from = "", to = "";

    [GlobalSetup]
    public void Setup()
    {
        string fen;
        (fen, from, to) = Case switch
        {
            "start e2e4" => (BenchPositions.START, "e2", "e4"),
            "start a1a3 refused" => (BenchPositions.START, "a1", "a3"),
            "middlegame e5f7 capture" => (BenchPositions.MIDDLEGAME, "e5", "f7"),
            _ => (BenchPositions.MIDDLEGAME, "e1", "g1"),
        };
        board = BoardUtils.BoardFromFEN(fen);
    }

    [Benchmark]
    public MovementResult IsLegalMove() => board.IsLegalMove(from, to, PieceColor.White, "KQkq", null);
}

[MemoryDiagnoser]
[MedianColumn]
public class PositionFENBenchmarks
{
    public static IEnumerable<string> Cases => ["start", "middlegame", "open"];

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = "start";

    private Board board = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = BoardUtils.BoardFromFEN(Case switch
        {
            "start" => BenchPositions.START,
            "middlegame" => BenchPositions.MIDDLEGAME,
            _ => BenchPositions.OPEN_QUEEN,
        });
    }

    [Benchmark]
    public string PositionFEN() => board.PositionFEN();
}

// The movement rules alone: must not allocate.
[MemoryDiagnoser]
[MedianColumn]
public class MovementRuleBenchmarks
{
    /// <summary>
    /// The pieces are made once with the class, so their allocation does not count against the rule
    /// calls.
    /// </summary>
    private readonly Piece pawn = new Pawn(PieceColor.Black);
    private readonly Piece queen = new Queen(PieceColor.White);
    private readonly Piece knight = new Knight(PieceColor.White);

    [Benchmark]
    public int AllTargetsOfThreePieces()
    {
        // The sum is returned so that the calls have a used result and cannot be optimised away.
        int accepted = 0;
        for (int row = 0; row < 8; row++)
        {
            for (int column = 0; column < 8; column++)
            {
                // The pawn stands on 6, 3 and the other two on 3, 3, and all 64 squares are tried
                // as targets, their own included: 192 calls in all. The pawn's flag is true on
                // even columns, so 32 of its calls get each value.
                accepted += pawn.IsValidMovement(column % 2 == 0, 6, 3, row, column) ? 1 : 0;
                accepted += queen.IsValidMovement(false, 3, 3, row, column) ? 1 : 0;
                accepted += knight.IsValidMovement(true, 3, 3, row, column) ? 1 : 0;
            }
        }
        return accepted;
    }
}
