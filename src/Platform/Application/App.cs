namespace Platform;

public enum RuntimePlatform { Linux, Windows, MacOS, Android, IPhone, Other }

/// <summary>The running application, for game code: build flag, platform, frame rate, links, quitting.</summary>
public static class App
{
    private static Host Host => Host.RequireCurrent();

    /// <summary>True in a development build (--dev).</summary>
    public static bool IsDevelopmentBuild => Host.Options.Development;

    public static RuntimePlatform Platform => Current();

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>Frames per second the loop aims at.</summary>
    public static int TargetFrameRate
    {
        get => Host.TargetFrameRate;
        set => Host.TargetFrameRate = value;
    }

    /// <summary>Hands a web address to the system to open (the default browser).</summary>
    public static bool OpenURL(string url) => Host.UrlOpener.Open(url);

    public static DataFolders Folders => Host.Folders;

    /// <summary>The window's title (set only when it changes, so it can be set every frame).</summary>
    public static string? WindowTitle
    {
        get => Host.WindowTitle;
        set => Host.WindowTitle = value;
    }

    /// <summary>Ends the game at the end of this frame.</summary>
    public static void Quit() => Host.Quit();

    public static RuntimePlatform Current()
    {
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhone;
        if (OperatingSystem.IsLinux()) return RuntimePlatform.Linux;
        if (OperatingSystem.IsWindows()) return RuntimePlatform.Windows;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.MacOS;
        return RuntimePlatform.Other;
    }
}

/// <summary>The running host's seeded random numbers, for game code (repeatable with HostOptions.Seed).</summary>
public static class Rng
{
    /// <summary>The host's generator, for code that takes a System.Random.</summary>
    public static Random Source => Host.RequireCurrent().Random;

    /// <summary>An integer from min up to, not including, max.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Next(min, maxExclusive);

    /// <summary>A number from min to max.</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>A number from 0 to 1.</summary>
    public static float Value => (float)Source.NextDouble();

    /// <summary>Starts the sequence again from a seed.</summary>
    public static void Seed(int seed) => Host.RequireCurrent().Random = new Random(seed);
}
