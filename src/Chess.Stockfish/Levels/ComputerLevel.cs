using Chess.Core.Model;
using Data;

/// <summary>
/// Everything that makes one computer level: the options a match sends before its first move and
/// the search command of every move. The game, its tests and the ladder benchmark all take the
/// levels from here; the ladder (bench --ladder --references) measures them against fixed references.
/// </summary>
/// <param name="Elo">UCI_Elo, with UCI_LimitStrength on.</param>
/// <param name="MeasuredElo">
/// The level's strength as the ladder measured it against the references, on the engine's own Elo
/// scale: what a player's rating is estimated against, and what a custom rating is mapped through.
/// </param>
/// <param name="OfferedShare">
/// The share of the legal moves the engine may choose from (searchmoves), drawn anew for every
/// move; 1 offers them all. Below the engine's weakest Elo this is the game's own weakening: now and
/// then the move that saves a piece, or the capture, is not among those offered; a move that gives a
/// piece away for nothing never is.
/// </param>
/// <param name="CustomRating">The rating a player chose, for a level made by <see cref="ForRating"/>; null for the six levels.</param>
/// <param name="Nodes">The nodes each search may visit.</param>
public sealed record ComputerLevel(ComputerStrength Strength, int Elo, int MeasuredElo, double OfferedShare = 1, int? CustomRating = null, long Nodes = ComputerLevel.NODES)
{
    /// <summary>The engine's UCI_Elo range; a value outside it would be ignored by the engine.</summary>
    public const int ENGINE_MIN_ELO = 1350;
    public const int ENGINE_MAX_ELO = 2850;

    /// <summary>
    /// The levels from Hard up search this many nodes, as the references do, and the two weakest an
    /// eighth of it (they fix their move at the first depths): a level's strength does not depend on
    /// the machine's speed or load, only its time does.
    /// </summary>
    public const long NODES = 400_000;
    public const long WEAK_NODES = 50_000;

    /// <summary>The most a search may take on a slow machine: it stays inside the shortest thinking pause.</summary>
    public const int MOVE_TIME = 1800;

    /// <summary>The ratings a player may choose, in steps of CUSTOM_STEP.</summary>
    public const int CUSTOM_MIN = 800;
    public const int CUSTOM_MAX = 2800;
    public const int CUSTOM_STEP = 50;

    // Measured against the references with the opening book on (bench --ladder --references, 3 January
    // 2027, 40 games a level, Grandmaster 108; README). Normal won 1 of 40 against the weakest reference
    // (UCI_Elo 1350); Grandmaster scored 65 % against UCI_Elo 2400. Head to head the steps come out
    // steeper than these ratings say: settings of one engine beat each other more surely.
    private static readonly IReadOnlyDictionary<ComputerStrength, ComputerLevel> levels = new[]
    {
        new ComputerLevel(ComputerStrength.Normal, ENGINE_MIN_ELO, MeasuredElo: 751, OfferedShare: 0.5, Nodes: WEAK_NODES),
        new ComputerLevel(ComputerStrength.Good, ENGINE_MIN_ELO, MeasuredElo: 1280, OfferedShare: 0.8, Nodes: WEAK_NODES),
        new ComputerLevel(ComputerStrength.Hard, 1550, MeasuredElo: 1614),
        new ComputerLevel(ComputerStrength.Expert, 1925, MeasuredElo: 2007),
        new ComputerLevel(ComputerStrength.Master, 2270, MeasuredElo: 2318),
        new ComputerLevel(ComputerStrength.Grandmaster, 2520, MeasuredElo: 2499),
    }.ToDictionary(level => level.Strength);

    // The strongest the engine plays at this search (UCI_Elo 2850, measured 2700): where custom ratings
    // end; one above it plays as this and is rated as this.
    private static readonly ComputerLevel strongest = new(ComputerStrength.Grandmaster, ENGINE_MAX_ELO, MeasuredElo: 2700);

    public static IReadOnlyList<ComputerLevel> All { get; } = levels.Values.OrderBy(level => level.Strength).ToArray();

    /// <summary>The level of a strength; a value outside the enumeration plays as Normal.</summary>
    public static ComputerLevel Of(ComputerStrength strength) =>
        levels.TryGetValue(strength, out var level) ? level : levels[ComputerStrength.Normal];

    /// <summary>
    /// An opponent of the given rating (clamped to CUSTOM_MIN..CUSTOM_MAX), its settings read off the
    /// measured levels: between two levels each setting lies as far along as the rating lies between
    /// their measured strengths (the nodes on a log scale). Its <see cref="Strength"/> is the nearest
    /// level; beyond the strongest setting measured, it plays as that and counts as its strength.
    /// </summary>
    public static ComputerLevel ForRating(int rating)
    {
        rating = Math.Clamp(rating, CUSTOM_MIN, CUSTOM_MAX);
        var points = All.Append(strongest).ToArray();
        var upper = Array.FindIndex(points, p => p.MeasuredElo >= rating);
        var (below, above) = upper switch
        {
            < 0 => (points[^2], points[^1]),
            0 => (points[0], points[1]),
            _ => (points[upper - 1], points[upper]),
        };
        var along = Math.Clamp((double)(rating - below.MeasuredElo) / (above.MeasuredElo - below.MeasuredElo), 0, 1);
        var nearest = All.MinBy(level => Math.Abs(level.MeasuredElo - rating))!;
        return new ComputerLevel(
            nearest.Strength,
            (int)Math.Round(below.Elo + along * (above.Elo - below.Elo)),
            Math.Min(rating, strongest.MeasuredElo),
            Math.Round(below.OfferedShare + along * (above.OfferedShare - below.OfferedShare), 3),
            rating,
            (long)Math.Round(Math.Exp(Math.Log(below.Nodes) + along * (Math.Log(above.Nodes) - Math.Log(below.Nodes))) / 1000) * 1000);
    }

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
        var search = UCICommandBuilder.GoNodes(Nodes, MOVE_TIME);
        return OfferedShare >= 1 ? search : UCICommandBuilder.SearchMoves(search, OfferedMoves(fen, random));
    }

    /// <summary>
    /// A random OfferedShare of the legal moves, at least one, never one that gives a piece away for
    /// nothing while nothing was attacked (<see cref="Giveaway"/>): a beginner misses captures and
    /// threats, but does not hand over material unasked. A side that leads by a decisive margin is
    /// offered every such move, so a won game is played out. None (no restriction) when the FEN cannot be read.
    /// </summary>
    public IReadOnlyList<string> OfferedMoves(string fen, Random random)
    {
        if (!PositionCheck.TryRead(fen, out var position, out _))
        {
            return [];
        }
        var sane = Giveaway.SaneMoves(position);
        if (Giveaway.MaterialLead(position, position.SideToMove) >= Giveaway.DECISIVE_LEAD)
        {
            return sane;
        }
        Span<ChessMove> legal = stackalloc ChessMove[Position.MAX_MOVES];
        var count = Math.Max(1, (int)Math.Round(position.LegalMoves(legal) * OfferedShare));
        return sane.OrderBy(_ => random.Next()).Take(count).ToArray();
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

    public override string ToString() => CustomRating is { } rating ? "Custom " + rating : Strength.ToString();
}
