namespace KeloCommon;

/// <summary>The tagged form of debug-log lines: "Tag: message".</summary>
public static class LogUtils
{
    public static void Log(string message) => Platform.Log.Info(message ?? "");

    public static void Log(string tag, string message) => Platform.Log.Info(tag + ": " + message);

    public static void Warning(string tag, string message) => Platform.Log.Warning(tag + ": " + message);

    public static void Warning(string? message) => Platform.Log.Warning(message ?? "");

    public static void Error(string tag, string message) => Platform.Log.Error(tag + ": " + message);

    /// <summary>Switches every line of the application's debug log on or off.</summary>
    public static void EnableLog(bool logEnabled) => Platform.Log.Enabled = logEnabled;
}
