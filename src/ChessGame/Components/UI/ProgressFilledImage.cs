using System.Collections;
using System.Globalization;
using Platform;

// The menu's loading bar: after half a second of game time it fills over a span of real time with
// an eased curve, showing its percentage at most ten times a second, then reports that it is done.
public class ProgressFilledImage : Component
{
    public const float TextUpdateInterval = 0.1f;
    private static readonly WaitForSeconds StartDelay = new(0.5f);

    public Image? Image;
    public Label? txtPercentage;
    public bool autoDestroyAfterDone = true;
    public event Action? OnProgressStart;
    public event Action? OnProgressDone;

    private float _nextTextUpdateTime;

    public void SetProgress(float percentage)
    {
        if (Image != null) Image.FillAmount = percentage / 100f;
        float now = (float)Time.UnscaledTime;
        if (now < _nextTextUpdateTime) return;
        _nextTextUpdateTime = now + TextUpdateInterval;
        if (txtPercentage != null)
            txtPercentage.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", Math.Round(percentage, MidpointRounding.ToEven));
    }

    public void StartLoadingDelay(float durationSecs) => StartCoroutine(LoadingDelayRoutine(durationSecs));

    private IEnumerator LoadingDelayRoutine(float durationSecs)
    {
        yield return StartDelay;
        OnProgressStart?.Invoke();
        Tweens.Value(0f, 100f, durationSecs, SetProgress, GameObject)
            .SetEase(Ease.InOutCubic)
            .SetRealTime()
            .OnComplete(Done);
    }

    private void Done()
    {
        SetProgress(100f);
        OnProgressDone?.Invoke();
        if (autoDestroyAfterDone) Destroy(GameObject);
    }
}
