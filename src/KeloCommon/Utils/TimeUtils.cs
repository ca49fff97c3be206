using Platform;

namespace KeloCommon;

public static class TimeUtils
{
    // The pause's hold on game time: one, however many ways lead to a pause and out of it.
    private static readonly object Pause = new();

    /// <summary>Stops game time (waits, tweens and animators stand still) or lets it flow again.</summary>
    public static void FreezeTime(bool freeze)
    {
        var clock = Host.RequireCurrent().Clock;
        if (freeze) clock.Hold(Pause);
        else clock.Release(Pause);
    }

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
