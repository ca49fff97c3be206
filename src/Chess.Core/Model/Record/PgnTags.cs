namespace Chess.Core.Model;

// The tag pairs of a PGN game in their order. Names are compared exactly, as PGN does.
public sealed class PgnTags
{
    public const string EVENT = "Event";
    public const string SITE = "Site";
    public const string DATE = "Date";
    public const string ROUND = "Round";
    public const string WHITE = "White";
    public const string BLACK = "Black";
    public const string RESULT = "Result";
    public const string SETUP = "SetUp";
    public const string FEN = "FEN";
    public const string TIME_CONTROL = "TimeControl";
    public const string TERMINATION = "Termination";

    // The Seven Tag Roster with the values PGN gives for "unknown".
    public static readonly IReadOnlyList<(string Name, string Unknown)> SevenTagRoster =
    [
        (EVENT, "?"), (SITE, "?"), (DATE, "????.??.??"), (ROUND, "?"), (WHITE, "?"), (BLACK, "?"), (RESULT, "*"),
    ];

    private readonly List<KeyValuePair<string, string>> pairs = new();

    // Null when the tag is absent; setting null removes it. A new tag goes last.
    public string? this[string name]
    {
        get
        {
            int index = IndexOf(name);
            return index < 0 ? null : pairs[index].Value;
        }
        set
        {
            int index = IndexOf(name);
            if (value is null)
            {
                if (index >= 0)
                {
                    pairs.RemoveAt(index);
                }
            }
            else if (index >= 0)
            {
                pairs[index] = new(name, value);
            }
            else
            {
                pairs.Add(new(name, value));
            }
        }
    }

    public IReadOnlyList<KeyValuePair<string, string>> All => pairs;

    public int Count => pairs.Count;

    private int IndexOf(string name)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Key == name)
            {
                return i;
            }
        }
        return -1;
    }
}
