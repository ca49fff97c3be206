using Data;
using Platform;

namespace ChessGame.Tests.Match;

// A second start's file reaching the running game: it comes to the front, asks before the file replaces a
// game under way (which stays saved), and opens the file's game as a file on the command line does.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class HandOverTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hand-over-").FullName;
    private readonly string runtime = Directory.CreateTempSubdirectory("hand-over-runtime-").FullName;

    public void Dispose()
    {
        Directory.Delete(dir, true);
        Directory.Delete(runtime, true);
    }

    private string? Env(string name) => name == "XDG_RUNTIME_DIR" ? runtime : Environment.GetEnvironmentVariable(name);

    [Theory]
    [InlineData(0, "opens")]
    [InlineData(1, "keeps")]
    public void A_file_handed_over_during_a_game_is_opened_only_after_asking(int answer, string outcome)
    {
        var file = Path.Combine(dir, "opera.pgn");
        File.WriteAllText(file, "[Event \"Paris\"]\n\n1. e4 e5 2. Nf3 d6 3. d4 Bg4 *\n");
        var options = GameOptions.Parse([], out _)!;
        // Two players: no reply of the computer's comes in while the question is open.
        options.GameData.BlackPlayer = PlayerType.Human;
        using var instance = SingleInstance.Claim("chess-game", dir, null, out _, out _, Env)!;
        using var run = new MatchRun(new GameSceneBuilder.Setup { GameData = options.GameData }, dataDir: dir);
        GameSceneBuilder.Register(run.Game.Host, options.SceneSetup);
        HandOverReceiver.Install(instance);
        run.Play("d2", "d4");

        Assert.Null(SingleInstance.Claim("chess-game", dir, file, out var handedOver, out _, Env));
        Assert.True(handedOver);
        run.Game.RunUntilOrFail(() => run.Manager.OpenChoice != null, "the question", MatchRun.Limit);
        Assert.Equal(1, run.Game.Backend.RaiseCount);
        var question = run.Manager.OpenChoice!;
        Assert.Equal("PopupOpenFileConfirm", question.GameObject.Name);
        run.WaitRealSeconds(0.4);
        run.PressElement("Choice" + answer, question.GameObject);

        if (outcome == "opens")
        {
            run.Game.RunUntilOrFail(() => GameObject.FindObjectOfType<BoardManager>() is { } board && board != run.Board
                && board.Record.Moves.Count == 6, "the file's game", MatchRun.Limit);
            run.Game.RunFrames(2);
            Assert.Equal("opera.pgn — Chess", run.Game.Backend.Title);
        }
        else
        {
            run.Game.RunFrames(20);
            Assert.Same(run.Board, GameObject.FindObjectOfType<BoardManager>());
            Assert.Equal("d4", Assert.Single(run.Board.Record.Moves).San);
        }
        // The game under way stays saved either way.
        Assert.Contains("1. d4", File.ReadAllText(Path.Combine(dir, GameSaveStore.SAVE_FILE)));
    }
}
