using KeloCommon;
using Platform;
using Platform.Headless;

namespace KeloCommon.Tests.Utils;

public class UIUtilsTests
{
    [Fact]
    public void FullSafeAreaHasNoInsets()
    {
        using var game = new HeadlessGame(1080, 2400);
        Assert.False(UIUtils.HasSafeAreaDistanceHorizontal);
        Assert.False(UIUtils.HasSafeAreaDistanceVertical);
        Assert.Equal(0f, UIUtils.DistanceSafeAreaToScreenHorizontal);
        Assert.Equal(0f, UIUtils.DistanceSafeAreaToScreenVertical);
    }

    [Fact]
    public void NotchedScreenSplitsTheInsetOverTwoEdges()
    {
        using var game = new HeadlessGame(1080, 2400, safeArea: new RectF(0, 80, 1080, 2280));
        Assert.True(UIUtils.HasSafeAreaDistanceVertical);
        Assert.False(UIUtils.HasSafeAreaDistanceHorizontal);
        Assert.Equal(60f, UIUtils.DistanceSafeAreaToScreenVertical);
        Assert.Equal(0f, UIUtils.DistanceSafeAreaToScreenHorizontal);
    }
}
