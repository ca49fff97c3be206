/*
 * Checks the fades of DimBackgroundAnimation and the picture swapping of ButtonToggle in a
 * headless game. Simulated time moves in steps of 0.05 s, so the tests can look at a fade partway
 * by running a few frames and at its end by running up to a second or two. MakeDim builds a fresh
 * dim on a canvas for the fade tests, while the toggle test builds its own scene.
 */
using System.Numerics;
using KeloCommon;
using Platform;
using Platform.Headless;

namespace KeloCommon.Tests.Components;

public sealed class DimAndToggleTests : IDisposable
{
    private readonly HeadlessGame game = new(frameTime: 0.05f);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Sets the options in the same callback that adds the component, so they are in place before
    /// any later frame runs. The callback must have run when StartWith returns, or dim would still
    /// be null.
    /// </summary>
    private DimBackgroundAnimation MakeDim(bool autoShow = true, bool autoDestroy = true, float fadeInAlpha = 0.55f)
    {
        DimBackgroundAnimation? dim = null;
        game.StartWith(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var obj = new GameObject("Dim", canvas.Transform);
            obj.AddComponent<RectTransform>().Stretch();
            obj.AddComponent<Image>().Color = Color.Black;
            dim = obj.AddComponent<DimBackgroundAnimation>();
            dim.autoShow = autoShow;
            dim.autoDestroy = autoDestroy;
            dim.fadeInAlpha = fadeInAlpha;
        });
        return dim!;
    }

    /// <summary>
    /// Multiplies the image's own alpha by its render alpha, so a fade shows up whichever of the
    /// two it changes.
    /// </summary>
    private float Shown(DimBackgroundAnimation dim) =>
        dim.Image!.Color.A * dim.Image.RenderAlpha;

    [Fact]
    public void FadeInReachesExactlyItsAlphaAndHoldsIt()
    {
        var dim = MakeDim();
        Assert.Equal(0f, dim.Image!.Color.A);
        var seen = new List<float>();
        // Twenty frames of 0.05 s cover one second, longer than the fade-in lasts.
        for (int i = 0; i < 20; i++)
        {
            game.RunFrames(1);
            seen.Add(dim.Image.Color.A);
        }
        Assert.All(seen, a => Assert.InRange(a, 0f, 0.55f));
        // Compared without a tolerance: the fade has to land on 0.55 itself, not merely near it.
        Assert.Equal(0.55f, seen[^1]);
        // These samples are taken after 0.2 s and 0.1 s.
        Assert.True(seen[3] > seen[1], "the alpha rises over the fade-in");
        Assert.Equal(Color.Black.R, dim.Image.Color.R);
    }

    [Fact]
    public void WithoutAutoShowItStaysClearUntilAnimShow()
    {
        var dim = MakeDim(autoShow: false);
        game.RunSeconds(2);
        Assert.Equal(0f, dim.Image!.Color.A);
        dim.AnimShow();
        game.RunSeconds(1);
        Assert.Equal(0.55f, dim.Image.Color.A);
    }

    [Fact]
    public void FadeOutIsSeenThenRemovesTheObject()
    {
        var dim = MakeDim();
        game.RunSeconds(1);
        dim.AnimHide();
        game.RunFrames(2);
        var midway = Shown(dim);
        // After 0.1 s the dim must be visible yet already below its full 0.55, which rules out
        // both an instant removal and a fade that has not begun.
        Assert.InRange(midway, 0.01f, 0.5f);
        game.RunSeconds(0.3);
        Assert.True(dim.GameObject.IsDestroyed);
    }

    [Fact]
    public void KeptDimShowsAgainAfterAFadeOut()
    {
        var dim = MakeDim(autoDestroy: false);
        game.RunSeconds(1);
        dim.AnimHide();
        game.RunSeconds(1);
        Assert.False(dim.GameObject.IsDestroyed);
        Assert.Equal(0f, Shown(dim));
        dim.AnimShow();
        game.RunSeconds(1);
        // Four decimals are enough here, since the value is a product of two floats.
        Assert.Equal(0.55f, Shown(dim), 4);
    }

    [Fact]
    public void ButtonToggleShowsItsStateAndReportsEverySet()
    {
        ButtonToggle? toggle = null;
        var on = new Picture("on", 10, 10, []);
        var off = new Picture("off", 10, 10, []);
        var own = new Picture("own", 10, 10, []);
        game.StartWith(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var obj = new GameObject("Toggle", canvas.Transform);
            obj.AddComponent<RectTransform>();
            var image = obj.AddComponent<Image>();
            image.Picture = own;
            toggle = obj.AddComponent<ButtonToggle>();
            toggle.TargetSwapImage = image;
            toggle.spriteOn = on;
            toggle.spriteOff = off;
            toggle.isOn = true;
        });
        var reports = new List<bool>();
        toggle!.OnStateChanged.AddListener(reports.Add);
        game.RunFrames(1);
        Assert.Same(on, toggle.TargetSwapImage!.OverridePicture);
        // The first frame shows the initial state without raising the event, although the listener
        // was already attached.
        Assert.Empty(reports);

        // Setting the state it already has still reports true; the switch then flips it and
        // reports false.
        toggle.SetState(true);
        toggle.SwitchState();
        Assert.Equal(new[] { true, false }, reports);
        Assert.Same(off, toggle.TargetSwapImage.OverridePicture);
        // Swapping goes through OverridePicture only, so the image's own picture survives.
        Assert.Same(own, toggle.TargetSwapImage.Picture);
    }
}
