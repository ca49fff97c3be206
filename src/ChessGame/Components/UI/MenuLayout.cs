using System.Numerics;
using Platform;

/// <summary>
/// The menu's panels stand in one 1080x1920 column. Taller than wide, the column is the canvas; wider
/// than tall, the canvas is only as high as the column's occupied band, so the column is centred and
/// drawn larger instead of as a phone-sized strip.
/// </summary>
public sealed class MenuLayout : Component
{
    /// <summary>Canvas height in landscape, and the column's point shown at the canvas's centre.</summary>
    public const float LANDSCAPE_CANVAS_HEIGHT = 1450f;
    public const float LANDSCAPE_PIVOT_Y = 0.51f;

    public Canvas Canvas = null!;
    public RectTransform Column = null!;
    private Vector2 arrangedFor = new(-1, -1);

    protected override void Start() => Arrange();

    protected override void Update() => Arrange();

    public void Arrange()
    {
        var screen = Host.RequireCurrent().ScreenSize;
        if (screen == arrangedFor || screen.Y <= 0) return;
        arrangedFor = screen;
        bool landscape = MatchGeometry.IsLandscape(screen);
        Canvas.ReferenceSize = landscape
            ? new Vector2(LANDSCAPE_CANVAS_HEIGHT * screen.X / screen.Y, LANDSCAPE_CANVAS_HEIGHT)
            : ScreenFit.REFERENCE_SIZE;
        Column.SetAnchors(new Vector2(0.5f, 0.5f));
        Column.Pivot = new Vector2(0.5f, landscape ? LANDSCAPE_PIVOT_Y : 0.5f);
        Column.AnchoredPosition = Vector2.Zero;
        Column.SizeDelta = ScreenFit.REFERENCE_SIZE;
    }
}
