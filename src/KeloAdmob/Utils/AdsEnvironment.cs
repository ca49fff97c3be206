using Platform;

namespace KeloAdmob;

/// <summary>What the ads library reads from the platform that a test must be able to set: the running
/// platform (it picks the unit ids) and the local clock (it caps interstitials). Each running game
/// has its own; what a test sets holds for the game current where it sets it.</summary>
internal static class AdsEnvironment
{
    private sealed class Sources
    {
        public Func<RuntimePlatform> Platform = () => App.Platform;
        public Func<DateTime> LocalNow = () => DateTime.Now;
    }

    private static readonly HostLocal<Sources> perHost = new();
    private static readonly object creating = new();

    private static Sources Current
    {
        get
        {
            lock (creating) return perHost.GetOrCreate(() => new Sources());
        }
    }

    public static Func<RuntimePlatform> Platform
    {
        get => Current.Platform;
        set => Current.Platform = value;
    }

    public static Func<DateTime> LocalNow
    {
        get => Current.LocalNow;
        set => Current.LocalNow = value;
    }

    /// <summary>A development build (--dev); false without a running host.</summary>
    public static bool IsDevelopmentBuild() => Host.Current != null && App.IsDevelopmentBuild;

    public static AdSettings? LoadSettings(string path) => Resources.LoadSettings<AdSettings>(path, AdsJsonTypes.Default);

    public static string LoadPrefString(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    /// <summary>Writes a text preference and commits it.</summary>
    public static void SavePrefString(string key, string value)
    {
        Preferences.SetString(key, value);
        Preferences.Save();
    }
}
