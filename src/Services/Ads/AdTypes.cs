namespace Services.Ads;

/// <summary>A request for an ad. The house ads need no targeting, so it carries nothing but a creation time.</summary>
public sealed class AdRequest
{
    public DateTime CreatedUtc { get; } = DateTime.UtcNow;
}

/// <summary>Why the ad service could not load or show an ad.</summary>
public sealed class AdError
{
    public const string DOMAIN = "stand-in-ads";
    public const int CODE_INTERNAL_ERROR = 0;
    public const int CODE_NO_FILL = 3;
    public const int CODE_PRESENT_FAILED = 4;
    public const int CODE_NOT_READY = 5;

    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain => DOMAIN;

    /// <summary>The full text description.</summary>
    public override string ToString() => $"{{ Code: {Code}, Message: {Message}, Domain: {Domain} }}";

    internal static AdError NoFill() => new(CODE_NO_FILL, "No fill.");
    internal static AdError Internal() => new(CODE_INTERNAL_ERROR, "Internal error (the stand-in was told to fail the load).");
    internal static AdError PresentFailed() => new(CODE_PRESENT_FAILED, "The ad failed to present (the stand-in was told to fail).");
    internal static AdError NotReady() => new(CODE_NOT_READY, "The ad is not ready to be shown.");
}

/// <summary>The value an impression earned, in micros of the currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>What a rewarded ad grants.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Where an ad came from.</summary>
public sealed class ResponseInfo
{
    internal ResponseInfo(string responseId, string adUnitId)
    {
        ResponseId = responseId;
        AdUnitId = adUnitId;
    }

    public string ResponseId { get; }
    public string AdUnitId { get; }
    public string AdSource => "house ads (stand-in)";

    public override string ToString() =>
        $"{{ ResponseId: {ResponseId}, AdUnitId: {AdUnitId}, AdSource: {AdSource} }}";
}

/// <summary>A banner size in density-independent units (dp).</summary>
public readonly record struct AdSize(int Width, int Height, bool Adaptive)
{
    /// <summary>The width of the screen in dp; a phone held upright.</summary>
    public const int FULL_WIDTH = 360;

    /// <summary>The standard fixed banner.</summary>
    public static AdSize Banner { get; } = new(320, 50, false);

    /// <summary>An anchored adaptive banner across the given width, a little taller on wide screens.</summary>
    public static AdSize AnchoredAdaptive(int width)
    {
        width = Math.Max(1, width);
        int height = Math.Clamp((int)Math.Round(width / 7.2), 50, 90);
        return new AdSize(width, height, true);
    }
}

/// <summary>Where the service places a banner or an overlay ad.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The corner of a native ad's ad-choices mark.</summary>
public enum AdChoicesPlacement { TopLeft, TopRight, BottomRight, BottomLeft }

/// <summary>The preferred shape of a native ad's media.</summary>
public enum MediaAspectRatio { Unknown, Any, Landscape, Portrait, Square }

public sealed record NativeAdOptions(AdChoicesPlacement AdChoicesPlacement, MediaAspectRatio MediaAspectRatio);

/// <summary>How a native overlay ad is drawn: its template ("small" or "medium").</summary>
public sealed record NativeTemplateStyle(string TemplateId);

/// <summary>The most mature content the app accepts.</summary>
public enum MaxAdContentRating { Unspecified, G, PG, T, MA }

/// <summary>Settings that apply to every request.</summary>
public sealed record RequestConfiguration(IReadOnlyList<string> TestDeviceIds, MaxAdContentRating MaxAdContentRating);

/// <summary>What the ad service reports when it has initialised: the state of its one ad source.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(string description) => Description = description;
    public string Description { get; }
    public override string ToString() => Description;
}
