/*
 * Checks three button behaviours on a headless game: one that reports when its press animation
 * ends, one that swaps sprites and reports after a short delay, and an on/off switch. Each test
 * builds a small canvas in the StartWith callback, runs a frame so the components are wired, and
 * then presses through simulated pointer input or clicks directly. The sound plays at the click in
 * all three, while the moment of the notification differs, and that order is what the tests guard.
 */
using System.Numerics;
using Platform;
using Platform.Backend;
using Platform.Headless;

namespace KeloUI.Tests;

public sealed class ButtonTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private static readonly AudioClip Click = new("click", new float[529]);

    public void Dispose() => game.Dispose();

    private GameObject ButtonObject(Transform parent, string name = "Button")
    {
        var obj = Scene.Element(name, parent, new Vector2(600, 140));
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        obj.AddComponent<AudioSource>().Clip = Click;
        return obj;
    }

    // A press-animated button on the canvas, one frame in so its parts are wired.
    private ButtonScaledAnim StartScaledButton()
    {
        ButtonScaledAnim? anim = null;
        game.StartWith(() =>
        {
            var obj = ButtonObject(Scene.Canvas().Transform);
            var animator = obj.AddComponent<Animator>();
            anim = obj.AddComponent<ButtonScaledAnim>();
            // The press state is given OnButtonAnimDone as its end callback, so the component has
            // to exist before the states are added.
            PressAnimation.AddStates(animator, anim.OnButtonAnimDone);
        });
        game.RunFrames(1);
        return anim!;
    }

    [Fact]
    public void ScaledButtonActsOnlyWhenItsPressAnimationEnds()
    {
        var anim = StartScaledButton();
        int pressed = 0;
        anim.OnPressed += () => pressed++;

        game.Press(Scene.Centre(anim.GameObject));
        // Straight after the press the sound has played and the animation runs, but the event is
        // still pending.
        Assert.Equal(0, pressed);
        Assert.Single(game.PlayedSounds);
        Assert.True(anim.animator!.IsInState(PressAnimation.PRESS_STATE));
        game.RunSeconds(0.05);
        Assert.True(anim.Transform.LocalScale.X < 1f, "the button shrinks while pressed");

        // A quarter of a second has now passed since the press, enough for the animation to end
        // and the scale to return to 1.
        game.RunSeconds(0.2);
        Assert.Equal(1, pressed);
        Assert.True(anim.animator.IsInState(PressAnimation.IDLE_STATE));
        Assert.Equal(1f, anim.Transform.LocalScale.X);
    }

    [Fact]
    public void PressCutShortRaisesNothing()
    {
        var anim = StartScaledButton();
        int pressed = 0;
        anim.OnPressed += () => pressed++;
        anim.button!.Click();
        game.RunSeconds(0.05);
        // Leaves the press state before its end, so its end callback must not run.
        anim.animator!.Play(PressAnimation.IDLE_STATE);
        // Waits longer than the quarter second that completes a press in the test above, so a late
        // event would be caught.
        game.RunSeconds(0.5);
        Assert.Equal(0, pressed);
    }

    [Fact]
    public void SpriteSwapClicksAtOnceAndReportsAfterATenthOfGameTime()
    {
        ButtonSpriteSwap? swap = null;
        var normal = Scene.Picture("normal", 300, 100);
        var down = Scene.Picture("down", 300, 100);
        game.StartWith(() => swap = ButtonObject(Scene.Canvas().Transform).AddComponent<ButtonSpriteSwap>());
        game.RunFrames(1);
        swap!.SetNormalSprite(normal);
        swap.SetPressedSprite(down);
        // Setting the normal sprite also resizes the button to the picture, from 600 by 140 to 300
        // by 100.
        Assert.Equal(new Vector2(300, 100), swap.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(new ButtonStatePictures(Pressed: down), swap.StatePictures);
        int pressed = 0;
        swap.OnPressed += () => pressed++;
        // Lets a frame pass after the resize before the centre is measured for the pointer.
        game.RunFrames(1);
        var centre = Scene.Centre(swap.GameObject);

        game.PointerDown(centre);
        Assert.Same(down, swap.mImage!.ShownPicture);
        // Frozen before the release: the sprite and the sound still react at once, but the delayed
        // event counts game time and stays away for the whole second.
        Time.TimeScale = 0f;
        game.PointerUp();
        Assert.Same(normal, swap.mImage.ShownPicture);
        Assert.Single(game.PlayedSounds);
        game.RunSeconds(1);
        Assert.Equal(0, pressed);
        Time.TimeScale = 1f;
        // Slightly more than the delay of 0.1, so the event has arrived once time runs again.
        game.RunSeconds(0.12);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void SwitchReportsFirstThenMovesItsKnobAndLabels()
    {
        ToggleButtonSwitch? toggle = null;
        game.StartWith(() =>
        {
            var obj = ButtonObject(Scene.Canvas().Transform, "Switch");
            toggle = obj.AddComponent<ToggleButtonSwitch>();
            toggle.mButton = Scene.Element("Knob", obj.Transform, new Vector2(68, 68), new Vector2(0, 0.5f)).GetComponent<RectTransform>();
            toggle.mTextOn = Scene.Element("On", obj.Transform, new Vector2(100, 50));
            toggle.mTextOff = Scene.Element("Off", obj.Transform, new Vector2(100, 50));
            // The switch starts off, so the label for on is hidden to match.
            toggle.mTextOn.SetActive(false);
            obj.GetComponent<Button>()!.OnClick += toggle.OnButtonClick;
        });
        game.RunFrames(1);
        var seen = new List<(bool value, float knobX, bool onShown)>();
        // Records the knob and label from inside the notification, which is the only way to see
        // that they have not moved yet.
        toggle!.OnValueChanged.AddListener(v => seen.Add((v, toggle.mButton!.AnchorMin.X, toggle.mTextOn!.ActiveSelf)));

        game.Press(Scene.Centre(toggle.GameObject));
        // The knob still rests on the left (off) when the notification runs, then moves right (on).
        Assert.Equal(new[] { (true, 0f, false) }, seen);
        Assert.Equal(new Vector2(1, 0.5f), toggle.mButton!.AnchorMin);
        Assert.Equal(new Vector2(1, 0.5f), toggle.mButton.Pivot);
        Assert.True(toggle.mTextOn!.ActiveSelf);
        Assert.False(toggle.mTextOff!.ActiveSelf);
        Assert.Single(game.PlayedSounds);

        // Setting the state from code moves the knob and labels but neither notifies nor plays the
        // sound, so both counts stay at one.
        toggle.InitState(false);
        Assert.Single(seen);
        Assert.Single(game.PlayedSounds);
        Assert.Equal(new Vector2(0, 0.5f), toggle.mButton.AnchorMax);
        Assert.True(toggle.mTextOff.ActiveSelf);
        Assert.False(toggle.mTextOn.ActiveSelf);
    }
}
