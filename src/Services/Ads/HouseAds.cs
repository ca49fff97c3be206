using Platform;

namespace Services.Ads;

/// <summary>One house ad: what the stand-in shows in place of a paid ad.</summary>
public sealed record HouseAd(string Headline, string Body, string CallToAction, uint AccentRgb);

/// <summary>
/// The house ads the stand-in serves, in turn, in the player's language: each text is a term of the
/// game's tables ("house_ad_1_headline"...), the English here where a table has none.
/// </summary>
internal static class HouseAds
{
    // They tell of what this game has, so no button promises what is not there.
    private static readonly HouseAd[] ads =
    {
        new("Six Computer Levels", "From Normal to Grandmaster: pick one in Settings.", "See Settings", 0x7FA650),
        new("Beat the Clock", "From one-minute games to 30 minutes with increment, or no clock at all.", "See Settings", 0x5B8BD9),
        new("Play a Friend", "Two players, one screen, no sign-up.", "Set up the board", 0xB86BD9),
    };

    private static int next;

    public static HouseAd Next()
    {
        int i = (int)((uint)(Interlocked.Increment(ref next) - 1) % ads.Length);
        var ad = ads[i];
        string Term(string part) => $"house_ad_{i + 1}_{part}";
        return ad with
        {
            Headline = Localization.TextOr(Term("headline"), ad.Headline),
            Body = Localization.TextOr(Term("body"), ad.Body),
            CallToAction = Localization.TextOr(Term("action"), ad.CallToAction),
        };
    }
}
