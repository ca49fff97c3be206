using System.Collections;
using System.Globalization;
using Platform;

namespace KeloAdmob;

/// <summary>
/// Runs one delayed action at a time on a host component's routines, counting game time (a paused game
/// lengthens the delay). The handle stays stored after the action ran, until the next stop or start.
/// </summary>
public static class DelayHelper
{
    private static readonly string LogTag = typeof(DelayHelper).FullName!;

    private sealed class State
    {
        public Routine? delayRoutine;
        public Component? delayHost;
    }

    // One delay per running host (the process, in the app).
    private static readonly HostLocal<State> state = new();
    private static State S => state.GetOrCreate(() => new State());

    private static Routine? delayRoutine
    {
        get => S.delayRoutine;
        set => S.delayRoutine = value;
    }

    private static Component? delayHost
    {
        get => S.delayHost;
        set => S.delayHost = value;
    }

    public static bool IsDelayRunning => delayRoutine != null;

    public static void StartDelay(Component host, float seconds, Action? action)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (delayRoutine != null)
        {
            Log.Warning(LogTag + ": Stop a running delayRoutine to start new one.");
            StopAndNullRoutine(delayHost, delayRoutine);
        }
        delayRoutine = host.StartCoroutine(DelayRoutine(seconds, action));
        delayHost = host;
    }

    public static void StopDelay()
    {
        if (delayRoutine != null)
        {
            Log.Info(LogTag + ": Stop delayRoutine.");
            StopAndNullRoutine(delayHost, delayRoutine);
        }
        delayHost = null;
    }

    private static IEnumerator DelayRoutine(float seconds, Action? action)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: Run a delay routine in {1}s", LogTag, seconds));
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }

    private static void StopAndNullRoutine(Component? host, Routine? handle)
    {
        if (handle == null) return;
        if (host != null) host.StopCoroutine(handle);
        else handle.Stop();
        delayRoutine = null;
    }

    internal static void ResetForTests()
    {
        delayRoutine?.Stop();
        state.Value = null;
    }
}
