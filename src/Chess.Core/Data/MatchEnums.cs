namespace Data;

// The value names double as texts: analytics writes them verbatim.

public enum PlayerType
{
    Human = 0,
    Computer = 1,
}

public enum ComputerStrength
{
    Normal = 0,
    Good = 1,
    Hard = 2,
    Expert = 3,
    Master = 4,
    Grandmaster = 5,
}

// Checkmate, TimeOver and Resignation have a winner; the rest are draws. TimeOverDraw is a flag fall against
// a side that cannot mate (a lone king, or king with one bishop, one knight or two knights).
public enum EndGameType
{
    Checkmate = 0,
    TimeOver = 1,
    Stalemate = 2,
    InsufficientMaterial = 3,
    Rule75Move = 4,
    ThreefoldRepetition = 5,
    TimeOverDraw = 6,
    /// <summary>A player gave up; the side passed with it is the one who resigned.</summary>
    Resignation = 7,
}

public static class EndGameTypes
{
    /// <summary>True when the game has a winner: the other side than the one passed with the end.</summary>
    public static bool HasWinner(this EndGameType type) =>
        type is EndGameType.Checkmate or EndGameType.TimeOver or EndGameType.Resignation;
}
