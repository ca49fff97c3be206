using KeloCommon;
using Services.Ads;

namespace KeloAdmob;

/// <summary>A notification whose receivers get a rewarded ad's reward; scenes bind reward handlers to it.</summary>
[Serializable]
public sealed class UserEarnedRewardEvent : ArgumentEvent<Reward>;
