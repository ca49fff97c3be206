using System.Numerics;
using Platform;
using Platform.Backend;

// Tells the player a move was refused: the target square flashes red with a short low sound, and the
// king blinks when the refusal was because of check.
public class MoveFeedback : Component
{
    public const float FLASH_TIME_SEC = 0.45f;
    public const int KING_BLINKS = 3;
    private const float BLINK_ON_SEC = 0.12f;
    private const float BLINK_OFF_SEC = 0.18f;

    public SpriteRenderer flash = null!;
    public SpriteRenderer kingBlink = null!;
    public AudioSource SoundSource = null!;
    public AudioClip ClipIllegal = null!;

    private Sequence? blink;

    public bool IsFlashing => flash.Alpha > 0f;
    public bool IsBlinking => blink is { IsActive: true };

    public void Refused(Vector3 target, Vector3? king)
    {
        flash.Transform.Position = target;
        flash.Alpha = 1f;
        Tweens.Fade(flash, 0f, FLASH_TIME_SEC).SetEase(Ease.InQuad);
        SoundSource.PlayOneShot(ClipIllegal);
        if (king is not { } kingSquare) return;
        blink?.Kill();
        kingBlink.Transform.Position = kingSquare;
        kingBlink.Alpha = 0f;
        blink = Tweens.Sequence(GameObject);
        for (int i = 0; i < KING_BLINKS; i++)
            blink.Append(Tweens.Fade(kingBlink, 1f, BLINK_ON_SEC)).Append(Tweens.Fade(kingBlink, 0f, BLINK_OFF_SEC));
    }
}
