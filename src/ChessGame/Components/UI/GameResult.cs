/*
 * Show picks the localized picture for the ending and runs one tween sequence on the banner's own
 * object, which it destroys at the end, so an instance serves once.
 */
using Data;
using Platform;

// The end-of-game banner: fades in, stays, fades out, then hands over to the end popup.
public class GameResult : Component
{
    private Image imgResult = null!;

    protected override void Awake()
    {
        imgResult = GetComponent<Image>()!;
        imgResult.Alpha = 0f;
    }

    public static string PictureTerm(EndGameType endGameType) => endGameType switch
    {
        EndGameType.TimeOver => "game_result_timeover",
        EndGameType.Checkmate => "game_result_checkmate",
        EndGameType.Resignation => "game_result_resign",
        _ => "game_result_draw",
    };

    public void Show(EndGameType endGameType, Action OnShowCompleted)
    {
        imgResult.Picture = Localization.GetPicture(PictureTerm(endGameType));
        imgResult.SetNativeSize();
        var sequence = Tweens.Sequence(GameObject);
        // The callback comes 3.5 seconds after Show (0.5 + 0.5 + 2 + 0.5), when the banner is
        // transparent again.
        sequence.AppendInterval(0.5f)
            .Append(Tweens.Fade(imgResult, 1f, 0.5f))
            .AppendInterval(2f)
            .Append(Tweens.Fade(imgResult, 0f, 0.5f))
            .AppendCallback(OnShowCompleted);
        sequence.OnComplete(() => Destroy(GameObject));
    }
}
