using Chess.Core.Model;
using Data;

/// <summary>
/// Everything that makes one computer level: the options a match sends before its first move and
/// the search command of every move. The game, its tests and the ladder benchmark all take the
/// levels from here; the ladder (bench --ladder) measures them against each other.
/// </summary>
/// <param name="Elo">UCI_Elo, with UCI_LimitStrength on.</param>
/// <param name="MoveTime">The search's time limit in milliseconds.</param>
/// <param name="MeasuredElo">
/// The level's strength as the ladder measured it, on the Elo scale the engine uses at its weakest
/// setting (Good, 1350): what a player's rating is estimated against.
/// </param>
/// <param name="OfferedShare">
/// The share of the legal moves the engine may choose from (searchmoves), drawn anew for every
/// move; 1 offers them all. Below the engine's weakest Elo this is the game's own weakening: now and
/// then the move that saves a piece is not among those offered.
/// </param>
public sealed record ComputerLevel(ComputerStrength Strength, int Elo, int MoveTime, int MeasuredElo, double OfferedShare = 1)
{
    /// <summary>The engine's UCI_Elo range; a value outside it would be ignored by the engine.</summary>
    public const int ENGINE_MIN_ELO = 1350;
    public const int ENGINE_MAX_ELO = 2850;

    // Tuned by the ladder so that each level scores 70 to 85 % against the one below it; the measured
    // strengths chain the Elo differences of 600 games per pair (each about ± 30).
    private static readonly IReadOnlyDictionary<ComputerStrength, ComputerLevel> levels = new[]
    {
        new ComputerLevel(ComputerStrength.Normal, ENGINE_MIN_ELO, 1, MeasuredElo: 1151, OfferedShare: 0.8),
        new ComputerLevel(ComputerStrength.Good, 1350, 5, MeasuredElo: 1350),
        new ComputerLevel(ComputerStrength.Hard, 1750, 100, MeasuredElo: 1576),
        new ComputerLevel(ComputerStrength.Expert, 1800, 500, MeasuredElo: 1802),
        new ComputerLevel(ComputerStrength.Master, 1900, 2000, MeasuredElo: 2078),
        new ComputerLevel(ComputerStrength.Grandmaster, 2000, 3000, MeasuredElo: 2349),
    }.ToDictionary(level => level.Strength);

    public static IReadOnlyList<ComputerLevel> All { get; } = levels.Values.OrderBy(level => level.Strength).ToArray();

    /// <summary>The level of a strength; a value outside the enumeration plays as Normal.</summary>
    public static ComputerLevel Of(ComputerStrength strength) =>
        levels.TryGetValue(strength, out var level) ? level : levels[ComputerStrength.Normal];

    /// <summary>
    /// The depth at which the engine, limited to this Elo, fixes its move: it turns the Elo into a
    /// skill of ((Elo - 1346.6) / 143.4)^(1 / 0.806) and picks at depth 1 + skill. A deeper search
    /// would change nothing and only keep the player waiting.
    /// </summary>
    public int Depth => 1 + (int)Math.Clamp(Math.Pow(Math.Max(0, Elo - 1346.6) / 143.4, 1 / 0.806), 0, 19);

    /// <summary>
    /// The options sent at the start of a match, in order. Every level sends every option any level
    /// uses, so nothing of the match before stays in the engine.
    /// </summary>
    public IReadOnlyList<string> StrengthCommands() =>
    [
        UCICommandBuilder.LimitStrength(true),
        UCICommandBuilder.EloValue(Elo),
    ];

    /// <summary>The search for one move in the position fen.</summary>
    public string SearchCommand(string fen, Random random)
    {
        var search = UCICommandBuilder.go(Depth, MoveTime);
        return OfferedShare >= 1 ? search : UCICommandBuilder.SearchMoves(search, OfferedMoves(fen, random));
    }

    /// <summary>A random OfferedShare of the legal moves, at least one; none (no restriction) when the FEN cannot be read.</summary>
    public IReadOnlyList<string> OfferedMoves(string fen, Random random)
    {
        if (!GameRecord.TryFromFen(fen, out var record, out _))
        {
            return [];
        }
        var legal = record.LegalMoves();
        var count = Math.Max(1, (int)Math.Round(legal.Count * OfferedShare));
        return legal.OrderBy(_ => random.Next()).Take(count).ToArray();
    }

    /// <summary>
    /// How many half-moves from the game's start the level takes from the opening book (a move the
    /// book has for the position; else it searches): more for a stronger level, none at Grandmaster,
    /// which finds its own moves.
    /// </summary>
    public int BookPlies => Strength switch
    {
        ComputerStrength.Normal => 4,
        ComputerStrength.Good => 6,
        ComputerStrength.Hard => 8,
        ComputerStrength.Expert => 10,
        ComputerStrength.Master => 12,
        _ => 0,
    };

    public override string ToString() => Strength.ToString();
}
