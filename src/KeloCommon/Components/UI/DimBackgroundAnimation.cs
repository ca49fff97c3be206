using System.Collections;
using Platform;

namespace KeloCommon;

/// <summary>
/// A dimming image that fades in (by itself before its first frame, or on AnimShow) and out (AnimHide),
/// on game time; after the fade-out it removes its object when autoDestroy is set.
/// </summary>
public class DimBackgroundAnimation : Component
{
    public Image? Image;
    public float fadeInAlpha = 1f;
    public float fadeInDuration = 0.4f;
    public float fadeOutAlpha = 0f;
    public float fadeOutDuration = 0.2f;
    public bool autoShow = true;
    public bool autoDestroy = true;

    private Tween? crossFade;

    protected override void Awake()
    {
        Image ??= GetComponent<Image>();
        if (Image != null) Image.Alpha = 0f;
    }

    protected override void Start()
    {
        if (autoShow) StartCoroutine(FadeInRoutine());
    }

    public void AnimShow() => StartCoroutine(FadeInRoutine());

    public void AnimHide()
    {
        // The rendered opacity (a factor on top of the colour alpha) cross-fades alongside.
        if (Image != null) crossFade = Image.CrossFadeAlpha(fadeOutAlpha, fadeOutDuration);
        StartCoroutine(FadeOutRoutine());
    }

    private IEnumerator FadeInRoutine()
    {
        // A fade-in after a fade-out shows again: the rendered opacity comes back with it.
        crossFade?.Kill();
        if (Image != null) Image.RenderAlpha = 1f;
        float t = 0f;
        while (true)
        {
            bool past = t > fadeInDuration;
            SetAlpha(past ? fadeInAlpha : t * fadeInAlpha / fadeInDuration);
            yield return null;
            if (past) yield break;
            t += Time.DeltaTime;
        }
    }

    // The colour alpha runs from where it stands down to fadeOutAlpha, so the fade-out is seen.
    private IEnumerator FadeOutRoutine()
    {
        float from = Image?.Alpha ?? 0f;
        float t = 0f;
        while (true)
        {
            bool past = t > fadeOutDuration;
            SetAlpha(past ? fadeOutAlpha : from + (fadeOutAlpha - from) * (t / fadeOutDuration));
            yield return null;
            if (past) break;
            t += Time.DeltaTime;
        }
        if (autoDestroy) Destroy(GameObject);
    }

    private void SetAlpha(float alpha)
    {
        if (Image != null) Image.Alpha = alpha;
    }
}
