using Services.Crash;

namespace Services;

/// <summary>The ad formats of the ad service.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, NativeOverlay }

/// <summary>How the ad service answers for a format: normally, or with one of the failures the real service has.</summary>
public enum AdFault
{
    None,
    /// <summary>Loads fail with "No fill." (no ad to serve).</summary>
    NoFill,
    /// <summary>Loads fail with an internal error.</summary>
    LoadError,
    /// <summary>Loads succeed, but a shown full-screen ad fails to present.</summary>
    PresentFails,
}

/// <summary>
/// How the stand-in services behave: their delays and the failures they are told to produce.
/// Read when an operation starts, so a test may change them between calls.
/// </summary>
public sealed class StandInOptions
{
    private readonly Dictionary<AdFormat, AdFault> faults = new();

    /// <summary>Seconds (real time) from the ad service's initialise to its report. None by default: nothing
    /// is fetched on a desktop, and the menu shows no panel until it comes; the report still comes on a
    /// later pump of the loop, never inside the call.</summary>
    public double InitializationDelay { get; set; }

    /// <summary>Seconds from a consent information update to its answer (none by default, as above).</summary>
    public double ConsentUpdateDelay { get; set; }

    /// <summary>Seconds from an ad load to its result.</summary>
    public double AdLoadDelay { get; set; } = 0.8;

    /// <summary>A loaded banner gets a new ad this often; 0 turns refreshing off.</summary>
    public double BannerRefreshSeconds { get; set; } = 60;

    /// <summary>The ad service reports its initialisation without a status.</summary>
    public bool InitializationFails { get; set; }

    /// <summary>Consent information updates fail.</summary>
    public bool ConsentUpdateFails { get; set; }

    /// <summary>Whether the user is where consent is required; none: only where the request's debug geography says so.</summary>
    public bool? ConsentRequired { get; set; }

    /// <summary>The result of the crash reporter's dependency check.</summary>
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;

    public AdFault FaultFor(AdFormat format) => faults.GetValueOrDefault(format, AdFault.None);

    public StandInOptions SetFault(AdFormat format, AdFault fault)
    {
        faults[format] = fault;
        return this;
    }

    /// <summary>
    /// Reads settings of the form "key=value,key=value", e.g.
    /// "interstitial=present-fails,banner=no-fill,init=fails,consent=update-fails,consent=required".
    /// Ad formats: banner, interstitial, rewarded, native; ad faults: none, no-fill, load-error,
    /// present-fails. init=fails; consent=update-fails|required|not-required; dependencies=NAME.
    /// </summary>
    public static StandInOptions Parse(string? text)
    {
        var options = new StandInOptions();
        if (string.IsNullOrWhiteSpace(text)) return options;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = part.Split('=', 2, StringSplitOptions.TrimEntries);
            if (kv.Length != 2) throw new FormatException($"Service setting '{part}' is not key=value");
            string key = kv[0].ToLowerInvariant(), value = kv[1].ToLowerInvariant();
            switch (key)
            {
                case "init" when value == "fails": options.InitializationFails = true; break;
                case "init" when value == "ok": options.InitializationFails = false; break;
                case "consent" when value == "update-fails": options.ConsentUpdateFails = true; break;
                case "consent" when value == "required": options.ConsentRequired = true; break;
                case "consent" when value == "not-required": options.ConsentRequired = false; break;
                case "dependencies" when Enum.TryParse<DependencyStatus>(kv[1], true, out var status):
                    options.Dependencies = status;
                    break;
                case "banner" or "interstitial" or "rewarded" or "native":
                    options.SetFault(ParseFormat(key), ParseFault(value, part));
                    break;
                default: throw new FormatException($"Unknown service setting '{part}'");
            }
        }
        return options;
    }

    public const string ENVIRONMENT_VARIABLE = "CHESS_SERVICES";

    /// <summary>The settings in CHESS_SERVICES (see <see cref="Parse"/>); defaults when unset or unreadable.</summary>
    public static StandInOptions FromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE);
        try
        {
            return Parse(text);
        }
        catch (FormatException e)
        {
            Platform.Log.Warning($"{ENVIRONMENT_VARIABLE} ignored: {e.Message}");
            return new StandInOptions();
        }
    }

    private static AdFormat ParseFormat(string key) => key switch
    {
        "banner" => AdFormat.Banner,
        "interstitial" => AdFormat.Interstitial,
        "rewarded" => AdFormat.Rewarded,
        _ => AdFormat.NativeOverlay,
    };

    private static AdFault ParseFault(string value, string part) => value switch
    {
        "none" => AdFault.None,
        "no-fill" => AdFault.NoFill,
        "load-error" => AdFault.LoadError,
        "present-fails" => AdFault.PresentFails,
        _ => throw new FormatException($"Unknown ad fault in '{part}'"),
    };
}
