using System.Diagnostics;
using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using Platform;
using Platform.Headless;

namespace ChessGame.Tests.Saving;

// Finished games pile up in games.pgn, which another chess program reads; a folder that cannot be
// written leaves the match playing with a notice.
public sealed class FinishedGamesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("finished-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Black is human too, so a test can play both sides itself without waiting for an engine. The
    /// folder is the test's own, which lets several matches add to the same games.pgn.
    /// </summary>
    private MatchRun TwoPlayers(int timeLimit = -1) => new(new GameSceneBuilder.Setup
    {
        GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = timeLimit },
    }, dataDir: dir);

    [Fact]
    public void Games_of_different_ends_are_read_back_by_pgn_extract()
    {
        using (var mate = TwoPlayers())
        {
            foreach (var (from, to) in new[] { ("f2", "f3"), ("e7", "e5"), ("g2", "g4"), ("d8", "h4") }) mate.Play(from, to);
            mate.WaitForEnd();
            Assert.Equal(EndGameType.Checkmate, mate.Manager.EndGameType);
        }
        using (var abandoned = TwoPlayers())
        {
            abandoned.Play("e2", "e4");
            abandoned.Manager.RestartGame();
            abandoned.WaitForTurn("the next game");
        }
        using (var flag = TwoPlayers(timeLimit: 3))
        {
            flag.Play("e2", "e4");
            flag.WaitForEnd();
            Assert.Equal(EndGameType.TimeOver, flag.Manager.EndGameType);
        }
        using (var resigned = TwoPlayers())
        {
            resigned.Play("d2", "d4");
            resigned.Play("d7", "d5");
            // White, to move, resigns by the action and its question.
            resigned.Manager.AskResign();
            resigned.WaitRealSeconds(0.5);
            resigned.PressElement("Choice0");
            resigned.WaitForEnd();
            Assert.Equal(EndGameType.Resignation, resigned.Manager.EndGameType);
        }

        Assert.False(File.Exists(Path.Combine(dir, GameSaveStore.SAVE_FILE)));
        var games = Path.Combine(dir, GameSaveStore.GAMES_FILE);
        var (output, errors) = PgnExtractTool.Run("-s", "-Wuci", games);
        Assert.Equal("", errors);
        var movetexts = output.Split('\n').Where(l => l.Length > 0 && !l.StartsWith('[')).ToArray();
        Assert.Equal(new[] { "f2f3 e7e5 g2g4 d8h4 0-1", "e2e4 *", "e2e4 1-0", "d2d4 d7d5 0-1" }, movetexts);

        var text = File.ReadAllText(games);
        Assert.Contains("[Termination \"abandoned\"]", text);
        Assert.Contains("[Termination \"time forfeit\"]", text);
        Assert.Contains("[TimeControl \"3\"]", text);
        Assert.Contains("{[%clk ", text);
    }

    // A game ends while games.pgn is blocked (a folder in its place) and the program is killed at once:
    // the game waits beside games.pgn, not in memory, and the next start adds it.
    [Fact]
    public void A_finished_game_games_pgn_could_not_take_is_added_at_the_next_start()
    {
        var games = Path.Combine(dir, GameSaveStore.GAMES_FILE);
        Directory.CreateDirectory(games);
        using (var mate = TwoPlayers())
        {
            foreach (var (from, to) in new[] { ("f2", "f3"), ("e7", "e5"), ("g2", "g4"), ("d8", "h4") }) mate.Play(from, to);
            mate.WaitForEnd();
            mate.Game.RunFrames(2);
            Assert.Contains(mate.Game.Log, l => l.Level == LogLevel.Error && l.Message.Contains("Finished game not added"));
            Assert.False(File.Exists(Path.Combine(dir, GameSaveStore.SAVE_FILE)));
            mate.Game.Kill();
        }
        var store = new GameSaveStore(dir);
        Assert.Equal(0, store.PendingGames);
        Assert.Contains("1. f3 e5 2. g4 Qh4# 0-1", File.ReadAllText(store.PendingPath).Replace("\n", " "));
        Directory.Delete(games);

        var options = GameOptions.Parse(["--data-dir", dir], out var error) ?? throw new InvalidOperationException(error);
        using (var next = new HeadlessGame(540, 960, MatchRun.FRAME_TIME, dataDir: dir))
        {
            next.Start(GameLaunch.Prepare(next.Host, options));
            next.RunFrames(2);
        }
        Assert.Contains("1. f3 e5 2. g4 Qh4# 0-1", File.ReadAllText(games).Replace("\n", " "));
        Assert.False(File.Exists(store.PendingPath));
        var (output, errors) = PgnExtractTool.Run("-s", "-Wuci", games);
        Assert.Equal("", errors);
        Assert.Equal("f2f3 e7e5 g2g4 d8h4 0-1", Assert.Single(output.Split('\n'), l => l.Length > 0 && !l.StartsWith('[')));
    }

    // The Najdorf reached by 1.Nf3: the panel names it by its position, and games.pgn carries the
    // names pgn-extract reads and gives the game itself.
    [Fact]
    public void A_game_is_named_in_the_panel_and_its_pgn_by_its_opening_as_pgn_extract_names_it()
    {
        OpeningNames.Wait();
        using (var run = new MatchRun(new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Human } }, dataDir: dir, width: 1280, height: 800))
        {
            run.Play("g1", "f3");
            run.Game.RunFrames(2);
            Assert.Contains(run.Game.LastFrame.Texts, t => t.Text == "A04 Reti opening");
            foreach (var (from, to) in new[] { ("c7", "c5"), ("e2", "e4"), ("d7", "d6"), ("d2", "d4"), ("c5", "d4"), ("f3", "d4"), ("g8", "f6"), ("b1", "c3"), ("a7", "a6") })
            {
                run.Play(from, to);
            }
            run.Game.RunFrames(2);
            Assert.Contains(run.Game.LastFrame.Texts, t => t.Text == "B90 Sicilian: Najdorf");
            // Ten half-moves past the last named position the game has left its opening: the line is empty.
            foreach (var (from, to) in new[] { ("h2", "h3"), ("h7", "h6"), ("a2", "a3"), ("h8", "h7"), ("a1", "a2"), ("h7", "h8"), ("a2", "a1"), ("h8", "h7"), ("a1", "a2"), ("h7", "h8"), ("a2", "a1"), ("h8", "h7") })
            {
                run.Play(from, to);
                run.Game.RunFrames(2);
                var named = OpeningNames.Ready!.ClassifyWithPly(run.Board.Record)!.Value;
                bool inOpening = run.Board.Record.Moves.Count - named.Ply < OpeningNames.PLIES_PAST_LAST_NAMED;
                Assert.Equal(inOpening, run.Game.LastFrame.Texts.Any(t => t.Text.StartsWith("B90 Sicilian: Najdorf", StringComparison.Ordinal)));
            }
            Assert.DoesNotContain(run.Game.LastFrame.Texts, t => t.Text.Contains("Najdorf", StringComparison.Ordinal));
            run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.White);
            run.Game.RunFrames(2);
        }
        var games = Path.Combine(dir, GameSaveStore.GAMES_FILE);
        var (read, complaints) = PgnExtractTool.Run("-s", games);
        Assert.Equal("", complaints);
        // 6.h3 made it the Najdorf's Adams attack, the deepest the data knows.
        Assert.Contains("[ECO \"B90\"]\n[Opening \"Sicilian\"]\n[Variation \"Najdorf, Adams attack\"]\n", read);
        // pgn-extract's own classification of the game gives the same tags.
        var (classified, _) = PgnExtractTool.Run("-s", "-e" + OpeningCatalog.DEBIAN_PATH, games);
        var tags = classified.Split('\n').Where(l => l.StartsWith("[ECO ", StringComparison.Ordinal) || l.StartsWith("[Opening ", StringComparison.Ordinal) || l.StartsWith("[Variation ", StringComparison.Ordinal));
        Assert.Equal(["[ECO \"B90\"]", "[Opening \"Sicilian\"]", "[Variation \"Najdorf, Adams attack\"]"], tags);
    }

    // The data folder is a file; or the save's place is taken by a folder in the middle of the match.
    [Theory]
    [InlineData("a file in the folder's place")]
    [InlineData("the save's place blocked during the match")]
    public void A_data_folder_that_cannot_be_written_lets_the_match_play_with_a_notice(string how)
    {
        bool blockedAtStart = how.StartsWith("a file", StringComparison.Ordinal);
        var folder = blockedAtStart ? Path.Combine(dir, "not-a-folder") : dir;
        if (blockedAtStart) File.WriteAllText(folder, "");
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
        }, dataDir: folder);
        run.Game.RunFrames(2);
        // The notice names what cannot be written: the folder, or the save's own file.
        var notice = "Games are not being saved: " + (blockedAtStart ? "not-a-folder" : GameSaveStore.SAVE_FILE) + " cannot be written (";
        bool NoticeShown() => run.Game.LastFrame.Texts.Any(t => t.Text.StartsWith(notice, StringComparison.Ordinal));
        Assert.Equal(blockedAtStart, NoticeShown());

        run.Play("e2", "e4");
        if (!blockedAtStart)
        {
            var save = Path.Combine(dir, GameSaveStore.SAVE_FILE);
            Assert.True(File.Exists(save));
            File.Delete(save);
            Directory.CreateDirectory(Path.Combine(save, "in-the-way"));
        }
        run.Play("e7", "e5");
        run.Play("g1", "f3");
        Assert.Equal(3, run.Board.Record.Moves.Count);
        Assert.Equal(GameStateEnum.SELECT_MOVE, run.State);
        Assert.Contains(run.Game.Log, l => l.Level == LogLevel.Error && l.Message.Contains("Game in progress not saved"));
        Assert.Contains(run.Game.Log, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Games are not being saved: ", StringComparison.Ordinal));
        // The last failure names its own file.
        notice = "Games are not being saved: " + GameSaveStore.SAVE_FILE + " cannot be written (";
        Assert.True(NoticeShown(), string.Join(" | ", run.Game.LastFrame.Texts.Select(t => t.Text)));
        // The end: games.pgn takes it where it can be written, else the log says it could not.
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.Black);
        run.Game.RunFrames(2);
        Assert.Equal(blockedAtStart, run.Game.Log.Any(l => l.Level == LogLevel.Error && l.Message.Contains("Finished game not added")));
        if (!blockedAtStart) Assert.Contains("1. e4 e5 2. Nf3 1-0", File.ReadAllText(Path.Combine(dir, GameSaveStore.GAMES_FILE)).Replace("\n", " "));
        // Analytics events fail alike in such a folder: their reason once, no stack trace anywhere.
        Assert.True(run.Game.Log.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("EventAnalytics", StringComparison.Ordinal)) <= 1,
            string.Join("\n", run.Game.Log.Where(l => l.Message.StartsWith("EventAnalytics", StringComparison.Ordinal)).Select(l => l.Message)));
        Assert.DoesNotContain(run.Game.Log, l => l.Message.Contains("\n   at ", StringComparison.Ordinal));
    }

    // The save's place freed again: the next move's save works and the notice goes.
    [Fact]
    public void The_notice_goes_when_saving_works_again()
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
        }, dataDir: dir);
        var save = Path.Combine(dir, GameSaveStore.SAVE_FILE);
        Directory.CreateDirectory(Path.Combine(save, "in-the-way"));
        run.Play("e2", "e4");
        run.Game.RunFrames(2);
        Assert.True(run.Manager.matchSaver!.NoticeShowing);

        Directory.Delete(save, recursive: true);
        run.Play("e7", "e5");
        run.Game.RunFrames(2);
        Assert.False(run.Manager.matchSaver.NoticeShowing);
        Assert.DoesNotContain(run.Game.LastFrame.Texts, t => t.Text.StartsWith("Games are not being saved", StringComparison.Ordinal));
        Assert.True(run.Game.LogContains("Games are saved again"));
        Assert.True(File.Exists(save));
    }

    // games.pgn blocked at the end: the game waits safely in the pending file, so no notice says it is lost.
    [Fact]
    public void A_blocked_games_file_with_the_game_kept_aside_shows_no_notice()
    {
        Directory.CreateDirectory(Path.Combine(dir, GameSaveStore.GAMES_FILE, "in-the-way"));
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
        }, dataDir: dir);
        run.Play("e2", "e4");
        run.Manager.OnGameEnd(EndGameType.Resignation, PieceColor.Black);
        run.Game.RunFrames(2);
        Assert.Contains("1. e4 1-0", File.ReadAllText(Path.Combine(dir, GameSaveStore.PENDING_FILE)).Replace("\n", " "));
        Assert.False(run.Manager.matchSaver!.NoticeShowing);
    }
}
