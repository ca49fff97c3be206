namespace Chess.Core.Model;

// An opening as the classification data names it: its ECO code ("B90"), the opening ("Sicilian")
// and, where the data has one, the variation ("Najdorf").
public sealed record OpeningName(string Eco, string Opening, string? Variation)
{
    public const string ECO_TAG = "ECO";
    public const string OPENING_TAG = "Opening";
    public const string VARIATION_TAG = "Variation";

    // "Sicilian: Najdorf", or the opening alone.
    public string Text => Variation is null ? Opening : Opening + ": " + Variation;

    // The PGN tags that name it, in the order PGN readers list them.
    public IEnumerable<(string Name, string Value)> Tags()
    {
        yield return (ECO_TAG, Eco);
        yield return (OPENING_TAG, Opening);
        if (Variation is not null)
        {
            yield return (VARIATION_TAG, Variation);
        }
    }

    public override string ToString() => Eco + " " + Text;
}
