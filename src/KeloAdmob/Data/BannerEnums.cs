namespace KeloAdmob;

public enum BannerAdSize
{
    /// <summary>An anchored adaptive banner for the current orientation, full screen width.</summary>
    ADAPTIVE_BANNER = 0,
    /// <summary>The service's standard fixed banner size.</summary>
    BANNER = 1,
}

/// <summary>The edge of the screen a banner is anchored at.</summary>
public enum BannerPosition
{
    TOP = 0,
    BOTTOM = 1,
}
