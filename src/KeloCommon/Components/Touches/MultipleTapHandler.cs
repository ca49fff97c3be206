/*
 * Clicks only raise the count and restart the timer; the next Update decides whether the series
 * has lapsed or is complete, so the event comes from Update and not from the click itself.
 */
using Platform;

namespace KeloCommon;

/// <summary>Raises OnTapTriggered after TriggerCount clicks, each within BreakTapCountDurationSecs of the one before.</summary>
public class MultipleTapHandler : Component, IPointerHandler
{
    private const string LOG_TAG = nameof(MultipleTapHandler);

    public int TriggerCount = 3;
    public float BreakTapCountDurationSecs = 1.5f;
    public event Action? OnTapTriggered;

    private int tapCount;
    private bool update;
    private float timeElapsed;

    public void OnPointerClick()
    {
        timeElapsed = 0f;
        update = true;
        tapCount++;
        LogUtils.Log(LOG_TAG, $"tapCount {tapCount}");
    }

    protected override void Update()
    {
        if (!update) return;
        timeElapsed += Time.DeltaTime;
        // The lapse is tested before the count: after a third click a 0.02 s frame stays below
        // 1.5, so the count survives and 3 >= 3 raises the event.
        if (timeElapsed >= BreakTapCountDurationSecs)
        {
            timeElapsed = 0f;
            tapCount = 0;
            LogUtils.Log(LOG_TAG, $"tapCount {tapCount}");
            update = false;
        }
        if (tapCount >= TriggerCount)
        {
            tapCount = 0;
            update = false;
            OnTapTriggered?.Invoke();
            LogUtils.Log(LOG_TAG, "OnTapTriggered.");
        }
    }
}
