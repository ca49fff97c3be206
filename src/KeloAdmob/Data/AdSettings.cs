using System.Text.Json.Serialization;

namespace KeloAdmob;

/// <summary>
/// The ads manager's settings asset ("AdSettings" in the resources): the master switch, interstitial
/// capping, the wrappers' detail log, the ad units by name and the test devices. A development build
/// shortens the banner delay and the capping interval, whatever the asset holds.
/// </summary>
public sealed class AdSettings
{
    public const float bannerAdDelayShowSecsDefault = 30f;
    public const float bannerAdDelayShowSecsDebug = 3f;
    public const float insAdCappingMinsDebug = 0.25f;

    public bool AdEnabled { get; set; } = true;

    // Internal, not private: the source-generated reader (AdsJsonTypes) sets the asset's fields.
    [JsonInclude, JsonPropertyName("insAdCappingMins")]
    internal float insAdCappingMins = 1.0f;

    public bool ShowDetailsLog { get; set; }

    public AdUnit[] AdUnits { get; set; } = Array.Empty<AdUnit>();

    [JsonInclude, JsonPropertyName("testDeviceIds")]
    internal string[] testDeviceIds = Array.Empty<string>();

    public AdSettings() { }

    public AdSettings(bool adEnabled, float insAdCappingMins, bool showDetailsLog, AdUnit[] adUnits,
        string[]? testDeviceIds = null)
    {
        AdEnabled = adEnabled;
        this.insAdCappingMins = insAdCappingMins;
        ShowDetailsLog = showDetailsLog;
        AdUnits = adUnits;
        this.testDeviceIds = testDeviceIds ?? Array.Empty<string>();
    }

    /// <summary>A new list of the test device ids, in order.</summary>
    [JsonIgnore]
    public List<string> TestDeviceIds => new(testDeviceIds ?? Array.Empty<string>());

    /// <summary>Seconds from a banner's load to its show: 3 in a development build, 30 otherwise.</summary>
    public static float BannerAdDelayShowSecsDefault =>
        AdsEnvironment.IsDevelopmentBuild() ? bannerAdDelayShowSecsDebug : bannerAdDelayShowSecsDefault;

    /// <summary>Minutes between two interstitials: 0.25 in a development build, else the asset's value.</summary>
    [JsonIgnore]
    public float InsAdCappingMins => AdsEnvironment.IsDevelopmentBuild() ? insAdCappingMinsDebug : insAdCappingMins;
}
