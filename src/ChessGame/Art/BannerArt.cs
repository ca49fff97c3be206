using System.Numerics;
using Platform;

namespace ChessGame.Art;

/// <summary>Measures one line of text in pixels; the window backend's MeasureText fits this.</summary>
public delegate Vector2 TextMeasure(string text, FontFace font, float size);

/// <summary>
/// The end-of-game banner: the result text (already in the player's language) big and bold, with a
/// dark outline, on a wide translucent ribbon with notched ends. Reference-canvas pixels.
/// </summary>
public static class BannerArt
{
    public const int WIDTH = 1080, HEIGHT = 260;
    public const float TEXT_SIZE = 128f;
    public const float MIN_TEXT_SIZE = 48f;
    public const float OUTLINE_WIDTH = 6f;
    /// <summary>Room the text leaves at each end, clear of the notches.</summary>
    public const float TEXT_MARGIN = 110f;
    private const float NOTCH = 60f;
    private const float STRIPE = 5f;

    private static readonly Color Ribbon = Color.FromHex("#1E1E1E", 0.78f);
    private static readonly Color Stripe = Palette.Accent;
    private static readonly Color TextFill = Palette.WhitePiece;
    private static readonly Color TextOutline = Color.FromHex("#141210");

    /// <summary>Without a backend to ask: DejaVu Sans Bold capitals are about 0.74 of the size wide, a space 0.35.</summary>
    public static Vector2 EstimateText(string text, FontFace font, float size)
    {
        float em = 0;
        foreach (char c in text) em += char.IsWhiteSpace(c) ? 0.35f : 0.74f;
        return new Vector2(em * size, size * 1.17f);
    }

    /// <summary>The banner for a result text; long texts get a smaller size so they stay on the ribbon.</summary>
    public static Picture Create(string text, TextMeasure? measure = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        float size = FitSize(text, measure ?? EstimateText);
        var center = new Vector2(WIDTH / 2f, HEIGHT / 2f);
        return new Picture($"banner-{text}", WIDTH, HEIGHT,
        [
            new PolygonLayer(
            [
                new Vector2(0, 0), new Vector2(WIDTH, 0), new Vector2(WIDTH - NOTCH, HEIGHT / 2f),
                new Vector2(WIDTH, HEIGHT), new Vector2(0, HEIGHT), new Vector2(NOTCH, HEIGHT / 2f),
            ], Ribbon),
            new RoundedRectLayer(new RectF(0, 0, WIDTH, STRIPE), 0, Stripe),
            new RoundedRectLayer(new RectF(0, HEIGHT - STRIPE, WIDTH, STRIPE), 0, Stripe),
            new GlyphLayer(text, FontFace.SansBold, size, TextFill, center, OUTLINE_WIDTH, TextOutline),
        ]);
    }

    /// <summary>The text size that fits the ribbon's width (outline included), never above TEXT_SIZE.</summary>
    public static float FitSize(string text, TextMeasure measure)
    {
        if (text.Length == 0) return TEXT_SIZE;
        float room = WIDTH - 2 * TEXT_MARGIN - 2 * OUTLINE_WIDTH;
        float width = measure(text, FontFace.SansBold, TEXT_SIZE).X;
        if (width <= room) return TEXT_SIZE;
        return MathF.Max(MIN_TEXT_SIZE, MathF.Floor(TEXT_SIZE * room / width));
    }
}
