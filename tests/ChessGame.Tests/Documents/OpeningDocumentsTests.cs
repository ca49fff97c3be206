/*
 * Runs a real match in a headless window and opens other games over it by file chooser, command
 * line and clipboard. TwoPlayers starts the match, Chord and Type send the keys, and OpenedMatch
 * waits for the match that replaces it. An opened game brings a new scene, so tests go on with the
 * manager OpenedMatch returns instead of the first one. Refusals are read from the error text of
 * the parsers or from the notice in the side panel, and the match must stay as it was.
 */
using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using Platform;
using Platform.Backend;

namespace ChessGame.Tests.Documents;

// Opening inside the match: the chooser of the last folder, the list of a file's games searched and
// picked by keys, the clipboard's PGN or FEN (asking before a game in progress goes), and files that are
// no PGN refused at once with the reason.
public sealed class OpeningDocumentsTests : IDisposable
{
    /// <summary>
    /// Holds the PGN files of a test and, under "data", the match's own saved files. It is made per
    /// test and deleted with everything in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("documents-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The games differ in what the tests look for: Bob plays in the second and third, the second
    /// carries a comment and a side line, and the last begins with c4 c5.
    /// </summary>
    private const string THREE =
        "[Event \"Spring\"]\n[White \"Ann\"]\n[Black \"Cid\"]\n[Result \"1-0\"]\n\n1. e4 e5 2. Qh5 Nc6 3. Bc4 Nf6 4. Qxf7# 1-0\n\n" +
        "[Event \"Spring\"]\n[White \"Bob\"]\n[Black \"Ann\"]\n[Result \"*\"]\n\n1. d4 {a queen's pawn} d5 (1... Nf6 2. c4) 2. c4 *\n\n" +
        "[Event \"Summer\"]\n[White \"Cid\"]\n[Black \"Bob\"]\n[Result \"1/2-1/2\"]\n\n1. c4 c5 1/2-1/2\n";

