using Platform;

namespace KeloCommon;

/// <summary>Raises OnTapTriggered for every click on its object.</summary>
public class SingleTapHandler : Component, IPointerHandler
{
    private const string LOG_TAG = nameof(SingleTapHandler);

    public event Action? OnTapTriggered;

    public void OnPointerClick()
    {
        OnTapTriggered?.Invoke();
        LogUtils.Log(LOG_TAG, "OnTapTriggered.");
    }
}
