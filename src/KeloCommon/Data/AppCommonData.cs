namespace KeloCommon;

/// <summary>
/// The common library's settings asset ("AppCommonData"): values set per build, plus the run-time
/// state the manager overwrites at every start. The asset itself is never saved.
/// </summary>
public class AppCommonData
{
    public const string RESOURCE_PATH = "AppCommonData";

    public TargetFramerateEnum targetFramerate = TargetFramerateEnum.FPS_60;

    public string AppIdAndroid = "";
    public string AppIdIOS = "";
    public string DeveloperIdAndroid = "Tesmora";

    /// <summary>The maker's numeric developer id in the iOS store (10 digits), set in the asset.</summary>
    public string DeveloperIdIOS = "";

    /// <summary>Host of the Android store's web pages; the links are always https on this host.</summary>
    public string AndroidStoreHost = "";

    /// <summary>Host of the iOS store's web pages.</summary>
    public string IOSStoreHost = "";

    public int appLaunchCount;
    public bool freshStart = true;
    public bool soundEnabled = true;
}
