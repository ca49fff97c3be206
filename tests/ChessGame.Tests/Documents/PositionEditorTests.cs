using System.Numerics;
using Chess.Core.Model;
using ChessGame.Tests.Match;
using Data;
using Platform;
using Platform.Backend;

namespace ChessGame.Tests.Documents;

// The position editor by presses: pieces dragged from the palette or placed by clicks, the side, castling
// and en passant set by its buttons, a position no game can reach refused with the rules core's reason,
// a legal one played between two players or against the computer.
public sealed class PositionEditorTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("editor-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static void Press(MatchRun run, Vector2 at)
    {
        run.Game.Press(at);
        run.Game.RunFrames(1);
    }

    [Fact]
    public void A_position_is_set_up_refused_with_the_reason_until_legal_and_played_from()
    {
        using var run = new MatchRun(new GameSceneBuilder.Setup
        {
            GameData = new GameData { BlackPlayer = PlayerType.Human, TimeLimitSeconds = -1 },
        }, dataDir: dir, width: 1280, height: 800);
        run.Play("e2", "e4");
        run.Game.Backend.PressKey(Key.LeftControl);
        run.Game.Backend.PressKey(Key.E);
        run.Game.RunFrames(2);
        var editor = PositionEditor.Open!;
        // It opens on the position the board shows.
        Assert.Equal("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", editor.Fen);

        Press(run, editor.ButtonCenter("editor_clear"));
        Assert.Equal("FEN \"8/8/8/8/8/8/8/8 w - - 0 1\": White has no king.", editor.StatusText);

        // The white king dragged from the palette to e1; the black king picked and placed by a click.
        run.Game.Host.MakeCurrent();
        run.Game.Backend.MovePointer(editor.PaletteCenter('K'));
        run.Game.Backend.PressPointer();
        run.Game.RunFrames(1);
        run.Game.Backend.MovePointer(editor.SquareCenter("e1"));
        run.Game.RunFrames(1);
        run.Game.Backend.ReleasePointer();
        run.Game.RunFrames(1);
        Press(run, editor.PaletteCenter('k'));
        Press(run, editor.SquareCenter("e8"));
        Assert.Equal("4k3/8/8/8/8/8/8/4K3 w - - 0 1", editor.Fen);
        Assert.Equal("A game can reach this position.", editor.StatusText);

        // A pawn on the last rank, a castling right without its rook: refused, each with its reason.
        Press(run, editor.PaletteCenter('P'));
        Press(run, editor.SquareCenter("a8"));
        Assert.Contains("pawn", editor.StatusText);
        Press(run, editor.PaletteCenter('x'));
        Press(run, editor.SquareCenter("a8"));
        Press(run, editor.ButtonCenter("castle_K"));
        Assert.Contains("castling right K needs the white king on e1 and a white rook on h1", editor.StatusText);
        Press(run, editor.PaletteCenter('R'));
        Press(run, editor.SquareCenter("h1"));
        Assert.Equal("4k3/8/8/8/8/8/8/4K2R w K - 0 1", editor.Fen);

        // Black to move, a pawn just past e3: the en passant square offers itself.
        Press(run, editor.ButtonCenter("editor_side"));
        Press(run, editor.PaletteCenter('P'));
        Press(run, editor.SquareCenter("e4"));
        Press(run, editor.PaletteCenter('p'));
        Press(run, editor.SquareCenter("d4"));
        Press(run, editor.ButtonCenter("editor_en_passant"));
        Assert.Equal("4k3/8/8/8/3pP3/8/8/4K2R b K e3 0 1", editor.Fen);
        Assert.Equal("A game can reach this position.", editor.StatusText);

        Press(run, editor.ButtonCenter("editor_copy_fen"));
        Assert.Equal(editor.Fen, run.Game.Backend.ClipboardText);
        Press(run, editor.ButtonCenter("editor_two_players"));
        run.Game.RunUntilOrFail(() => GameObject.FindObjectOfType<GameManager>() is { } m && m != run.Manager, "the new match", MatchRun.Limit);
        run.Game.RunFrames(3);
        var board = GameObject.FindObjectOfType<BoardManager>()!;
        Assert.Equal("4k3/8/8/8/3pP3/8/8/4K2R b K e3 0 1", board.Record.Fen);
        Assert.Null(PositionEditor.Open);
        // The en passant capture is there to be made.
        Assert.True(board.Record.Apply("d4e3").IsLegal);
    }
}
