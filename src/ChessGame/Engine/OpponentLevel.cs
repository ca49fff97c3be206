/// <summary>The computer's level in a match: the rating the player chose, else the level of the settings.</summary>
public static class OpponentLevel
{
    public static ComputerLevel Of(GameData data) => Of(data.ComputerStrength, data.OpponentRating);

    public static ComputerLevel Of(Data.ComputerStrength strength, int? rating) =>
        rating is { } chosen ? ComputerLevel.ForRating(chosen) : ComputerLevel.Of(strength);

    /// <summary>What the player sees of the level: its name as the settings list shows it, or the rating chosen.</summary>
    public static string DisplayName(ComputerLevel level) =>
        level.CustomRating is { } rating
            ? rating.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : Platform.Localization.GetText(SettingsManager.AI_LEVEL_TERMS[(int)level.Strength]);
}
