using Chess.Core.Model;
using Xunit.Abstractions;

namespace Chess.Core.Tests.Oracle;

// Our board against Stockfish, a rules implementation nobody here wrote. Games are played by our
// board with seeded random legal moves; after every move the engine's FEN (castling rights, en
// passant square) drives the next question, as it does in the game.
public class StockfishOracleTests : IClassFixture<StockfishOracleTests.Engine>
{
    private const int TARGET_POSITIONS = 3000;
    private const int MAX_PLIES = 200;

    private static readonly string[] startFens =
    [
        FENUtils.StartPosFen(PieceColor.White),
        // Both sides castle-ready with pins and checks close at hand.
        "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1",
        // Pawns on both seventh ranks, kings in the open.
        "r3k3/1P4P1/8/2pP4/8/8/1p4p1/R3K3 w Qq c6 0 1",
        // Rooks and kings on one rank with pawns ready to pass.
        "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1",
    ];

    // Positions that random games reach rarely: pins on en passant, castling across attacked
    // squares, answers to check, the ends of the game.
    private static readonly string[] fixtures =
    [
        "4k3/8/8/K2pP2r/8/8/8/8 w - d6 0 1",
        "4k2b/8/8/3pP3/8/2K5/8/8 w - d6 0 1",
        "8/8/8/3pP3/2K5/8/8/k7 w - d6 0 1",
        "3R4/8/Q7/2k5/3Pp3/8/8/1R5K b - d3 0 1",
        "8/8/8/8/k2Pp2Q/8/8/4K3 b - d3 0 1",
        "4k3/8/8/2Ppp3/8/8/8/4K3 w - d6 0 1",
        "1r2k3/8/8/8/8/8/8/R3K2R w KQkq - 0 1",
        "2r1k3/8/8/8/8/8/8/R3K2R w KQ - 0 1",
        "4kr2/8/8/8/8/8/8/R3K2R w KQ - 0 1",
        "4k3/4r3/8/8/8/8/8/R3K2R w KQ - 0 1",
        "r3k2r/8/8/8/8/8/8/RN2K1NR b KQkq - 0 1",
        "r3k2r/8/8/8/8/8/6p1/R3K2R w KQkq - 0 1",
        "r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1",
        "4k3/8/8/8/8/8/8/r3K2R w K - 0 1",
        "7k/8/6Q1/6R1/8/8/8/4K3 b - - 0 1",
        "7k/6Q1/8/6R1/8/8/8/4K3 b - - 0 1",
        "rnb1kbnr/pppp1ppp/8/4p3/6Pq/5P2/PPPPP2P/RNBQKBNR w KQkq - 1 3",
        "4k3/8/8/8/8/5n2/8/4K2R w K - 0 1",
        "4k3/8/8/8/1b6/8/3N4/4K3 w - - 0 1",
        "3qk3/8/8/8/8/8/3R4/3K4 w - - 0 1",
        "4k3/8/8/8/8/8/4q3/4K3 w - - 0 1",
        "4k3/1P6/8/8/8/8/8/4K3 w - - 0 1",
        "n3k3/1P6/8/8/8/8/8/4K3 w - - 0 1",
        "8/8/8/8/8/8/8/K1k5 w - - 0 1",
        "8/8/8/8/8/2k5/8/KB6 w - - 0 1",
        "8/8/8/8/8/2k5/8/KNN5 b - - 0 1",
        "8/8/8/8/3n4/2k5/8/KB6 w - - 0 1",
    ];

    private readonly Engine engine;
    private readonly ITestOutputHelper output;

    public StockfishOracleTests(Engine engine, ITestOutputHelper output)
    {
        this.engine = engine;
        this.output = output;
    }

    [Fact]
    public void RandomGamesAgreeWithTheEngine()
    {
        var coverage = new Coverage();
        int game = 0;
        while (coverage.Positions < TARGET_POSITIONS)
        {
            PlayRandomGame(startFens[game % startFens.Length], seed: 1000 + game, coverage);
            game++;
        }
        output.WriteLine($"{game} games: {coverage}");

        // The seeds are fixed; these show the comparison met each feature in play.
        Assert.True(coverage.Castlings > 0, coverage.ToString());
        Assert.True(coverage.EnPassants > 0, coverage.ToString());
        Assert.True(coverage.Promotions > 0, coverage.ToString());
        Assert.True(coverage.Checks > 0, coverage.ToString());
        Assert.True(coverage.Pins > 0, coverage.ToString());
        Assert.True(coverage.Checkmates > 0, coverage.ToString());
        Assert.True(coverage.Stalemates > 0, coverage.ToString());
        Assert.True(coverage.InsufficientMaterial > 0, coverage.ToString());
    }

