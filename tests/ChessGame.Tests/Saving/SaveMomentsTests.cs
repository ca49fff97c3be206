/*
 * Checks the moments at which a running match must write or remove its save. The first test plays
 * two moves, deletes the file those moves wrote and leaves the match in one of four ways, so a
 * file found afterwards can only come from that way out. The second takes moves back on the record
 * and runs one frame after each, in which the save has to follow.
 */
using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using Platform;

namespace ChessGame.Tests.Saving;

// Every way out of a match writes the game in progress: pause, Menu, the window's close button, and an
// exception nobody handled (before its crash report is written).
public sealed class SaveMomentsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("save-moments-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private sealed class Faulty : Component
    {
        /// <summary>
        /// Throws in the first frame that updates it, which stands for a fault inside the match.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("a fault in the match");
    }

    /// <summary>
    /// Each name matches a case in the switch below. A name without a case would do nothing and
    /// fail on the missing file, since the moves' own save is deleted first.
    /// </summary>
    public static TheoryData<string> Ways() => new() { "pause", "menu", "close", "crash" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Leaving_the_match_saves_it(string way)
    {
        var save = Path.Combine(dir, GameSaveStore.SAVE_FILE);
        var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = 600 },
        }, dataDir: dir);
        try
        {
            run.Play("e2", "e4");
            run.Play("e7", "e5");
            // The moves' own saves are gone: what follows must write it again.
            File.Delete(save);
            bool savedBeforeReport = false;
            switch (way)
            {
                case "pause":
                    run.PressPause();
                    break;
                case "menu":
                    run.Manager.ExitGame();
                    // Back at the menu, "Continue" offers the game just left.
                    run.Game.RunUntilOrFail(() => run.LogHas("MenuManager: ShowSubMenu"), "the menu", MatchRun.Limit);
                    Assert.NotNull(GameObject.Find("BtnContinue"));
                    break;
                case "close":
                    run.Game.Host.Quit();
                    run.Game.RunFrames(1);
                    break;
                case "crash":
                    // The file is looked for at the moment of the report. Checking only after the
                    // frames would not show which of the two came first.
                    run.Game.Host.ExceptionReported += (_, _) => savedBeforeReport = File.Exists(save);
                    new GameObject("Faulty").AddComponent<Faulty>();
                    // The component's exception reaches the caller wrapped in a
                    // ComponentException.
                    Assert.Throws<ComponentException>(() => run.Game.RunFrames(2));
                    Assert.True(savedBeforeReport);
                    break;
            }
            Assert.True(File.Exists(save), way);
            var text = File.ReadAllText(save);
            // The limit of 600 seconds reads 0:10:00 and the first second used makes it 0:09:59,
            // so both beginnings are accepted. Black's move carries its own "1..." because a clock
            // comment stands between the two moves.
            Assert.Matches(@"\n1\. e4 \{\[%clk 0:(09|10):\d\d\]\} 1\.\.\. e5 \{\[%clk 0:(09|10):\d\d\]\} \*\n", text);
            Assert.True(MatchSaveFile.TryDecode(text, out var match, out var reason), reason);
            // After e5 it is White's turn, and the save must name White's clock even when the
            // match was paused or left.
            Assert.Equal(PieceColor.White, match!.RunningClock);
        }
        finally
        {
            // Disposed in finally so that the game is closed before the folder is deleted, also
            // when a check fails.
            run.Dispose();
        }
    }

    [Fact]
    public void A_take_back_is_followed_by_the_save_and_one_back_to_the_start_leaves_none()
    {
        var save = Path.Combine(dir, GameSaveStore.SAVE_FILE);
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
        }, dataDir: dir);
        run.Play("e2", "e4");
        run.Play("e7", "e5");
        Assert.Contains("1. e4 e5 *", File.ReadAllText(save));

        // Called on the record itself, without any button, so the save has to react to the
        // record's change in the next frame.
        Assert.True(run.Board.Record.TakeBack());
        run.Game.RunFrames(1);
        Assert.Contains("1. e4 *", File.ReadAllText(save));
        Assert.True(run.Board.Record.TakeBack());
        run.Game.RunFrames(1);
        // With no move left there is nothing to continue, so the file must be gone and not merely
        // hold an empty game.
        Assert.False(File.Exists(save));
    }
}
