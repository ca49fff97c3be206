/*
 * Checks that quoted input is short and printable, first on Excerpt.Of itself, then on the error
 * messages of GameRecord.TryFromFen and Pgn.Read.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Utils;

// Messages about bad input quote a short stretch of it, with no raw control characters or broken bytes.
public class ExcerptTests
{
    [Theory]
    [InlineData("e5", "e5")]
    [InlineData("\0e5", "\\x00e5")]
    [InlineData("a\u001b[2Jb", "a\\x1b[2Jb")]
    [InlineData("\uFFFD\uFFFD", "\\ufffd\\ufffd")]
    public void Control_characters_and_broken_bytes_are_written_as_escapes(string text, string shown) =>
        Assert.Equal(shown, Excerpt.Of(text));

    [Fact]
    public void A_long_text_is_cut_with_its_length()
    {
        // The count in brackets is the length of the whole text, not of the part cut off.
        var shown = Excerpt.Of(new string('x', 100_000));
        Assert.Equal(new string('x', Excerpt.DEFAULT_LENGTH) + "… (100000 characters)", shown);
    }

    [Fact]
    public void A_huge_or_binary_fen_is_not_echoed_whole()
    {
        // The front is a valid FEN, so only the long tail makes it fail.
        string huge = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1" + new string(' ', 100_000) + "x";
        Assert.False(GameRecord.TryFromFen(huge, out _, out var error));
        Assert.True(error.Length < 400, error);

        Assert.False(GameRecord.TryFromFen("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKB\0R w KQkq - 0 1", out _, out error));
        Assert.DoesNotContain('\0', error);
        Assert.Contains("\\x00", error);
    }

    [Fact]
    public void A_move_with_a_nul_byte_is_named_with_it()
    {
        // The NUL sticks to the move after it, so the reader reports "\x00e5" as one word. The
        // game is still returned, with its Error set.
        var game = Pgn.Read("1. e4 \0e5 *")[0];
        Assert.NotNull(game.Error);
        Assert.Contains("\\x00e5", game.Error!.Message);
        Assert.DoesNotContain('\0', game.Error.Message);
    }
}
