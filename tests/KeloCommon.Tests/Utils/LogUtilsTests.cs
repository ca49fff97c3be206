/*
 * Checks the format and level of LogUtils lines and its on/off switch by comparing the game's
 * whole log with the expected one.
 */
using KeloCommon;
using Platform;
using Platform.Headless;

namespace KeloCommon.Tests.Utils;

public class LogUtilsTests
{
    [Fact]
    public void TaggedAndPlainLinesAndTheSwitch()
    {
        using var game = new HeadlessGame();
        LogUtils.Log("plain");
        LogUtils.Log("Tag", "message");
        LogUtils.Warning("Tag", "careful");
        // A null message still writes a line, with empty text.
        LogUtils.Warning(null);
        LogUtils.EnableLog(false);
        LogUtils.Log("Tag", "hidden");
        LogUtils.EnableLog(true);
        LogUtils.Log("Tag", "back");

        // The line written while logging was off is dropped, not held back for later.
        Assert.Equal(new[]
        {
            (LogLevel.Info, "plain"), (LogLevel.Info, "Tag: message"), (LogLevel.Warning, "Tag: careful"),
            (LogLevel.Warning, ""), (LogLevel.Info, "Tag: back"),
        }, game.Log.Select(l => (l.Level, l.Message)));
    }
}
