/*
 * Tests the popups' events, animations and effect on game time in a headless game. MakePopup
 * builds a popup with the components it animates, and each test then calls Show or Hide and runs
 * game time to land inside or after an animation. The checks read what listeners recorded, the
 * canvas group's alpha, the animator state and the static time scale.
 */
using System.Numerics;
using KeloUI.Popups;
using Platform;
using Platform.Headless;

namespace KeloUI.Tests;

public sealed class PopupTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Builds the popup inside the start callback and runs one frame, so it is laid out when
    /// returned. The animator must exist before AddStates receives it, and build runs last, so it
    /// can add children and wire up a finished popup.
    /// </summary>
    private T MakePopup<T>(Action<GameObject, T>? build = null) where T : AnimPopup, new()
    {
        T? popup = null;
        game.StartWith(() =>
        {
            var canvas = Scene.Canvas();
            var obj = Scene.Element("Popup", canvas.Transform, new Vector2(800, 600));
            obj.AddComponent<Image>();
            obj.AddComponent<CanvasGroup>();
            var animator = obj.AddComponent<Animator>();
            popup = obj.AddComponent<T>();
            AnimPopup.AddStates(animator, popup);
            build?.Invoke(obj, popup);
        });
        game.RunFrames(1);
        return popup!;
    }

    [Fact]
    public void ShowThenHideBeforeTheEndRaisesOnlyHide()
    {
        var popup = MakePopup<AnimPopup>();
        var raised = new List<string>();
        popup.OnPopupShownListener += () => raised.Add("shown");
        popup.OnPopupHideListener += () => raised.Add("hidden");

        popup.Show();
        // Short enough to interrupt the show animation; the 1 second runs below are long enough
        // for one to finish.
        game.RunSeconds(0.1);
        popup.Hide();
        game.RunSeconds(1);
        Assert.Equal(new[] { "hidden" }, raised);
        Assert.Equal(0f, popup.GetComponent<CanvasGroup>()!.Alpha);

        // Showing again proves that the interrupted show left the popup usable: "shown" is now
        // raised once, after the earlier "hidden".
        popup.Show();
        game.RunSeconds(1);
        Assert.Equal(new[] { "hidden", "shown" }, raised);
        Assert.Equal(1f, popup.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void PausePopupFreezesTimeWhenShownAndEachButtonUnfreezesFirst()
    {
        Button? resume = null;
        var popup = MakePopup<PopupGamePause>((obj, p) =>
        {
            var button = Scene.Element("Resume", obj.Transform, new Vector2(400, 120));
            button.AddComponent<Image>();
            resume = button.AddComponent<Button>();
            resume.OnClick += p.OnBtnResumeClicked;
        });
        // Each listener records the time scale at the moment it is called, so a 1 proves time was
        // running again before the notice, while a 0 would mean it was still frozen.
        var scaleAtNotice = new List<float>();
        popup.OnBtnResumeClickListener += () => scaleAtNotice.Add(Time.TimeScale);
        popup.OnBtnRestartClickListener += () => scaleAtNotice.Add(Time.TimeScale);
        popup.OnBtnHomeClickListener += () => scaleAtNotice.Add(Time.TimeScale);

        popup.Show();
        game.RunSeconds(0.1);
        Assert.Equal(1f, Time.TimeScale); // the show animation plays at normal time
        // By 0.4 seconds in total the show animation is over and the popup has frozen time.
        game.RunSeconds(0.3);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(game.LogContains("Freeze time"));

        game.Press(Scene.Centre(resume!.GameObject));
        Assert.Equal(new[] { 1f }, scaleAtNotice);
        Assert.True(game.LogContains("UnFreezeTime time"));

        // The previous button already unfroze time, so it is frozen again before each call;
        // otherwise the recorded 1 would prove nothing.
        KeloCommon.TimeUtils.FreezeTime(true);
        popup.OnBtnRestartClicked();
        KeloCommon.TimeUtils.FreezeTime(true);
        popup.OnBtnHomeClicked();
        Assert.Equal(new[] { 1f, 1f, 1f }, scaleAtNotice);
    }

    [Fact]
    public void ResultPopupTakesThePicturesSizeBeforeItsShowAnimation()
    {
        Image? image = null;
        var popup = MakePopup<PopupGameResult>((obj, p) =>
        {
            image = Scene.Element("Result", obj.Transform, new Vector2(100, 100)).AddComponent<Image>();
            p.imgResult = image;
        });
        var picture = Scene.Picture("banner", 900, 240);

        popup.Show(picture);
        // No frame runs after Show, so the picture, the size change from 100x100 to 900x240 and
        // the show state must all be in place when it returns.
        Assert.Same(picture, image!.Picture);
        Assert.Equal(new Vector2(900, 240), image.GetComponent<RectTransform>()!.SizeDelta);
        Assert.True(popup.GetComponent<Animator>()!.IsInState(AnimPopup.SHOW_STATE));
    }
}
