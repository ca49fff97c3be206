using Services.Ads;

namespace KeloAdmob;

/// <summary>A notification whose receivers get a rewarded ad's reward; scenes bind reward handlers to it.</summary>
[Serializable]
public sealed class UserEarnedRewardEvent
{
    private readonly List<Action<Reward>> listeners = new();

    public void AddListener(Action<Reward> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<Reward> listener) => listeners.Remove(listener);

    public void Invoke(Reward reward)
    {
        foreach (var listener in listeners.ToArray()) listener(reward);
    }
}
