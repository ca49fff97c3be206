using Platform;

namespace KeloAdmob;

/// <summary>What the ads library reads from the platform that a test must be able to set: the running
/// platform (it picks the unit ids) and the local clock (it caps interstitials).</summary>
internal static class AdsEnvironment
{
    public static Func<RuntimePlatform> Platform = null!;
    public static Func<DateTime> LocalNow = null!;

    static AdsEnvironment() => Reset();

    public static void Reset()
    {
        Platform = () => App.Platform;
        LocalNow = () => DateTime.Now;
    }

    /// <summary>A development build (--dev); false without a running host.</summary>
    public static bool IsDevelopmentBuild() => Host.Current != null && App.IsDevelopmentBuild;

    public static AdSettings? LoadSettings(string path) => Resources.LoadSettings<AdSettings>(path);

    public static string LoadPrefString(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    /// <summary>Writes a text preference and commits it.</summary>
    public static void SavePrefString(string key, string value)
    {
        Preferences.SetString(key, value);
        Preferences.Save();
    }
}
