/*
 * Follows a game from a file or a FEN on the command line through GameOptions and SceneSetup into
 * a running match. The first class checks what is accepted or refused, the second that play
 * continues from the opened position, and the third when an opened game stops being merely viewed
 * and becomes the player's own. Tests that need files write them to a temporary folder made for
 * each test instance and removed in Dispose.
 */
using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using Platform;

namespace ChessGame.Tests.Components;

// A PGN file or a FEN on the command line opens a match without --dev; one that cannot be read is
// refused with the reason, before any window.
public sealed class OpeningGameTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so files of the same name in
    /// different tests never meet.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("opening-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Inside this class the method's name hides System.IO.File, which is why the write below
    /// spells out the namespace.
    /// </summary>
    private string File(string name, string text)
    {
        string path = Path.Combine(dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_pgn_file_opens_its_last_game_at_its_last_position_for_two_players()
    {
        // Two games with different first moves show which one is chosen, and the Windows line ends
        // and the clock comment must not disturb the reading of the moves.
        string path = File("games.pgn",
            "[Event \"first\"]\r\n\r\n1. d4 d5 1/2-1/2\r\n\r\n[Event \"last\"]\r\n\r\n1. e4 {[%clk 0:19:59]} e5 2. Nf3 Nc6 3. Bb5 a6 *\r\n");
        var options = GameOptions.Parse([path], out var error)!;
        Assert.Null(error);
        Assert.True(options.StartsMatch);
        // With no opponent named, an opened game is for two people, although a plain start has the
        // computer as Black.
        Assert.Equal(PlayerType.Human, options.GameData.BlackPlayer);
        Assert.Equal(["e4", "e5", "Nf3", "Nc6", "Bb5", "a6"], options.OpeningGame!.Moves.Select(m => m.San));

        // Only the match the command line opens gets it; a match from the menu starts afresh.
        var first = options.SceneSetup();
        // The first setup is kept in a variable because SceneSetup hands the opened game out once;
        // the next call already returns null for it.
        Assert.Same(options.OpeningGame, first.OpeningGame);
        Assert.Null(options.SceneSetup().OpeningGame);
    }

    [Fact]
    public void A_fen_starts_from_its_position_without_dev_and_for_the_computer_when_asked()
    {
        const string fen = "4k3/8/8/8/3pP3/8/8/4K3 b - e3 0 31";
        var options = GameOptions.Parse(["--fen", fen], out var error)!;
        Assert.Null(error);
        Assert.True(options.StartsMatch);
        Assert.Equal(PlayerType.Human, options.GameData.BlackPlayer);
        Assert.Equal(fen, options.SceneSetup().StartFen);

        // An explicit --opponent overrides the two-player default that --fen brings.
        var computer = GameOptions.Parse(["--fen", fen, "--opponent", "computer"], out _)!;
        Assert.Equal(PlayerType.Computer, computer.GameData.BlackPlayer);
    }

    [Fact]
    public void What_cannot_be_read_is_refused_with_the_reason()
    {
        string missing = Path.Combine(dir, "none.pgn");
        // The files are written while this array is built. Each reason is a fragment the message
        // must contain, positions counted from 1. In late.pgn the tag takes 11 characters, the two
        // line ends 2 and "1. e4 e5" 8, which makes 21, so the first zero character is number 22.
        var cases = new (string[] Args, string Reason)[]
        {
            ([missing], $"{missing}: no such file."),
            ([dir], $"{dir}: is a folder, not a PGN file."),
            ([File("empty.pgn", "")], "no game in it."),
            ([File("bad.pgn", "[Event \"x\"]\n\n1. e4 e5 2. Ke3 *\n")], "line 3: move 2. Ke3: Ke3 is not a legal move for White here."),
            ([File("two.pgn", "1. e4 *\n\n[Event \"y\"]\n1. e4 e4 *\n")], "game 2 of 2, line 4: move 1... e4"),
            ([File("junk.pgn", "\u0001\u0002PK\u0003 binary")], "junk.pgn: not a PGN file (binary data at character 1)."),
            ([File("late.pgn", "[Event \"x\"]\n\n1. e4 e5\0\0 *")], "late.pgn: not a PGN file (binary data at character 22)."),
            ([File("huge-fen.pgn", "[FEN \"" + new string('8', 100_000) + "\"]\n\n*")], "… (100000 characters)"),
            (["--fen", "8/8/8/8/8/8/8/8 w - - 0 1"], "--fen: FEN \"8/8/8/8/8/8/8/8 w - - 0 1\": White has no king."),
            (["--fen", "4k3/8/8/8/8/8/8/4K3 w K - 0 1"], "castling right K needs the white king on e1 and a white rook on h1."),
            (["--fen", "nonsense"], "--fen: FEN \"nonsense\""),
            ([File("ok.pgn", "1. e4 *"), "--fen", FENUtils.StartPosFen(PieceColor.White)], "Give a PGN file or --fen, not both."),
        };
        foreach (var (args, reason) in cases)
        {
            Assert.Null(GameOptions.Parse(args, out var error));
            Assert.Contains(reason, error);
        }
    }
}

// The match a PGN file opens: the pieces where the game left them, its moves kept, the game going on.
public class OpenedGameMatchTests
{
    [Fact]
    public void The_opened_game_goes_on_from_its_last_position_with_its_moves()
    {
        // Four white and three black moves make the 7 expected below, and leave Black to move. The
        // bishop went from f1 by b5 to a4, so f1 must be empty.
        var game = Pgn.Read("1. e4 e5 2. Nf3 Nc6 3. Bb5 a6 4. Ba4 *")[0].Record;
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
            OpeningGame = game,
        });
        Assert.Equal(PieceColor.Black, run.Board.ActiveColor);
        Assert.Equal("WhiteBishop", run.PieceName("a4"));
        Assert.Null(run.PieceOn("f1"));
        Assert.Equal(7, run.Board.Record.Moves.Count);

        run.Play("g8", "f6");
        Assert.Equal("Nf6", run.Board.Record.Moves[^1].San);
        Assert.Equal(PieceColor.White, run.Board.ActiveColor);
        // Checked after the move, so it covers errors from setting up the opened position as well
        // as from playing on.
        Assert.DoesNotContain(run.Errors, e => e.Message.Contains("differs", StringComparison.Ordinal));
    }
}

