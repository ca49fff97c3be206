using System.Globalization;
using Platform;

namespace KeloCommon;

/// <summary>
/// Typed, logged access to the platform's preference store: every typed read and write leaves one
/// debug-log line, and every typed write is committed at once.
/// </summary>
public static class PrefStoreUtils
{
    public const string LOG_TAG = "PrefStoreUtils";

    public static int LoadInt(string key, int defaultVal)
    {
        int value = Preferences.GetInt(key, defaultVal);
        if (HoldsOtherThanInteger(key))
            Log.Warning(LOG_TAG + " - " + key + " holds no integer (a hand-edited file?), the default applies");
        LogLine("LoadInt", key, value);
        return value;
    }

    /// <summary>True when the key is stored but holds no integer (a hand-edited file): two different defaults both come back.</summary>
    public static bool HoldsOtherThanInteger(string key) =>
        Preferences.HasKey(key) && Preferences.GetInt(key, int.MinValue) == int.MinValue && Preferences.GetInt(key, int.MaxValue) == int.MaxValue;

    public static void SaveInt(string key, int saveValue)
    {
        Preferences.SetInt(key, saveValue);
        LogLine("SaveInt", key, saveValue);
        Preferences.Save();
    }

    public static bool LoadBool(string key, bool defaultVal) => LoadInt(key, defaultVal ? 1 : 0) != 0;

    public static void SaveBool(string key, bool saveValue) => SaveInt(key, saveValue ? 1 : 0);

    public static string LoadString(string key, string defaultVal)
    {
        string value = Preferences.GetString(key, defaultVal);
        Log.Info(LOG_TAG + " - LoadString: [" + key + ", " + value + "]");
        return value;
    }

    public static void SaveString(string key, string saveValue)
    {
        Log.Info(LOG_TAG + " - SaveString: [" + key + ", " + saveValue + "]");
        Preferences.SetString(key, saveValue);
        Preferences.Save();
    }

    /// <summary>The stored array; the caller's default (the same object) when nothing is stored. A bad text fails with the decoder's error.</summary>
    public static int[]? LoadIntArray(string key, int[]? defaultArray)
    {
        return StringUtils.IntArrayFromString(LoadString(key, "")) ?? defaultArray;
    }

    public static void SaveIntArray(string key, int[] values) => SaveString(key, StringUtils.StringFromIntArray(values));

    /// <summary>Removes the key; the removal reaches storage with the next commit.</summary>
    public static void DeleteSave(string key) => Preferences.DeleteKey(key);

    public static void Save() => Preferences.Save();

    private static void LogLine(string operation, string key, int value) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} - " + operation + ": [{1}, {2}]", LOG_TAG, key, value));
}
