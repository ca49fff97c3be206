using Platform;

namespace KeloCommon;

public static class TimeUtils
{
    /// <summary>Stops game time (waits, tweens and animators stand still) or lets it flow again.</summary>
    public static void FreezeTime(bool freeze) => Time.TimeScale = freeze ? 0f : 1f;
}
