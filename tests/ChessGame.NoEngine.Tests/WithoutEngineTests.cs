/*
 * Checks how the game behaves when no Stockfish can be found. The EngineNowhere fixture points the
 * glue at a missing path, and the collection shares that setting with the tests. Two-player games
 * must still run to mate or to a fallen flag, because the game record and the clocks do not need
 * an engine. A game against the computer must stay unstarted and show a notice that names the
 * wrong path.
 */
using Chess.Stockfish.Glue;
using ChessGame.Tests.Match;
using Data;
using Platform;

namespace ChessGame.NoEngine.Tests;

// The engine glue of this test process looks for Stockfish at a path where there is none.
public sealed class EngineNowhere
{
    public const string PATH = "/nowhere/stockfish";

    public EngineNowhere()
    {
        // xUnit creates a collection fixture once, before the first test of its collection, so the
        // path is set before any match is built.
        NativeGlue.Configure(new EngineGlueSettings { EnginePath = PATH });
    }
}

/// <summary>
/// The glue is configured through a static call, so this collection does not run in parallel with
/// others.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class NoEngineCollection : ICollectionFixture<EngineNowhere>
{
    public const string NAME = "no engine";
}

[Collection(NoEngineCollection.NAME)]
public class WithoutEngineTests
{
    [Fact]
    public void A_two_player_game_is_played_to_mate_on_the_game_record_alone()
    {
        using var run = MatchRun.TwoPlayers();
        Assert.NotEqual(EngineStatus.Running, StockfishNative.EngineStatus);
        // Each move is split into its from and to squares: "h5f7" plays h5 to f7, the mating
        // capture.
        foreach (var move in new[] { "e2e4", "e7e5", "f1c4", "b8c6", "d1h5", "g8f6", "h5f7" }) run.Play(move[..2], move[2..]);

        Assert.Equal(GameStateEnum.FINISHED, run.State);
        Assert.Equal(EndGameType.Checkmate, run.Manager.EndGameType);
        Assert.True(run.LogHas("End game: Checkmate of Black"));
        Assert.Equal(["e4", "e5", "Bc4", "Nc6", "Qh5", "Nf6", "Qxf7#"], run.Board.Record.Moves.Select(m => m.San));
        Assert.Equal("WhiteQueen", run.PieceName("f7"));
        Assert.False(run.Manager.GetComponent<EngineNotice>()!.IsShowing);
        // The missing engine may be reported, but an error that mentions neither StockfishNative
        // nor the path fails the test.
        Assert.DoesNotContain(run.Errors, e => !e.Message.Contains("StockfishNative", StringComparison.Ordinal)
            && !e.Message.Contains(EngineNowhere.PATH, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_players_without_an_engine_have_running_clocks_and_a_flag_that_falls()
    {
        using var run = MatchRun.TwoPlayers(timeLimit: 3);
        run.Play("e2", "e4");
        run.Game.RunSeconds(1.5);
        // White has moved, so Black's clock, at index 1, must have dropped below its 3 seconds.
        Assert.True(run.Manager.TimeCounters[1].GetTimeSeconds() < 3);

        run.Game.RunUntilOrFail(() => run.State == GameStateEnum.FINISHED, "Black's flag", TimeSpan.FromSeconds(20));
        Assert.Equal(EndGameType.TimeOver, run.Manager.EndGameType);
        Assert.True(run.LogHas("End game: TimeOver of Black"));
    }

    [Fact]
    public void A_game_against_the_computer_says_the_engine_is_missing()
    {
        // The match cannot start without an engine, so the constructor is told not to wait for it.
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Computer, TimeLimitSeconds = -1 },
        }, waitForStart: false);
        run.Game.RunSeconds(3);
        Assert.Equal(GameStateEnum.IGNORE_UPDATE, run.State);
        Assert.True(run.Manager.GetComponent<EngineNotice>()!.IsShowing);
        Assert.True(run.Game.LastFrame.ShowsText("The computer cannot play without it."));
        // The path the user named is what is wrong: it is named, and installing would not help.
        // (A reason that long is drawn in two lines.)
        var named = "There is no program at " + EngineNowhere.PATH + " (named by --engine " + EngineNowhere.PATH + ").";
        // The wrapped text must contain a line break, which is turned back into a space before the
        // whole sentence is compared.
        Assert.Contains(run.Game.LastFrame.Texts, t => t.Text.Contains('\n') && t.Text.Replace('\n', ' ') == named);
        Assert.False(run.Game.LastFrame.ShowsText("sudo apt-get install stockfish"));
    }
}
