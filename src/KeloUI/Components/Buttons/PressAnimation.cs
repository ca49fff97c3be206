using Platform;

namespace KeloUI;

/// <summary>
/// The house press animation for press-animated buttons: "Press" scales 1 to 0.92 and back over
/// 0.16 s and calls the button at its end; the trigger "ToNormal" returns to the idle state.
/// </summary>
public static class PressAnimation
{
    public const string IDLE_STATE = "Idle";
    public const string PRESS_STATE = "Press";
    public const string TO_NORMAL_TRIGGER = "ToNormal";
    public const float DURATION = 0.16f;
    public const float PRESSED_SCALE = 0.92f;

    public static void AddStates(Animator animator, Action onPressEnd)
    {
        animator.AddState(IDLE_STATE, AnimationTrack.Scale(1f, 1f, 0f));
        animator.AddState(PRESS_STATE,
            AnimationTrack.Scale(1f, PRESSED_SCALE, DURATION / 2, Ease.OutQuad),
            AnimationTrack.Scale(PRESSED_SCALE, 1f, DURATION / 2, Ease.OutQuad, start: DURATION / 2)).EndEvent = onPressEnd;
        animator.AddTransition(PRESS_STATE, TO_NORMAL_TRIGGER, IDLE_STATE);
        animator.DefaultState = IDLE_STATE;
    }
}
