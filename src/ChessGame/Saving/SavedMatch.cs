using System.Globalization;
using Chess.Core.Model;
using Data;
using Platform;

// A match in progress as the save keeps it: who plays which colour, the computer's level, the clocks,
// the game count that decides the colours of the next game, and the game itself (start and moves).
public sealed class SavedMatch
{
    public PlayerType WhitePlayer = PlayerType.Human;
    public PlayerType BlackPlayer = PlayerType.Computer;
    public ComputerStrength Level = ComputerStrength.Normal;

    // The computer's rating when the player chose one instead of a level.
    public int? OpponentRating;

    public ComputerLevel ComputerLevel => OpponentLevel.Of(Level, OpponentRating);

    // The engine the computer played with, as its command line (empty: Stockfish as found), and the name it gave.
    public string Engine = "";
    public string EngineName = OpponentEngine.DEFAULT_NAME;

    // Every engine that played the computer's side, each from the half-move it took over at, the one
    // named above last (a saved game continued when its engine was gone); empty when one engine played.
    public List<EnginePart> EngineParts = [];

    // The engine the game was saved with is gone and the current one plays on (EngineChoiceAsked: the
    // player chose so when asked).
    public bool EngineReplaced;
    public bool EngineChoiceAsked;

    // The engine whose evaluations and hints are in the record's comments; null when there are none.
    public string? Annotator;

    // Each side's limit and time left in seconds; -1 for no limit.
    public int TimeLimitSeconds = -1;
    public int WhiteSeconds = -1;
    public int BlackSeconds = -1;
    // The clock's increment per move and delay per turn, in seconds.
    public int IncrementSeconds;
    public int DelaySeconds;

    public TimeControl TimeControl => new(TimeLimitSeconds, IncrementSeconds, DelaySeconds);

    // The clock that was running when the match was saved, or none.
    public PieceColor? RunningClock;

    // Games started in the match so far, this one included.
    public int GameCount = 1;

    // The game itself: its start, its moves with their clock times, its position now.
    public GameRecord Record = GameRecord.NewGame();

    // The day the game began, as PGN writes it.
    public string Date = MatchPgn.Today();

    /// <summary>The number of the move to play next, as the move list counts.</summary>
    public int MoveNumber => Record.FullmoveNumber;

    /// <summary>The engine parts once the current engine takes over from the saved one at a half-move.</summary>
    public List<EnginePart> PartsWith(string current, int fromPly)
    {
        var parts = EngineParts.Count > 0 ? EngineParts.ToList() : [new EnginePart(EngineName, 0)];
        if (parts[^1].Name != current) parts.Add(new EnginePart(current, fromPly));
        return parts.Count > 1 ? parts : [];
    }

    /// <summary>The menu's line under "Continue": the opponent and the move number.</summary>
    public string Describe()
    {
        var number = MoveNumber.ToString(System.Globalization.CultureInfo.CurrentCulture);
        return AgainstComputer
            ? string.Format(CultureInfo.InvariantCulture, Localization.GetText("continue_vs_computer"), OpponentLevel.DisplayName(ComputerLevel), number, EngineName)
            : string.Format(CultureInfo.InvariantCulture, Localization.GetText("continue_two_players"), number);
    }

    public bool AgainstComputer => WhitePlayer == PlayerType.Computer || BlackPlayer == PlayerType.Computer;

    /// <summary>The match settings the game scene starts from.</summary>
    public void FillSettings(GameData data)
    {
        data.WhitePlayer = WhitePlayer;
        data.BlackPlayer = BlackPlayer;
        data.ComputerStrength = Level;
        data.TimeControl = TimeControl;
        data.OpponentRating = OpponentRating;
    }
}

// The saved match the menu's "Continue" hands to the game scene, taken once when the scene starts.
public static class MatchResume
{
    private static readonly HostLocal<SavedMatch> requested = new();

    public static void Request(SavedMatch match) => requested.Value = match;

    public static SavedMatch? Take()
    {
        var match = requested.Value;
        requested.Value = null;
        return match;
    }
}

/// <summary>An engine that played the computer's side of a game from a half-move on (0: from the start).</summary>
public sealed record EnginePart(string Name, int FromPly);
