using System.Numerics;
using Platform;

// One of the menu's panels: "FadeIn" fades it in and slides it 40 px up into place over 0.3 s,
// "FadeOut" fades it out sliding on up. It takes input only while it is in "FadeIn".
public class MenuPanel : Component
{
    public const string FADE_IN = "FadeIn";
    public const string FADE_OUT = "FadeOut";
    public const float FADE_SECONDS = 0.3f;
    public const float SLIDE = 40f;

    private Animator? animator;
    private CanvasGroup? group;

    // Makes the panel start hidden and gives it its animator with the two states.
    public static Animator Setup(GameObject panel)
    {
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        SetInput(group, false);
        var animator = panel.AddComponent<Animator>();
        animator.AddState(FADE_IN,
            AnimationTrack.Alpha(0f, 1f, FADE_SECONDS, Ease.OutQuad).FromCurrentValue(),
            AnimationTrack.Position(new Vector2(0, -SLIDE), Vector2.Zero, FADE_SECONDS, Ease.OutQuad));
        animator.AddState(FADE_OUT,
            AnimationTrack.Alpha(1f, 0f, FADE_SECONDS, Ease.OutQuad).FromCurrentValue(),
            AnimationTrack.Position(Vector2.Zero, new Vector2(0, SLIDE), FADE_SECONDS, Ease.OutQuad).FromCurrentValue());
        panel.AddComponent<MenuPanel>();
        return animator;
    }

    public bool TakesInput => animator != null && animator.IsInState(FADE_IN);

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        group = GetComponent<CanvasGroup>();
    }

    // After the frame's updates and animations: a panel leaving takes no more presses from the next frame on.
    protected override void LateUpdate()
    {
        if (group != null) SetInput(group, TakesInput);
    }

    private static void SetInput(CanvasGroup group, bool on)
    {
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }
}
