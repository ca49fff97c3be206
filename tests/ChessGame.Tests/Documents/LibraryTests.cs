/*
 * Writes four finished games into a temporary data folder, starts the menu on that folder and
 * works the library's list by button and keys. The one test follows a single path: the rows and
 * the score line, then the typed filter, then the game handed over to a new match through
 * DocumentOpening.
 */
using Chess.Core.Model;
using ChessGame.Tests.Menu;
using Data;
using Platform;
using Platform.Backend;

namespace ChessGame.Tests.Documents;

// The library of the player's games: games.pgn newest first, the player's result in each, a filter by
// typing, the score per level, a game opened from it.
public sealed class LibraryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("library-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Builds one PGN game. The result goes in twice, as a tag and after the moves, so the moves
    /// are passed without it.
    /// </summary>
    private static string Game(string white, string black, string result, string date, string moves) =>
        $"[Event \"Casual game\"]\n[Site \"Chess\"]\n[Date \"{date}\"]\n[Round \"-\"]\n[White \"{white}\"]\n[Black \"{black}\"]\n[Result \"{result}\"]\n\n{moves} {result}\n\n";

    [Fact]
    public void The_library_lists_the_players_games_newest_first_filters_them_scores_each_level_and_opens_one()
    {
        // The first game ends in Black's mate, so its result is turned from 1-0 to 0-1 in both
        // places; the Replace calls bind to that game alone. The file runs from oldest to newest,
        // the reverse of the order expected in the list.
        File.WriteAllText(Path.Combine(dir, GameSaveStore.GAMES_FILE),
            Game("Player", "Stockfish (Hard)", "1-0", "2026.12.01", "1. f3 e5 2. g4 Qh4#").Replace("1-0\n\n", "0-1\n\n").Replace("\"1-0\"", "\"0-1\"") +
            Game("Stockfish (Normal)", "Player", "0-1", "2026.12.02", "1. e4 e5 2. Nf3") +
            Game("Player", "Stockfish (Hard)", "1/2-1/2", "2026.12.03", "1. d4 d5") +
            Game("Player", "Player", "1-0", "2026.12.04", "1. e4"));
        using var run = new MenuRun(dir);
        run.ToGameModes();
        run.Click("BtnLibrary");
        var picker = ListPicker.Open!;
        // The openings are named by the classification data pgn-extract installs, as pgn-extract -e names them.
        run.Game.RunUntilOrFail(() => { run.Game.RunFrames(1); return picker.MatchCount == 4 && picker.VisibleRows().All(r => r.Contains("opening") || r.Contains("game")); },
            "the library with its openings", TimeSpan.FromSeconds(30));
        // A move begun by White counts as a whole one, so 1. e4 e5 2. Nf3 reads as 2 moves. The
        // result is the player's own: the 0-1 game that the player has as Black is won.
        Assert.Equal([
            "> Two players  ·  won  ·  2026.12.04  ·  King's pawn opening  ·  1 move",
            "Stockfish  ·  Hard  ·  drawn  ·  2026.12.03  ·  Queen's pawn game  ·  1 move",
            "Stockfish  ·  Normal  ·  won  ·  2026.12.02  ·  King's knight opening  ·  2 moves",
            "Stockfish  ·  Hard  ·  lost  ·  2026.12.01  ·  Gedult's opening  ·  2 moves",
        ], picker.VisibleRows());
        // Hard has a draw and a loss, 0.5 of 2; Normal has one win of 1. The game between two
        // players counts among the 4 but belongs to no level.
        Assert.Equal("4 games · Hard 0.5/2 · Normal 1/1", run.Game.LastFrame.TextOf("PickerStatus")?.Text);

        // Typing "hard" leaves the draw and the loss against that level.
        foreach (var key in new[] { Key.H, Key.A, Key.R, Key.D }) run.Game.PressKey(key);
        run.Game.RunFrames(1);
        Assert.Equal(2, picker.MatchCount);
        // The draw, being newer, is selected first; Down moves to the loss, which the log calls
        // game 1, its place in the file.
        run.Game.PressKey(Key.Down);
        run.Game.PressKey(Key.Enter);
        run.Game.RunFrames(2);
        Assert.True(run.Game.LogContains("Library: game 1 opened"));
        var opened = DocumentOpening.Take(new GameData())!;
        Assert.Equal(["f3", "e5", "g4", "Qh4#"], opened.OpeningGame!.Moves.Select(m => m.San));
        // Black is a human in the opened game, although its PGN names Stockfish.
        Assert.Equal(PlayerType.Human, opened.GameData.BlackPlayer);
    }
}
