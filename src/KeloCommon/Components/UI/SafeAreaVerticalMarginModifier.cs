/*
 * Start launches a routine that waits one frame and then writes both margins into the rectangle's
 * offsets, leaving the horizontal ones as they are.
 */
using System.Collections;
using System.Numerics;
using Platform;

namespace KeloCommon;

/// <summary>On a screen with a vertical safe-area inset, replaces its rectangle's top and bottom margins, once.</summary>
public class SafeAreaVerticalMarginModifier : Component
{
    public float modifiedMarginTop;
    public float modifiedMarginBottom;

    private RectTransform? rectTransform;

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    protected override void Start() => StartCoroutine(SafeAreaMarginUpdateRoutine());

    private IEnumerator SafeAreaMarginUpdateRoutine()
    {
        yield return null;
        if (rectTransform == null || !UIUtils.HasSafeAreaDistanceVertical) yield break;
        // The top margin is negated because it moves the upper edge down: 40 gives -40 here, while
        // a bottom margin of 40 stays 40.
        rectTransform.OffsetMax = new Vector2(rectTransform.OffsetMax.X, -modifiedMarginTop);
        rectTransform.OffsetMin = new Vector2(rectTransform.OffsetMin.X, modifiedMarginBottom);
    }
}
