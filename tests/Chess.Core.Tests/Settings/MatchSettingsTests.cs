/*
 * Pins how numeric options from the settings become time limits, strengths, skill levels and Elo
 * values, along with the clock text and the enum names and numbers. The option tests check each
 * mapping twice, through GameUtils and through the GameData setter, so that the two cannot drift
 * apart. Numbers outside the known options have a fixed result too.
 */
using Data;

namespace Chess.Core.Tests.Settings;

public class MatchSettingsTests
{
    /// <summary>
    /// Options 1 to 3 carry a limit; 0 and the out-of-range numbers give -1, which
    /// FormatMinutesSecond shows as "--:--".
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, -1)]
    [InlineData(1, 1800)]
    [InlineData(2, 1200)]
    [InlineData(3, 600)]
    [InlineData(4, -1)]
    [InlineData(int.MaxValue, -1)]
    public void TimeLimitOptionMapsToSeconds(int option, int seconds)
    {
        Assert.Equal(seconds, GameUtils.SettingValueOfTimeLimit(option));

        var data = new GameData();
        data.SetTimeLimit(option);
        Assert.Equal(seconds, data.TimeLimitSeconds);
    }

    /// <summary>
    /// An unknown option falls back to Good, not to Normal, which is option 0 and the default of a
    /// new GameData.
    /// </summary>
    [Theory]
    [InlineData(0, ComputerStrength.Normal)]
    [InlineData(1, ComputerStrength.Good)]
    [InlineData(2, ComputerStrength.Hard)]
    [InlineData(3, ComputerStrength.Expert)]
    [InlineData(4, ComputerStrength.Master)]
    [InlineData(5, ComputerStrength.Grandmaster)]
    [InlineData(6, ComputerStrength.Good)]
    [InlineData(-1, ComputerStrength.Good)]
    public void AILevelOptionMapsToStrength(int option, ComputerStrength strength)
    {
        Assert.Equal(strength, GameUtils.SettingValueOfAILevel(option));

        var data = new GameData();
        data.SetComputerLevel(option);
        Assert.Equal(strength, data.ComputerStrength);
    }

    /// <summary>
    /// Takes plain ints so that undefined enum values can be cast and passed in. Unlike an unknown
    /// option, an undefined strength such as 9 or -3 gets the figures of Normal: -20 and 100.
    /// </summary>
    [Theory]
    [InlineData(0, -20, 100)]
    [InlineData(1, -5, 1350)]
    [InlineData(2, 0, 1550)]
    [InlineData(3, 10, 1750)]
    [InlineData(4, 15, 2050)]
    [InlineData(5, 20, 2850)]
    [InlineData(9, -20, 100)]
    [InlineData(-3, -20, 100)]
    public void StrengthMapsToSkillLevelAndElo(int strength, int skill, int elo)
    {
        Assert.Equal(skill, GameUtils.ConvertToSkillLevel((ComputerStrength)strength));
        Assert.Equal(elo, GameUtils.ConvertToEloValue((ComputerStrength)strength));
    }

    [Fact]
    public void NewGameDataHoldsDefaults()
    {
        var data = new GameData();
        Assert.Equal(PlayerType.Human, data.WhitePlayer);
        Assert.Equal(PlayerType.Computer, data.BlackPlayer);
        Assert.Equal(ComputerStrength.Normal, data.ComputerStrength);
        // The same 1200 seconds that time limit option 2 gives.
        Assert.Equal(1200, data.TimeLimitSeconds);
    }

    /// <summary>
    /// Fractions are cut off, not rounded (59.999 gives 00:59), and whole hours are dropped: 3661
    /// seconds is 1 h 1 min 1 s and reads 01:01. Negative values and NaN give dashes, but positive
    /// infinity gives 00:00.
    /// </summary>
    [Theory]
    [InlineData(-1, "--:--")]
    [InlineData(-0.01, "--:--")]
    [InlineData(double.NaN, "--:--")]
    [InlineData(0, "00:00")]
    [InlineData(0.99, "00:00")]
    [InlineData(59.999, "00:59")]
    [InlineData(65, "01:05")]
    [InlineData(599, "09:59")]
    [InlineData(1200, "20:00")]
    [InlineData(1800, "30:00")]
    [InlineData(3661, "01:01")]
    [InlineData(double.PositiveInfinity, "00:00")]
    public void FormatsMinutesAndSeconds(double seconds, string text)
    {
        Assert.Equal(text, GameUtils.FormatMinutesSecond(seconds));
    }

    [Fact]
    public void EnumerationNamesAndNumbersAreFixed()
    {
        // Analytics writes these names verbatim and preferences store the numbers.
        Assert.Equal(
            ["Checkmate", "TimeOver", "Stalemate", "InsufficientMaterial", "Rule75Move", "ThreefoldRepetition", "TimeOverDraw", "Resignation"],
            Enum.GetNames<EndGameType>());
        // GetNames lists members in order of value, so reordering fails here as renaming does; the
        // numbers themselves are checked below.
        Assert.Equal(
            ["Normal", "Good", "Hard", "Expert", "Master", "Grandmaster"],
            Enum.GetNames<ComputerStrength>());
        Assert.Equal([0, 1, 2, 3, 4, 5], Enum.GetValues<ComputerStrength>().Select(v => (int)v));
        Assert.Equal(1, (int)PlayerType.Computer);
    }
}
