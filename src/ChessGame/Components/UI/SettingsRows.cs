/// <summary>
/// The settings card's rows, laid from the top down: each row asks for its height and gets its centre
/// (reference pixels from the card's centre, Y up). A new setting is one more row where it belongs.
/// </summary>
public sealed class SettingsRows
{
    private float top;

    public SettingsRows(float cardHeight, float top) => this.top = cardHeight / 2 - top;

    public float Next(float height)
    {
        float centre = top - height / 2;
        top -= height;
        return centre;
    }
}
