using System.Numerics;
using Platform;

/// <summary>
/// The menu's panels stand in one 1080x1920 column. Taller than wide, the column is the canvas; wider
/// than tall, the canvas is only as high as the column's occupied band and a margin above and below
/// it, so the column is centred and drawn larger instead of as a phone-sized strip, and nothing of it
/// touches the window's edge.
/// </summary>
public sealed class MenuLayout : Component
{
    /// <summary>Free canvas above and below the occupied band in landscape, in reference pixels.</summary>
    public const float LANDSCAPE_MARGIN = 60f;

    public Canvas Canvas = null!;
    public RectTransform Column = null!;
    /// <summary>The column's occupied band: its lowest and highest drawn points (reference pixels from the column's bottom, Y up).</summary>
    public float BandBottom, BandTop = ScreenFit.REFERENCE_SIZE.Y;

    /// <summary>The landscape canvas's height: the band with its margins.</summary>
    public float LandscapeCanvasHeight => BandTop - BandBottom + 2 * LANDSCAPE_MARGIN;
    private Vector2 arrangedFor = new(-1, -1);

    protected override void Start() => Arrange();

    protected override void Update() => Arrange();

    public void Arrange()
    {
        var screen = Host.RequireCurrent().ScreenSize;
        if (screen == arrangedFor || screen.Y <= 0) return;
        arrangedFor = screen;
        bool landscape = MatchGeometry.IsLandscape(screen);
        float height = LandscapeCanvasHeight;
        Canvas.ReferenceSize = landscape ? new Vector2(height * screen.X / screen.Y, height) : ScreenFit.REFERENCE_SIZE;
        // The band's middle at the canvas's middle.
        Column.SetAnchors(new Vector2(0.5f, 0.5f));
        Column.Pivot = new Vector2(0.5f, landscape ? (BandBottom + BandTop) / 2 / ScreenFit.REFERENCE_SIZE.Y : 0.5f);
        Column.AnchoredPosition = Vector2.Zero;
        Column.SizeDelta = ScreenFit.REFERENCE_SIZE;
    }
}
