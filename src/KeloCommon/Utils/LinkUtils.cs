/*
 * Builds a store address from an id and the current platform, then opens it through the platform
 * layer. The public OpenAppURL and OpenDeveloperURL pass App.Platform to internal overloads, which
 * prepare both stores' paths and let StoreAddress pick one and put the configured host before it.
 * When StoreAddress returns null nothing is opened, and callers are not told.
 */
using Platform;

namespace KeloCommon;

/// <summary>Links to this application's and the maker's pages in the two phone stores (https, hosts from "AppCommonData").</summary>
public static class LinkUtils
{
    private const string LOG_TAG = nameof(LinkUtils);

    public static void OpenURL(string url) => App.OpenURL(url);

    public static void OpenAppURL(string androidAppId, string iOSAppId) => OpenAppURL(androidAppId, iOSAppId, App.Platform);

    public static void OpenDeveloperURL(string androidDeveloperId, string iOSDeveloperId) =>
        OpenDeveloperURL(androidDeveloperId, iOSDeveloperId, App.Platform);

    internal static void OpenAppURL(string androidAppId, string iOSAppId, RuntimePlatform platform)
    {
        // Escaping keeps an id inside its query value or path segment: "a&b" becomes "a%26b". A
        // null id is replaced first because EscapeDataString throws on null.
        var url = StoreAddress(platform, "/store/apps/details?id=" + Uri.EscapeDataString(androidAppId ?? ""),
            "/us/app/id" + Uri.EscapeDataString(iOSAppId ?? ""));
        if (url != null) OpenURL(url);
    }

    internal static void OpenDeveloperURL(string androidDeveloperId, string iOSDeveloperId, RuntimePlatform platform)
    {
        var url = StoreAddress(platform, "/store/apps/developer?id=" + Uri.EscapeDataString(androidDeveloperId ?? ""),
            "/us/developer/veltor-sann/id" + Uri.EscapeDataString(iOSDeveloperId ?? ""));
        if (url != null) OpenURL(url);
    }

    /// <summary>The store page for the platform: Android's store on Android, iOS's on iOS and macOS, none elsewhere.</summary>
    internal static string? StoreAddress(RuntimePlatform platform, string androidPathAndQuery, string iOSPath)
    {
        bool android = platform == RuntimePlatform.Android;
        // Leaves before the settings are read, so other platforms log no warning.
        if (!android && platform is not (RuntimePlatform.IPhone or RuntimePlatform.MacOS)) return null;
        var settings = Settings();
        var host = android ? settings?.AndroidStoreHost : settings?.IOSStoreHost;
        // Missing settings also end here, as a null host. The value must be a bare host name:
        // CheckHostName reports Unknown for text with a scheme or a path.
        if (string.IsNullOrWhiteSpace(host) || Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            LogUtils.Warning(LOG_TAG, "no valid store host configured in " + AppCommonData.RESOURCE_PATH);
            return null;
        }
        return "https://" + host + (android ? androidPathAndQuery : iOSPath);
    }

    private static AppCommonData? Settings() => Resources.LoadSettings<AppCommonData>(AppCommonData.RESOURCE_PATH, CommonJsonTypes.Default);
}
