using Platform;

namespace KeloCommon;

public static class TimeUtils
{
    /// <summary>Stops game time (waits, tweens and animators stand still) or lets it flow again.</summary>
    public static void FreezeTime(bool freeze) => Time.TimeScale = freeze ? 0f : 1f;

    /// <summary>The pause of game time that the pause popups and the match share, with its log line.</summary>
    public static void FreezeTime()
    {
        Log.Info("Freeze time");
        FreezeTime(true);
    }

    /// <summary>Lets paused game time flow again, with its log line.</summary>
    public static void UnFreezeTime()
    {
        Log.Info("UnFreezeTime time");
        FreezeTime(false);
    }
}
