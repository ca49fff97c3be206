using Chess.Stockfish.Glue.Protocol;
using Data;

/// <summary>
/// The six levels for any engine, beside Stockfish's own table (<see cref="ComputerLevel"/>):
/// Stockfish plays that table; another engine with UCI_Elo plays the same Elo within its range, one
/// with a skill option a share of its skill range, and any other limited depth and time per level.
/// A level's strength is known only where the ladder measured it for that engine (by its name);
/// otherwise the game against it is unrated.
/// </summary>
public static class EngineLevels
{
    // Depth and move time (ms) per level for an engine whose strength cannot be set: the depth binds up
    // to Expert, the time from Master. Toga II honours neither nodes nor searchmoves, so only these two
    // part its levels; the ladder measured them apart (README).
    private static readonly (int Depth, int MoveTime)[] limits =
    [
        (1, 50), (3, 100), (6, 300), (9, 400), (0, 700), (0, 3000),
    ];

    // The ladder's measured strength of each level (Normal to Grandmaster) on the references' scale, by
    // the engine's name; Stockfish's are in its table. Toga II: 24 to 36 games a level against three
    // references (bench --ladder --references --engine /usr/games/toga2), each about ± 150.
    private static readonly Dictionary<string, int[]> measured = new(StringComparer.Ordinal)
    {
        ["Toga II 3.0"] = [1427, 1761, 1886, 2083, 2145, 2367],
    };

    /// <summary>Stockfish, or no engine known yet (the game's default is Stockfish).</summary>
    public static bool IsStockfish(EngineProfile? engine) =>
        engine is null || (engine.Name.StartsWith("Stockfish", StringComparison.Ordinal) && engine.Has("UCI_Elo"));

    /// <summary>How the engine's strength is set: "UCI_Elo", "Skill Level" or "depth and time".</summary>
    public static string Mechanism(EngineProfile? engine) =>
        IsStockfish(engine) || engine!.Has("UCI_Elo") ? "UCI_Elo" : engine.Has("Skill Level") ? "Skill Level" : "depth and time";

    public static IReadOnlyList<string> StrengthCommands(EngineProfile? engine, ComputerStrength strength) =>
        StrengthCommands(engine, ComputerLevel.Of(strength));

    /// <summary>The options a match sends before its first move; a custom rating plays its nearest level's place.</summary>
    public static IReadOnlyList<string> StrengthCommands(EngineProfile? engine, ComputerLevel level)
    {
        var strength = level.Strength;
        if (IsStockfish(engine))
        {
            return level.StrengthCommands();
        }
        if (engine!.Options.TryGetValue("UCI_Elo", out var elo))
        {
            return [UCICommandBuilder.LimitStrength(true), UCICommandBuilder.EloValue(Math.Clamp(level.Elo, elo.Min ?? level.Elo, elo.Max ?? level.Elo))];
        }
        if (engine.Options.TryGetValue("Skill Level", out var skill))
        {
            int low = skill.Min ?? 0, high = skill.Max ?? 20;
            return [UCICommandBuilder.SkillLevel(low + (high - low) * (int)strength / 5)];
        }
        return [];
    }

    public static string SearchCommand(EngineProfile? engine, ComputerStrength strength, string fen, Random random) =>
        SearchCommand(engine, ComputerLevel.Of(strength), fen, random);

    /// <summary>The search for one move in the position fen.</summary>
    public static string SearchCommand(EngineProfile? engine, ComputerLevel level, string fen, Random random)
    {
        if (IsStockfish(engine))
        {
            return level.SearchCommand(fen, random);
        }
        var (depth, moveTime) = limits[Math.Clamp((int)level.Strength, 0, limits.Length - 1)];
        if (engine!.Has("UCI_Elo") || engine.Has("Skill Level"))
        {
            return UCICommandBuilder.go((float)moveTime);
        }
        return depth > 0 ? UCICommandBuilder.go(depth, moveTime) : UCICommandBuilder.go((float)moveTime);
    }

    public static int? MeasuredElo(EngineProfile? engine, ComputerStrength strength) => MeasuredElo(engine, ComputerLevel.Of(strength));

    /// <summary>
    /// The level's measured strength against this engine, or null: not measured, the game is unrated. A
    /// custom rating is Stockfish's, read off its measured table; another engine has none.
    /// </summary>
    public static int? MeasuredElo(EngineProfile? engine, ComputerLevel level)
    {
        if (IsStockfish(engine))
        {
            return level.MeasuredElo;
        }
        return level.CustomRating is null && measured.TryGetValue(engine!.Name, out var table)
            ? table[Math.Clamp((int)level.Strength, 0, table.Length - 1)]
            : null;
    }
}