    /// <summary>
    /// Starts an untimed match between two humans and plays the given moves, written as square
    /// pairs with spaces between: "e2e4 e7e5" plays e2 to e4, then e7 to e5. Null plays nothing.
    /// </summary>
    private MatchRun TwoPlayers(string? moves = null)
    {
        var setup = new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 } };
        var run = new MatchRun(setup, dataDir: Path.Combine(dir, "data"), width: 1280, height: 800);
        foreach (var move in (moves ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries)) run.Play(move[..2], move[2..]);
        return run;
    }

    /// <summary>
    /// The keys go to the backend before a frame runs, so one frame sees the modifier together with
    /// the letter.
    /// </summary>
    private static void Chord(MatchRun run, params Key[] keys)
    {
        foreach (var key in keys) run.Game.Backend.PressKey(key);
        run.Game.RunFrames(2);
    }

    /// <summary>
    /// Turns text into key presses by distance from A or D0: 'c' is Key.A + 2. This relies on
    /// letters and digits lying in sequence in Key, and the text may hold only ASCII letters,
    /// digits and spaces.
    /// </summary>
    private static void Type(MatchRun run, string text)
    {
        foreach (char c in text) run.Game.PressKey(c == ' ' ? Key.Space : char.IsAsciiDigit(c) ? Key.D0 + (c - '0') : Key.A + (char.ToLowerInvariant(c) - 'a'));
    }

    // The match again once the scene has been built anew for the opened game.
    private static GameManager OpenedMatch(MatchRun run)
    {
        // The opening takes some frames, so the manager is looked up on each try and once more
        // after the scene has settled. A reference kept from before the opening belongs to the
        // scene that was replaced.
        run.Game.RunUntilOrFail(() => GameObject.FindObjectOfType<GameManager>() is { Opened: not null }, "the opened game", MatchRun.Limit);
        run.Game.RunFrames(3);
        return GameObject.FindObjectOfType<GameManager>()!;
    }

    [Fact]
    public void The_chooser_opens_a_file_whose_games_are_listed_searched_and_picked()
    {
        var folder = Directory.CreateDirectory(Path.Combine(dir, "pgn")).FullName;
        File.WriteAllText(Path.Combine(folder, "club.pgn"), THREE);
        // Present in the folder but expected in no row of the chooser.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a game");
        Directory.CreateDirectory(Path.Combine(folder, "older"));
        using var run = TwoPlayers();
        // The chooser starts in the folder this preference names.
        Preferences.SetString(DocumentDesk.LAST_FOLDER_KEY, folder);

        Chord(run, Key.LeftControl, Key.O);
        var picker = ListPicker.Open!;
        Assert.Equal(["> ▸ ..", "▸ older/", "club.pgn"], picker.VisibleRows());
        Type(run, "club");
        // The way up stays in the list whatever is typed and keeps the selection, so Down is
        // needed to reach the file.
        Assert.Equal(["> ▸ ..", "club.pgn"], ListPicker.Open!.VisibleRows());
        run.Game.PressKey(Key.Down);
        run.Game.PressKey(Key.Enter);
        run.Game.RunUntilOrFail(() => ListPicker.Open?.MatchCount == 3, "the list of games", MatchRun.Limit);

        var games = ListPicker.Open!;
        // Seven half-moves count as 4 moves, the last one being White's alone.
        Assert.Equal("> 1.  ·  Ann – Cid  ·  1-0  ·  Spring  ·  4 moves", games.VisibleRows().First());
        Type(run, "bob");
        run.Game.RunFrames(1);
        // The search finds Bob with either colour, and the rows keep their numbers from the file,
        // so Enter opens game 2 and not game 1.
        Assert.Equal(["> 2.  ·  Bob – Ann  ·  *  ·  Spring  ·  2 moves", "3.  ·  Cid – Bob  ·  1/2-1/2  ·  Summer  ·  1 move"], games.VisibleRows());
        run.Game.PressKey(Key.Enter);

        var match = OpenedMatch(run);
        Assert.Null(ListPicker.Open);
        // The record holds the main line; the side line is kept apart and comes back in the PGN
        // checked at the end.
        Assert.Equal(["d4", "d5", "c4"], match.boardManager.Record.Moves.Select(m => m.San));
        Assert.Equal("Bob", match.PlayerName(PieceColor.White));
        Assert.Equal(PlayerType.Human, match.GameData.BlackPlayer);
        // The folder is kept for the next time.
        Assert.Equal(folder, Preferences.GetString(DocumentDesk.LAST_FOLDER_KEY));
        Assert.Contains("(1... Nf6 2. c4)", match.GamePgn());
    }

    [Fact]
    public void A_file_of_several_games_on_the_command_line_lists_them_over_its_last_and_game_N_opens_directly()
    {
        string path = Path.Combine(dir, "club.pgn");
        File.WriteAllText(path, THREE);
        var options = GameOptions.Parse([path], out var error)!;
        Assert.Null(error);
        using var run = new MatchRun(options.SceneSetup(), dataDir: Path.Combine(dir, "data"), width: 1280, height: 800);
        // Without --game the file's last game is on the board while the list is offered over it.
        Assert.Equal(["c4", "c5"], run.Board.Record.Moves.Select(m => m.San));
        run.Game.RunUntilOrFail(() => ListPicker.Open?.MatchCount == 3, "the list of the file's games", MatchRun.Limit);
        // The first row is selected, so Enter replaces the last game with the first, where Ann has
        // White.
        run.Game.PressKey(Key.Enter);
        var match = OpenedMatch(run);
        Assert.Equal("Ann", match.PlayerName(PieceColor.White));

        var second = GameOptions.Parse([path, "--game", "2"], out error)!;
        // With a game number the choice is already made, so no list is asked for.
        Assert.Null(second.ListGamesOf);
        Assert.Equal(["d4", "d5", "c4"], second.OpeningGame!.Moves.Select(m => m.San));
        // Parse answers bad arguments with null and puts the reason into error: here a number past
        // the file's three games, then a number without a file.
        Assert.Null(GameOptions.Parse([path, "--game", "4"], out error));
        Assert.Equal(path + ": there is no game 4; it has 3.", error);
        Assert.Null(GameOptions.Parse(["--game", "1"], out error));
        Assert.Equal("--game needs a PGN file to take the game from.", error);
    }

    [Fact]
    public void A_pasted_fen_or_pgn_opens_and_a_game_in_progress_is_asked_about_first()
    {
        // Two moves make this a game in progress, which is what brings up the question on pasting.
        using var run = TwoPlayers("e2e4 e7e5");
        var backend = run.Game.Backend;
        backend.ClipboardText = "4k3/8/8/8/8/8/4P3/4K3 w - - 0 50";
        Chord(run, Key.LeftControl, Key.V);
        // The game in progress is not dropped without a word.
        Assert.NotNull(run.Manager.OpenChoice);
        // Choice1 keeps the current game, and its two half-moves are still there; Choice0 further
        // down opens the pasted position.
        run.PressElement("Choice1");
        run.WaitRealSeconds(0.5);
        Assert.Null(run.Manager.OpenChoice);
        Assert.Equal(2, run.Board.Record.Moves.Count);

        Chord(run, Key.LeftControl, Key.V);
        run.PressElement("Choice0");
        var match = OpenedMatch(run);
        // The whole FEN must survive, including the move number 50 with which the new record
        // starts.
        Assert.Equal("4k3/8/8/8/8/8/4P3/4K3 w - - 0 50", match.boardManager.Record.Fen);
        // The game left is kept for Continue.
        Assert.Contains("e5", File.ReadAllText(Path.Combine(dir, "data", GameSaveStore.SAVE_FILE)));

        // A PGN on the clipboard; no game in progress now, so no question. Copying the FEN gives it back.
        backend.ClipboardText = "[White \"Zed\"]\n\n1. e4 c5 2. Nf3 *";
        Chord(run, Key.LeftControl, Key.V);
        match = OpenedMatch(run);
        Assert.Equal("Zed", match.PlayerName(PieceColor.White));
        Chord(run, Key.LeftControl, Key.LeftShift, Key.C);
        // Nf3 is neither a capture nor a pawn move, so the half-move counter is 1; Black is to
        // move in move 2.
        Assert.Equal("rnbqkbnr/pp1ppppp/8/2p5/4P3/5N2/PPPP1PPP/RNBQKB1R b KQkq - 1 2", backend.ClipboardText);

        // What is neither is refused with the reason, the game left as it is.
        backend.ClipboardText = "4k3/8/8/8/8/8/8/4K3 w K - 0 1";
        Chord(run, Key.LeftControl, Key.V);
        // The pasted position has the white king on e1 but no rook on h1 for the right K.
        Assert.Contains("castling right K", match.SidePanel!.NoticeText);
        backend.ClipboardText = "hello";
        Chord(run, Key.LeftControl, Key.V);
        Assert.Equal("The clipboard holds no PGN or FEN", match.SidePanel!.NoticeText);
        // The record still holds e4, c5 and Nf3 after both refusals.
        Assert.Equal(3, match.boardManager.Record.Moves.Count);
    }

    [Fact]
    public void A_fifo_a_device_a_folder_and_a_file_too_large_are_refused_at_once_with_the_reason()
    {
        string fifo = Path.Combine(dir, "f.pgn");
        // Opening a FIFO for reading normally blocks until something opens it for writing, so
        // TryOpen has to recognise one without waiting on it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])!)
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        string large = Path.Combine(dir, "large.pgn");
        // One byte over the limit, set as a length without writing any content.
        using (var stream = File.Create(large)) stream.SetLength(PgnDocument.MAX_FILE_BYTES + 1);
        var cases = new (string Path, string Reason)[]
        {
            (fifo, "is a FIFO (a named pipe), not a PGN file."),
            ("/dev/zero", "is a character device, not a PGN file."),
            (dir, "is a folder, not a PGN file."),
            (large, "MB is larger than the 256 MB this game opens."),
        };
        foreach (var (path, reason) in cases)
        {
            var started = DateTime.UtcNow;
            // Each refusal must come within five seconds. Reading /dev/zero to its end would never
            // finish, so the kind of file has to be settled first.
            Assert.False(PgnDocument.TryOpen(path, out _, out var error));
            // The error is the path, a colon and the reason. Only the end is compared because the
            // message for the large file also states its size.
            Assert.EndsWith(reason, error);
            Assert.StartsWith(path + ": ", error);
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5), path);
        }

        // In the match the same reason shows, and the game goes on.
        using var run = TwoPlayers("e2e4");
        run.Manager.Documents!.OpenFile(fifo);
        run.Game.RunFrames(2);
        Assert.Equal("Not opened: " + fifo + ": is a FIFO (a named pipe), not a PGN file.", run.Manager.SidePanel!.NoticeText);
        // Black's reply shows that the match still takes moves after the refusal.
        run.Play("e7", "e5");
    }
}
