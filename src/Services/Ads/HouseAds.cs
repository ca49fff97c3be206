namespace Services.Ads;

/// <summary>One house ad: what the stand-in shows in place of a paid ad.</summary>
public sealed record HouseAd(string Headline, string Body, string CallToAction, uint AccentRgb);

/// <summary>The house ads the stand-in serves, in turn.</summary>
internal static class HouseAds
{
    // They tell of what this game has, so no button promises what is not there.
    private static readonly HouseAd[] ads =
    {
        new("Six Computer Levels", "From Normal to Grandmaster: pick one in Settings.", "See Settings", 0x7FA650),
        new("Beat the Clock", "30, 20 or 10 minutes a side, or no clock at all.", "See Settings", 0x5B8BD9),
        new("Play a Friend", "Two players, one screen, no sign-up.", "Set up the board", 0xB86BD9),
    };

    private static int next;

    public static HouseAd Next()
    {
        int i = Interlocked.Increment(ref next) - 1;
        return ads[(int)((uint)i % ads.Length)];
    }
}
