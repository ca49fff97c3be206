using Data;

// The match settings: the menu fills them before the game scene opens, the game scene reads them.
public class GameData
{
    public PlayerType WhitePlayer = PlayerType.Human;
    public PlayerType BlackPlayer = PlayerType.Computer;
    public ComputerStrength ComputerStrength = ComputerStrength.Normal;

    // The computer's rating when the player chose one (custom, or matching their own) instead of a level.
    public int? OpponentRating;

    // Each side's clock in seconds; -1 means no limit.
    public int TimeLimitSeconds = 1200;
    // Added to a side's clock at each of its moves, and the wait of each turn before its clock runs.
    public int IncrementSeconds;
    public int DelaySeconds;

    public TimeControl TimeControl
    {
        get => new(TimeLimitSeconds, TimeLimitSeconds > 0 ? IncrementSeconds : 0, TimeLimitSeconds > 0 ? DelaySeconds : 0);
        set => (TimeLimitSeconds, IncrementSeconds, DelaySeconds) = (value.Limited ? value.BaseSeconds : -1, value.IncrementSeconds, value.DelaySeconds);
    }

    public void SetTimeLimit(int option)
    {
        TimeControl = new TimeControl(GameUtils.SettingValueOfTimeLimit(option));
    }

    public void SetComputerLevel(int option)
    {
        ComputerStrength = GameUtils.SettingValueOfAILevel(option);
    }
}
