/*
 * Pointer down starts a timer, Update adds each frame's time to it, and either pointer up or
 * reaching the duration stops it, so one press raises the event at most once.
 */
using Platform;

namespace KeloCommon;

/// <summary>Raises OnTapTriggered once a press on its object has been held for TriggerDurationSecs of game time.</summary>
public class LongTapHandler : Component, IPointerHandler
{
    private const string LOG_TAG = nameof(LongTapHandler);

    public float TriggerDurationSecs = 2f;
    public event Action? OnTapTriggered;

    private bool update;
    private float timeElapsed;

    public void OnPointerDown()
    {
        timeElapsed = 0f;
        update = true;
    }

    public void OnPointerUp()
    {
        update = false;
        timeElapsed = 0f;
    }

    protected override void Update()
    {
        if (!update) return;
        timeElapsed += Time.DeltaTime;
        if (timeElapsed >= TriggerDurationSecs)
        {
            // Stopped before the event is raised, so a handler that throws cannot make it fire
            // again next frame.
            update = false;
            timeElapsed = 0f;
            OnTapTriggered?.Invoke();
            LogUtils.Log(LOG_TAG, "OnTapTriggered.");
        }
    }
}
