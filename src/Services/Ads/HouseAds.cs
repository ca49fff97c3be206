namespace Services.Ads;

/// <summary>One house ad: what the stand-in shows in place of a paid ad.</summary>
public sealed record HouseAd(string Headline, string Body, string CallToAction, uint AccentRgb);

/// <summary>The house ads the stand-in serves, in turn.</summary>
internal static class HouseAds
{
    private static readonly HouseAd[] ads =
    {
        new("Daily Chess Puzzles", "A fresh mate-in-two every morning.", "Try a puzzle", 0x7FA650),
        new("Endgame Trainer", "Win the won positions: king and pawn drills.", "Start training", 0x5B8BD9),
        new("Openings Explorer", "Learn the ideas behind the first ten moves.", "Explore", 0xD9A45B),
        new("Play a Friend", "Two players, one screen, no sign-up.", "Set up the board", 0xB86BD9),
    };

    private static int next;

    public static HouseAd Next()
    {
        int i = Interlocked.Increment(ref next) - 1;
        return ads[(int)((uint)i % ads.Length)];
    }
}
