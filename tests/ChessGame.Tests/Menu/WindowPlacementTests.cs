namespace ChessGame.Tests.Menu;

// The window's kept place: taken when a window could have it, pulled onto a smaller screen, and set
// aside with the reason when no window can (the default place then applies).
public class WindowPlacementTests
{
    private const int SCREEN_WIDTH = 1920, SCREEN_HEIGHT = 1080;
    private static readonly (int X, int Y, int Width, int Height) Default = WindowPlacement.Default(SCREEN_WIDTH, SCREEN_HEIGHT);

    [Theory]
    [InlineData(100, 50, 1200, 800, 100, 50, 1200, 800)]          // as kept
    [InlineData(1500, 900, 1200, 800, 720, 280, 1200, 800)]       // partly off the screen: pulled on
    [InlineData(0, 0, 2560, 1440, 0, 0, 1920, 1080)]              // kept on a larger screen: fitted
    [InlineData(null, null, 1200, 800, 0, 0, 1200, 800)]          // no place kept: the size alone
    public void A_kept_place_a_window_can_have_is_used(int? x, int? y, int width, int height, int placedX, int placedY, int placedWidth, int placedHeight)
    {
        var (px, py, pw, ph, problem) = WindowPlacement.Choose(x, y, width, height, SCREEN_WIDTH, SCREEN_HEIGHT);
        Assert.Null(problem);
        if (x == null) (placedX, placedY) = (Default.X, Default.Y);
        Assert.Equal((placedX, placedY, placedWidth, placedHeight), (px, py, pw, ph));
    }

    [Theory]
    [InlineData(0, 0, 1216, -5, "window_height -5 is not a window height")]
    [InlineData(0, 0, 100, 800, "window_width 100 is not a window width")]
    [InlineData(0, 0, 1200, 100_000, "window_height 100000 is not a window height")]
    [InlineData(5000, 0, 1200, 800, "window_x 5000 puts the window off the 1920-pixel-wide screen")]
    [InlineData(0, -900, 1200, 800, "window_y -900 puts the window off the 1080-pixel-high screen")]
    [InlineData(0, 0, int.MinValue, 800, "window_width -2147483648")]    // a kept value that is no number
    public void A_kept_place_no_window_can_have_is_set_aside_for_the_default(int? x, int? y, int width, int height, string reason)
    {
        var (px, py, pw, ph, problem) = WindowPlacement.Choose(x, y, width, height, SCREEN_WIDTH, SCREEN_HEIGHT);
        Assert.NotNull(problem);
        Assert.StartsWith(reason, problem);
        Assert.Equal(Default, (px, py, pw, ph));
    }
}
