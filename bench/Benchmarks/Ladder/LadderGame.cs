using Chess.Core.Model;

namespace Benchmarks.Ladder;

/// <summary>
/// How one ladder game went; <see cref="WhiteScore"/> is 1, 0.5 or 0. The blunders are the moves the
/// referee marks as the game's analysis would, those that gave a piece for nothing counted apart, and
/// a won position thrown away is one a side stood 5 pawns ahead in and did not win (none counted
/// without a referee). <see cref="DecidedWhiteScore"/> is the result the referee's score would have
/// given as a reference's own decides its games (null: never so decided, the game's end stands).
/// </summary>
public sealed record LadderGameResult(
    string White, string Black, int Opening, double WhiteScore, string End, int Plies,
    double WhiteMillis, int WhiteMoves, double BlackMillis, int BlackMoves, int WhiteBlunders = 0, int BlackBlunders = 0,
    int WhiteForNothing = 0, int BlackForNothing = 0, bool WhiteThrewWin = false, bool BlackThrewWin = false,
    double? DecidedWhiteScore = null, IReadOnlyList<string>? Gifts = null);

/// <summary>
/// One game between two players from a fixed opening, moves kept in the rules core's game record and
/// confirmed by each engine as in a match; the record's own rules end the game. A player whose own
/// score can be trusted (a reference) ends it earlier by resigning a lost position or claiming a won
/// one, as engine matches are adjudicated, and a game too long for any result is a draw.
/// </summary>
public sealed class LadderGame : IDisposable
{
    // A reference's score beyond this many centipawns, on this many of its moves in a row, decides the game.
    public const int DECIDED_CENTIPAWNS = 800;
    public const int DECIDED_MOVES = 4;
    public const int MAX_PLIES = 400;

    private readonly ILadderPlayer white;
    private readonly ILadderPlayer black;
    private readonly Random random;
    private readonly LadderReferee? referee;

    public LadderGame(ILadderPlayer white, ILadderPlayer black, int seed, bool refereed = false)
    {
        this.white = white;
        this.black = black;
        random = new Random(seed);
        referee = refereed ? new LadderReferee() : null;
    }

    public LadderGameResult Play(int opening)
    {
        var record = GameRecord.NewGame();
        var fen = record.Fen;
        white.NewGame(fen);
        black.NewGame(fen);
        foreach (var move in LadderOpenings.Lines[opening].Split(' '))
        {
            fen = Apply(record, fen, move);
        }
        referee?.Judge(fen, PieceColor.White);
        var decided = new Dictionary<PieceColor, int> { [PieceColor.White] = 0, [PieceColor.Black] = 0 };
        // The same rule on the referee's score, kept apart: where two levels' game would have ended
        // had either judged its position as a reference does.
        var refereeDecided = new Dictionary<PieceColor, int> { [PieceColor.White] = 0, [PieceColor.Black] = 0 };
        double? decidedByReferee = null;
        while (true)
        {
            var end = record.Ending()?.ToString();
            var whiteScore = end is null ? 0.5 : WhiteScore(record);
            if (end is null && Adjudicated(decided) is { } claim)
            {
                (end, whiteScore) = claim;
            }
            else if (end is null && record.Moves.Count >= MAX_PLIES)
            {
                end = "MaxPlies";
            }
            if (end is not null)
            {
                return new LadderGameResult(white.Name, black.Name, opening, whiteScore, end, record.Moves.Count,
                    white.Millis, white.Moves, black.Millis, black.Moves,
                    referee?.Blunders(PieceColor.White) ?? 0, referee?.Blunders(PieceColor.Black) ?? 0,
                    referee?.ForNothing(PieceColor.White) ?? 0, referee?.ForNothing(PieceColor.Black) ?? 0,
                    referee?.WasWon(PieceColor.White) == true && whiteScore < 1, referee?.WasWon(PieceColor.Black) == true && whiteScore > 0,
                    referee is null ? null : decidedByReferee ?? whiteScore, referee?.Gifts.ToArray());
            }
            var side = record.SideToMove;
            var mover = side == PieceColor.White ? white : black;
            var move = mover.Search(record, random);
            fen = Apply(record, fen, move);
            decided[side] = Run(decided[side], mover.LastScore);
            if (!record.IsCheckmate)
            {
                referee?.Judge(fen, side, move);
            }
            if (referee is not null && decidedByReferee is null)
            {
                refereeDecided[side] = Run(refereeDecided[side], record.IsCheckmate ? 100_000 : referee.LastScoreFor(side));
                decidedByReferee = Adjudicated(refereeDecided)?.WhiteScore;
            }
        }
    }

    // The run of decisive scores of one sign a new score extends, or ends.
    private static int Run(int run, int? score) => score switch
    {
        >= DECIDED_CENTIPAWNS => Math.Max(run, 0) + 1,
        <= -DECIDED_CENTIPAWNS => Math.Min(run, 0) - 1,
        _ => 0,
    };

    // A run of DECIDED_MOVES scores of one sign, counted with that sign, decides for or against its side.
    private static (string End, double WhiteScore)? Adjudicated(Dictionary<PieceColor, int> decided)
    {
        foreach (var (side, run) in decided)
        {
            if (Math.Abs(run) >= DECIDED_MOVES)
            {
                var sideWins = run > 0;
                return (sideWins ? side + "Claims" : side + "Resigns", sideWins == (side == PieceColor.White) ? 1 : 0);
            }
        }
        return null;
    }

    // The record is the game's truth; each engine confirms it, as in a match.
    private string Apply(GameRecord record, string fen, string move)
    {
        var attempt = record.Apply(move);
        if (!attempt.IsLegal)
        {
            throw new InvalidOperationException("Illegal move " + move + " in " + fen + ": " + attempt.Refusal);
        }
        foreach (var player in new[] { white, black })
        {
            if (player.Confirm(fen, move) is { } reply && reply != record.Fen)
            {
                throw new InvalidOperationException(player.Name + "'s position " + reply + " is not the record's " + record.Fen);
            }
        }
        return record.Fen;
    }

    // Only a checkmate has a winner here: no clock runs.
    private static double WhiteScore(GameRecord record) =>
        record.IsCheckmate ? (record.SideToMove == PieceColor.White ? 0 : 1) : 0.5;

    public void Dispose()
    {
        white.Dispose();
        black.Dispose();
        referee?.Dispose();
    }
}
