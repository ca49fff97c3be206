namespace KeloAdmob;

/// <summary>What the ads library asks of the platform, in one place: the development-build flag, the
/// running platform, the settings asset, the preference store and the local clock.</summary>
internal static class AdsEnvironment
{
    public enum RunningPlatform { Android, IPhone, Other }

    public static Func<bool> IsDevelopmentBuild = null!;
    public static Func<RunningPlatform> Platform = null!;

    /// <summary>Loads the settings asset at a resources path; none when it is missing or unreadable.</summary>
    public static Func<string, AdSettings?> LoadSettings = null!;

    public static Func<string, string, string> LoadPrefString = null!;

    /// <summary>Writes a text preference and commits it.</summary>
    public static Action<string, string> SavePrefString = null!;

    public static Func<DateTime> LocalNow = null!;

    static AdsEnvironment() => Reset();

    /// <summary>Back to the platform's own answers (tests replace some).</summary>
    public static void Reset()
    {
        IsDevelopmentBuild = () => false;
        Platform = () => RunningPlatform.Other;
        LoadSettings = _ => null;
        LoadPrefString = (_, defaultValue) => defaultValue;
        SavePrefString = (_, _) => { };
        LocalNow = () => DateTime.Now;
    }
}
