using System.Globalization;
using Data;

namespace Benchmarks.Ladder;

/// <summary>One side of a ladder game: a computer level as a match plays it, or a reference engine.</summary>
public interface ILadderPlayer : IDisposable
{
    /// <summary>The name the tables use: a level ("Hard") or a reference ("Elo 1600").</summary>
    string Name { get; }

    /// <summary>The player's own score of the position after its last move, in centipawns from its side; null when it has none to trust.</summary>
    int? LastScore { get; }

    double Millis { get; }

    int Moves { get; }

    void NewGame(string fen);

    /// <summary>
    /// A move the rules core has already applied (either side's): the player's own position after it,
    /// or null when it keeps none.
    /// </summary>
    string? Confirm(string fenBefore, string move);

    /// <summary>The player's move in the record's position.</summary>
    string Search(Chess.Core.Model.GameRecord record, Random random);
}

/// <summary>
/// The players a worker process can be told to build, by name: a level ("Hard"), a custom rating
/// ("Custom1650"), settings being tried ("Try:1350:0.5:400000", UCI_Elo, offered share and nodes) or
/// a reference ("Elo1600"), which plays at the node count the run gives it.
/// </summary>
public static class LadderPlayers
{
    public const string REFERENCE_PREFIX = "Elo";
    public const string CUSTOM_PREFIX = "Custom";
    public const string TRIAL_PREFIX = "Try:";

    public static string Reference(int elo) => REFERENCE_PREFIX + elo.ToString(CultureInfo.InvariantCulture);

    public static bool IsReference(string name) => ReferenceElo(name) is not null;

    public static int? ReferenceElo(string name) =>
        name.StartsWith(REFERENCE_PREFIX, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(REFERENCE_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var elo)
            ? elo
            : null;

    /// <summary>The level a name stands for, or null for a reference.</summary>
    public static ComputerLevel? LevelOf(string name)
    {
        if (name.StartsWith(CUSTOM_PREFIX, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(CUSTOM_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var rating))
        {
            return ComputerLevel.ForRating(rating);
        }
        if (name.StartsWith(TRIAL_PREFIX, StringComparison.Ordinal))
        {
            var parts = name[TRIAL_PREFIX.Length..].Split(':');
            var elo = int.Parse(parts[0], CultureInfo.InvariantCulture);
            return new ComputerLevel(ComputerStrength.Normal, elo, elo, double.Parse(parts[1], CultureInfo.InvariantCulture),
                Nodes: long.Parse(parts[2], CultureInfo.InvariantCulture));
        }
        return Enum.TryParse<ComputerStrength>(name, ignoreCase: true, out var strength) && Enum.IsDefined(strength)
            ? ComputerLevel.Of(strength)
            : null;
    }

    public static ILadderPlayer Create(string name, long referenceNodes, Chess.Stockfish.Glue.Process.EngineStart? engine = null, LevelBook? book = null)
    {
        if (ReferenceElo(name) is { } elo)
        {
            return new ReferencePlayer(name, elo, referenceNodes);
        }
        var level = LevelOf(name) ?? throw new ArgumentException("Not a level or reference: " + name, nameof(name));
        return new LevelPlayer(name, level, engine, book);
    }
}
