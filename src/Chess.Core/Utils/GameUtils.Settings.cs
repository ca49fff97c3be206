using System.Globalization;
using Data;

// Mappings from the settings screen's list positions to match values, and the clock text.
public static partial class GameUtils
{
    public static int SettingValueOfTimeLimit(int option)
    {
        return option is >= 1 and <= 3 ? 2400 - 600 * option : -1;
    }

    public static ComputerStrength SettingValueOfAILevel(int option)
    {
        return option is >= 0 and <= 5 ? (ComputerStrength)option : ComputerStrength.Good;
    }

    public static int ConvertToSkillLevel(ComputerStrength strength)
    {
        return strength switch
        {
            ComputerStrength.Good => ChessConstants.SkillLevel_Good,
            ComputerStrength.Hard => ChessConstants.SkillLevel_Hard,
            ComputerStrength.Expert => ChessConstants.SkillLevel_Expert,
            ComputerStrength.Master => ChessConstants.SkillLevel_Master,
            ComputerStrength.Grandmaster => ChessConstants.SkillLevel_Grandmaster,
            _ => ChessConstants.SkillLevel_Normal,
        };
    }

    public static int ConvertToEloValue(ComputerStrength strength)
    {
        return strength switch
        {
            ComputerStrength.Good => ChessConstants.Elo_Good,
            ComputerStrength.Hard => ChessConstants.Elo_Hard,
            ComputerStrength.Expert => ChessConstants.Elo_Expert,
            ComputerStrength.Master => ChessConstants.Elo_Master,
            ComputerStrength.Grandmaster => ChessConstants.Elo_Grandmaster,
            _ => ChessConstants.Elo_Normal,
        };
    }

    // "mm:ss" of a duration below an hour (the hours part is dropped); negative means no limit.
    public static string FormatMinutesSecond(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            return "--:--";
        }
        // Whole seconds of the duration; anything past a day is clamped, the text shows only mm:ss anyway.
        long whole = (long)Math.Floor(Math.Min(seconds, 86400.0));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60 % 60, whole % 60);
    }
}
