/*
 * Exercises the GameOptions.Parse overload that is told by a bool whether this is a development
 * build, instead of finding --dev among the arguments. Good input must give options and a null
 * error, bad input null and a message. The last test follows a FEN on through SceneSetup into the
 * separate start values of a match.
 */
using Data;

namespace ChessGame.Tests.Components;

public class GameOptionsTests
{
    [Fact]
    public void No_arguments_give_the_match_settings_defaults()
    {
        var options = GameOptions.Parse(Array.Empty<string>(), false, out var error)!;
        Assert.Null(error);
        Assert.Equal(PlayerType.Human, options.GameData.WhitePlayer);
        Assert.Equal(PlayerType.Computer, options.GameData.BlackPlayer);
        Assert.Equal(ComputerStrength.Normal, options.GameData.ComputerStrength);
        Assert.Equal(1200, options.GameData.TimeLimitSeconds);
    }

    /// <summary>
    /// The number after --time is a choice, not a duration: 3 becomes 600 seconds, 1 becomes 1800,
    /// and 0 becomes -1 for no limit.
    /// </summary>
    [Theory]
    [InlineData("--opponent human --level 5 --time 3", PlayerType.Human, ComputerStrength.Grandmaster, 600)]
    [InlineData("--time 0", PlayerType.Computer, ComputerStrength.Normal, -1)]
    [InlineData("--time 1 --level 2", PlayerType.Computer, ComputerStrength.Hard, 1800)]
    public void Options_set_the_match(string args, PlayerType black, ComputerStrength strength, int seconds)
    {
        var options = GameOptions.Parse(args.Split(' '), false, out var error)!;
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
        Assert.Null(GameOptions.Parse(args.Split(' '), false, out var error));
        // Asks for some message without fixing its wording, so rewording an error does not break
        // this test.
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void The_engine_path_is_kept_and_a_start_position_needs_a_development_build()
    {
        var options = GameOptions.Parse(new[] { "--engine", "/opt/sf" }, false, out _)!;
        Assert.Equal("/opt/sf", options.EnginePath);

        var fen = "7k/8/6K1/8/8/8/8/R7 w - - 74 1";
        Assert.Null(GameOptions.Parse(new[] { "--position", fen }, false, out var refused));
        Assert.Contains("--dev", refused);
        // Passing true gets past the development check, so the "--position: " prefix shows that
        // the FEN was what failed.
        Assert.Null(GameOptions.Parse(new[] { "--position", "9/8 w" }, true, out var malformed));
        Assert.StartsWith("--position: ", malformed);

        var setup = GameOptions.Parse(new[] { "--position", fen }, true, out _)!.SceneSetup();
        Assert.Equal("-", setup.TestStartCastling);
        Assert.Equal(74, setup.TestStartHalfmoveClock);
        // TestStartPosition is a delegate that builds the board, and PositionFEN writes the
        // placement field alone; castling and the halfmove clock are therefore checked separately
        // above.
        Assert.Equal("7k/8/6K1/8/8/8/8/R7", setup.TestStartPosition!().PositionFEN());
    }
}
