/*
 * Checks two small components: a loading cover that destroys itself after a stretch of game time,
 * and a toggle that makes its background transparent while on. Both run on a headless game with a
 * scene built in the StartWith callback.
 */
using System.Numerics;
using Platform;
using Platform.Headless;

namespace KeloUI.Tests;

public sealed class CoverAndToggleTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void CoverWaitsGameTimeSoAFrozenSceneStaysCovered()
    {
        GameObject? cover = null;
        game.StartWith(() =>
        {
            // Time is frozen before the cover exists, so none of its waiting can pass early.
            Time.TimeScale = 0f;
            cover = Scene.Element("Cover", Scene.Canvas().Transform, new Vector2(1080, 1920));
            cover.AddComponent<Image>();
            cover.AddComponent<LoadingDelayCover>();
        });
        game.RunSeconds(6);
        Assert.False(cover!.IsDestroyed);

        Time.TimeScale = 1f;
        // With the 0.2 that follows, this brackets the lifetime between 3.9 and 4.1 game seconds;
        // the 6 frozen seconds do not count.
        game.RunSeconds(3.9);
        Assert.False(cover.IsDestroyed);
        game.RunSeconds(0.2);
        Assert.True(cover.IsDestroyed);
    }

    [Fact]
    public void SpriteSwapHidesTheBackgroundWhileOn()
    {
        Toggle? toggle = null;
        Image? background = null;
        game.StartWith(() =>
        {
            var obj = Scene.Element("Switch", Scene.Canvas().Transform, new Vector2(150, 84));
            background = obj.AddComponent<Image>();
            toggle = obj.AddComponent<Toggle>();
            obj.AddComponent<ToggleSpriteSwap>();
        });
        game.RunFrames(1);
        var centre = Scene.Centre(toggle!.GameObject);

        game.Press(centre);
        Assert.True(toggle.IsOn);
        Assert.Equal(0f, background!.Color.A);
        // Only the alpha may change, so the colour channels are intact when the background
        // returns.
        Assert.Equal(Color.White with { A = 0f }, background.Color);

        game.Press(centre);
        Assert.False(toggle.IsOn);
        Assert.Equal(Color.White, background.Color);
    }
}