// A game opened from a file is only looked at: nothing of it is kept as the player's, and its copy is the
// text as read. A move of the player's own makes it their game, kept as such.
public sealed class ViewingIsNotPlayingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("viewing-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A mate in four half-moves that carries names, one rating, a comment, a variation and a
    /// glyph, so a copy that drops any of these can be noticed.
    /// </summary>
    private const string MATE =
        "[Event \"Club\"]\n[White \"Ann Lee\"]\n[Black \"Bob\"]\n[WhiteElo \"2100\"]\n[Result \"0-1\"]\n\n" +
        "1. f3 {weak} e5 2. g4 (2. e4 Nc6) 2... Qh4# $1 0-1\n";

    /// <summary>
    /// Opens the text by the same path as the command line, with the player's data in a "data"
    /// subfolder where the tests look for saved files. A finished game has no start to wait for, so
    /// its end is awaited instead.
    /// </summary>
    private MatchRun Open(string pgn, bool finished)
    {
        string path = Path.Combine(dir, "game.pgn");
        File.WriteAllText(path, pgn);
        var options = GameOptions.Parse([path], out var error)!;
        Assert.Null(error);
        var run = new MatchRun(options.SceneSetup(), dataDir: Path.Combine(dir, "data"), waitForStart: !finished);
        if (finished) run.WaitForEnd();
        return run;
    }

    [Fact]
    public void A_finished_game_looked_at_adds_nothing_to_the_players_games_and_copies_as_written()
    {
        using (var run = Open(MATE, finished: true))
        {
            Assert.True(run.Manager.ViewingOpenedGame);
            // The rating is added to the name only where the file gives one; Black has no BlackElo
            // tag and shows the bare name.
            Assert.Equal("Ann Lee · 2100", run.Manager.PlayerName(PieceColor.White));
            Assert.Equal("Bob", run.Manager.PlayerName(PieceColor.Black));
            string copied = run.Manager.GamePgn();
            Assert.Contains("[Event \"Club\"]", copied);
            Assert.Contains("1. f3 {weak} 1... e5 2. g4 (2. e4 Nc6) 2... Qh4# $1 0-1", copied.Replace('\n', ' '));
            run.Manager.ExitGame();
            // Leaves time for a late write to appear, since the checks below prove only that no
            // file exists at that moment.
            run.WaitRealSeconds(0.5);
        }
        Assert.False(File.Exists(Path.Combine(dir, "data", GameSaveStore.GAMES_FILE)));
        Assert.False(File.Exists(Path.Combine(dir, "data", GameSaveStore.SAVE_FILE)));
    }

    [Fact]
    public void A_press_on_the_board_in_review_plays_on_from_the_position_shown()
    {
        using var run = Open(MATE, finished: true);
        run.PressElement("BtnViewBoard", run.WaitForEndPopup().GameObject);
        run.WaitRealSeconds(0.5);
        // Each press steps back one half-move, from the 4 of the finished game to 2, where White
        // is to move after 1. f3 e5.
        run.Game.PressKey(Platform.Backend.Key.Left);
        run.Game.PressKey(Platform.Backend.Key.Left);
        Assert.Equal(2, run.Manager.ShownPly);
        run.PressSquare("e4");
        // Playing on builds a new GameManager, so the wait is for one other than run.Manager whose
        // record is cut to the two moves shown. From here on the objects are looked up again, as
        // the earlier ones belong to the old scene.
        run.Game.RunUntilOrFail(() => GameObject.FindObjectOfType<GameManager>() is { } m && m != run.Manager && m.boardManager.Record.Moves.Count == 2,
            "the game opened again at move 2", MatchRun.Limit);
        run.Game.RunFrames(3);
        var manager = GameObject.FindObjectOfType<GameManager>()!;
        Assert.True(manager.ViewingOpenedGame);
        Assert.Equal(GameStateEnum.SELECT_MOVE, manager.GameState);
        // The tree is kept: the variation of move 2 is still there to see.
        Assert.Contains("(2. e4 Nc6)", manager.GamePgn());
        var board = GameObject.FindObjectOfType<BoardManager>()!;
        // Reopening at an earlier move still counts as viewing; the first move added to the record
        // is what ends it.
        board.Record.Apply("d2d4");
        Assert.False(manager.ViewingOpenedGame);
    }

    [Fact]
    public void Playing_on_from_an_opened_game_makes_it_the_players_own()
    {
        // Cutting off the mating move and ending with "*" leaves an unfinished game with Black to
        // move, so the test can play the mate itself.
        using var run = Open(MATE.Replace("2... Qh4# $1 0-1", "*", StringComparison.Ordinal), finished: false);
        Assert.True(run.Manager.ViewingOpenedGame);
        // An explicit save is asked for while the game is only viewed, and it must leave no file
        // behind.
        run.Manager.matchSaver!.Save("test");
        Assert.False(File.Exists(Path.Combine(dir, "data", GameSaveStore.SAVE_FILE)));

        run.Play("d8", "h4");
        Assert.False(run.Manager.ViewingOpenedGame);
        // Once a move is played the file's names no longer apply: "Ann Lee" gives way to "White"
        // here and to "Player" in the stored game.
        Assert.Equal("White", run.Manager.PlayerName(PieceColor.White));
        // The finished game is read from the games file, so the end of the match has to be reached
        // first.
        run.WaitForEnd();
        string games = File.ReadAllText(Path.Combine(dir, "data", GameSaveStore.GAMES_FILE));
        Assert.Contains("Qh4#", games);
        Assert.Contains("[White \"Player\"]", games);
    }
}
