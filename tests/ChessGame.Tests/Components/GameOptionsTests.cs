using Data;

namespace ChessGame.Tests.Components;

public class GameOptionsTests
{
    [Fact]
    public void No_arguments_give_the_match_settings_defaults()
    {
        var options = GameOptions.Parse(Array.Empty<string>(), out var error)!;
        Assert.Null(error);
        Assert.Equal(PlayerType.Human, options.GameData.WhitePlayer);
        Assert.Equal(PlayerType.Computer, options.GameData.BlackPlayer);
        Assert.Equal(ComputerStrength.Normal, options.GameData.ComputerStrength);
        Assert.Equal(1200, options.GameData.TimeLimitSeconds);
    }

    [Theory]
    [InlineData("--opponent human --level 5 --time 3", PlayerType.Human, ComputerStrength.Grandmaster, 600)]
    [InlineData("--time 0", PlayerType.Computer, ComputerStrength.Normal, -1)]
    [InlineData("--time 1 --level 2", PlayerType.Computer, ComputerStrength.Hard, 1800)]
    public void Options_set_the_match(string args, PlayerType black, ComputerStrength strength, int seconds)
    {
        var options = GameOptions.Parse(args.Split(' '), out var error)!;
        Assert.Null(error);
        Assert.Equal(black, options.GameData.BlackPlayer);
        Assert.Equal(strength, options.GameData.ComputerStrength);
        Assert.Equal(seconds, options.GameData.TimeLimitSeconds);
    }

    [Theory]
    [InlineData("--level 6")]
    [InlineData("--level -1")]
    [InlineData("--time x")]
    [InlineData("--opponent robot")]
    [InlineData("--engine")]
    [InlineData("--frobnicate")]
    public void A_bad_argument_is_reported_not_guessed(string args)
    {
        Assert.Null(GameOptions.Parse(args.Split(' '), out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Paths_and_switches_are_kept()
    {
        var options = GameOptions.Parse(new[] { "--engine", "/opt/sf", "--data-dir", "/tmp/x y", "--lang", "de", "--dev" }, out _)!;
        Assert.Equal("/opt/sf", options.EnginePath);
        Assert.Equal("/tmp/x y", options.DataDir);
        Assert.Equal("de", options.Language);
        Assert.True(options.Dev);
    }
}
