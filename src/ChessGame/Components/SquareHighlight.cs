using System.Numerics;
using Platform;

// A marker over one square (a legal target or the king in check), driven by its animation states.
public class SquareHighlight : Component
{
    public const string FADE_IN = "FadeIn";
    public const string FADE_OUT = "FadeOut";
    public const string HIDE = "Hide";

    private Animator highlightAnimation = null!;

    // A dot for a quiet target, a ring for a capture; none keeps the template's picture.
    public Picture? QuietPicture;
    public Picture? CapturePicture;

    protected override void Awake()
    {
        highlightAnimation = GetComponent<Animator>()!;
    }

    public void FadeIn() => highlightAnimation.Play(FADE_IN);
    public void FadeOut() => highlightAnimation.Play(FADE_OUT);
    public void Hide() => highlightAnimation.Play(HIDE);

    public bool IsShowing() => highlightAnimation.IsInState(FADE_IN);

    public void SetPosition(Vector3 squarePosition) => Transform.Position = squarePosition;

    public void SetCapture(bool capture)
    {
        var picture = capture ? CapturePicture : QuietPicture;
        var sprite = GetComponent<SpriteRenderer>();
        if (picture != null && sprite != null) sprite.Picture = picture;
    }
}
