namespace KeloAdmob;

/// <summary>What the ads library asks of the platform, in one place: the development-build flag, the
/// running platform, the settings asset, the preference store and the local clock.</summary>
internal static class AdsEnvironment
{
    public enum RunningPlatform { Android, IPhone, Other }

    public static Func<bool> IsDevelopmentBuild = () => false;

    public static Func<RunningPlatform> Platform = () => RunningPlatform.Other;

    /// <summary>Loads the settings asset at a resources path; none when it is missing or unreadable.</summary>
    public static Func<string, AdSettings?> LoadSettings = _ => null;

    public static Func<string, string, string> LoadPrefString = (_, defaultValue) => defaultValue;

    /// <summary>Writes a text preference and commits it.</summary>
    public static Action<string, string> SavePrefString = (_, _) => { };

    public static Func<DateTime> LocalNow = () => DateTime.Now;
}
