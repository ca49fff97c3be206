using Platform.Raylib;

namespace Platform.Raylib.Tests;

public class DesktopScaleTests
{
    [Theory]
    [InlineData(null, null, null, 1f)]
    [InlineData(null, null, "Xft.dpi:\t192\nXft.antialias:\t1\n", 2f)]
    [InlineData(null, null, "Xcursor.size:\t24\nXft.dpi: 144", 1.5f)]
    [InlineData(null, null, "Xft.dpi:\t72", 1f)] // never smaller than the game was made for
    [InlineData("2", null, "Xft.dpi:\t96", 2f)] // the session's variable wins
    [InlineData(null, "1.25", null, 1.25f)]
    [InlineData("x", "nonsense", "Xft.dpi:\tlots", 1f)] // what is no number counts as unset
    [InlineData("9", null, null, 4f)]
    public void The_scale_follows_the_desktop_s_settings(string? gdkScale, string? qtScale, string? resources, float scale)
    {
        var env = new Dictionary<string, string?> { ["GDK_SCALE"] = gdkScale, ["QT_SCALE_FACTOR"] = qtScale };
        Assert.Equal(scale, DesktopScale.From(k => env.GetValueOrDefault(k), () => resources));
    }
}
