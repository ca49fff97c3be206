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

    public void SetTimeLimit(int option)
    {
        TimeLimitSeconds = GameUtils.SettingValueOfTimeLimit(option);
    }

    public void SetComputerLevel(int option)
    {
        ComputerStrength = GameUtils.SettingValueOfAILevel(option);
    }
}