    [Fact]
    public void FixedPositionsAgreeWithTheEngine()
    {
        var coverage = new Coverage();
        foreach (var fen in fixtures)
        {
            var view = engine.Process.Look("position fen " + fen);
            var board = BoardUtils.BoardFromFEN(view.Fen);
            OracleJudge.Compare(board, view, coverage, $"fixture {fen}");
            JudgeMaterial(view, "position fen " + view.Fen, coverage, $"fixture {fen}");
        }
        output.WriteLine(coverage.ToString());
        Assert.True(coverage.EnPassantsRefusedForCheck >= 2, coverage.ToString());
        Assert.True(coverage.Checkmates >= 2 && coverage.Stalemates >= 1, coverage.ToString());
        Assert.True(coverage.InsufficientMaterial >= 3, coverage.ToString());
    }

    private void PlayRandomGame(string startFen, int seed, Coverage coverage)
    {
        var random = new Random(seed);
        var view = engine.Process.Look("position fen " + startFen);
        var board = BoardUtils.BoardFromFEN(view.Fen);
        var played = new List<string>();
        for (int ply = 0; ply < MAX_PLIES; ply++)
        {
            string context = $"seed {seed}, FEN {view.Fen}, after {startFen} moves {string.Join(' ', played)}";
            var legal = OracleJudge.Compare(board, view, coverage, context);
            if (legal.Count == 0 || JudgeMaterial(view, "position fen " + view.Fen, coverage, context)
                || FENUtils.HalfmoveClock(view.Fen) >= ChessConstants.RULE_75_MOVES)
            {
                return;
            }
            string move = PlayOne(board, view.Fen, Choose(board, view.Fen, legal, random), random);
            played.Add(move);
            view = engine.Process.Look($"position fen {view.Fen} moves {move}");
        }
    }

    // True when the game ends on material. Where one side is down to its king the engine's
    // classical evaluation must call it an exact draw.
    private bool JudgeMaterial(EngineView view, string positionCommand, Coverage coverage, string context)
    {
        if (!OracleJudge.IsInsufficient(view.Fen))
        {
            return false;
        }
        coverage.InsufficientMaterial++;
        if (OracleJudge.IsLoneKingEnding(view.Fen) && view.Checkers.Count == 0)
        {
            Assert.True(engine.Process.ClassicalEvaluation(positionCommand) == 0.0, $"engine does not see a dead draw, {context}");
        }
        return true;
    }

    // Mates and special moves are taken whenever they come up, checks and captures often, so
    // games reach their endings.
    private static string Choose(Board board, string fen, HashSet<string> legal, Random random)
    {
        var moves = legal.Order().ToList();
        var pieces = board.Squares();
        Piece? At(string square) => pieces[square[1] - '1', square[0] - 'a'];
        bool IsSpecial(string m) => At(m[..2]) is Pawn && (m[3] is '1' or '8' || (m[0] != m[2] && At(m[2..]) is null))
            || At(m[..2]) is King && Math.Abs(m[0] - m[2]) == 2;

        var opponent = GameUtils.GetOpponentColor(FENUtils.ActivePieceColor(fen));
        var checks = new List<string>();
        var mates = new List<string>();
        foreach (var move in moves)
        {
            var after = BoardUtils.BoardFromFEN(board.PositionFEN());
            PlayOne(after, fen, move, new Random(0));
            if (after.IsKingChecked(opponent))
            {
                checks.Add(move);
                if (!after.HasAnyLegalMove(opponent, "-", null))
                {
                    mates.Add(move);
                }
            }
        }
        var special = moves.Where(IsSpecial).ToList();
        var captures = moves.Where(m => At(m[2..]) is not null).ToList();
        foreach (var (choice, chance) in new[] { (mates, 0.9), (special, 0.7), (checks, 0.3), (captures, 0.4) })
        {
            if (choice.Count > 0 && random.NextDouble() < chance)
            {
                return choice[random.Next(choice.Count)];
            }
        }
        return moves[random.Next(moves.Count)];
    }

    // Plays the move the way the game does: validate, make, then promote. Returns the engine's move text.
    private static string PlayOne(Board board, string fen, string move, Random random)
    {
        string from = move[..2], to = move[2..];
        var color = FENUtils.ActivePieceColor(fen);
        var result = board.IsLegalMove(from, to, color, FENUtils.CastlingAvailability(fen), FENUtils.EnPassantSquare(fen));
        Assert.True(result.IsLegal, $"{move} became illegal in {fen}: {result.Description}");
        board.MakeMove(from, to, result);
        if (!board.IsPromotion(char.ToUpperInvariant(to[0]), to[1] - '0', color))
        {
            return move;
        }
        char letter = "qrbn"[random.Next(4)];
        char column = char.ToUpperInvariant(to[0]);
        int row = to[1] - '0';
        switch (letter)
        {
            case 'q': board.PromotePawn<Queen>(column, row, color); break;
            case 'r': board.PromotePawn<Rook>(column, row, color); break;
            case 'b': board.PromotePawn<Bishop>(column, row, color); break;
            default: board.PromotePawn<Knight>(column, row, color); break;
        }
        return move + letter;
    }

    // One engine process for the class.
    public sealed class Engine : IDisposable
    {
        public StockfishProcess Process { get; } = StockfishProcess.Start();

        public void Dispose() => Process.Dispose();
    }
}
