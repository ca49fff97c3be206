using System.Text.Json.Serialization;

namespace KeloCommon;

/// <summary>
/// The common library's settings asset ("AppCommonData"): values set per build, plus the run-time
/// state the manager overwrites at every start. The asset itself is never saved.
/// </summary>
public class AppCommonData
{
    public const string RESOURCE_PATH = "AppCommonData";

    public TargetFramerateEnum targetFramerate { get; set; } = TargetFramerateEnum.FPS_60;

    public string AppIdAndroid { get; set; } = "";
    public string AppIdIOS { get; set; } = "";
    public string DeveloperIdAndroid { get; set; } = "Tesmora";

    /// <summary>The maker's numeric developer id in the iOS store (10 digits), set in the asset.</summary>
    public string DeveloperIdIOS { get; set; } = "";

    /// <summary>Host of the Android store's web pages; store links are always https on it.</summary>
    public string AndroidStoreHost { get; set; } = "";

    /// <summary>Host of the iOS store's web pages.</summary>
    public string IOSStoreHost { get; set; } = "";

    [JsonIgnore] public int appLaunchCount { get; set; }
    [JsonIgnore] public bool freshStart { get; set; } = true;
    [JsonIgnore] public bool soundEnabled { get; set; } = true;
}
