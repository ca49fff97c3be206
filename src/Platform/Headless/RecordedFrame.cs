using System.Numerics;
using Platform.Backend;

namespace Platform.Headless;

/// <summary>A text a frame showed: who drew it, where (window pixels, centre of its box) and how opaque.</summary>
public sealed record RecordedText(string Source, string Text, Vector2 Position, RectF Rect, float Opacity, float FontSize);

/// <summary>A picture or plain rectangle a frame showed (Picture is empty for a plain rectangle).</summary>
public sealed record RecordedSprite(string Source, string Picture, Vector2 Position, RectF Rect, float Opacity, Color Tint, float FillAmount);

/// <summary>What one frame showed, in drawing order, read from its draw list.</summary>
public sealed class RecordedFrame
{
    public RecordedFrame(DrawList list)
    {
        var texts = new List<RecordedText>();
        var sprites = new List<RecordedSprite>();
        foreach (ref readonly var c in list.Items)
        {
            if (c.Kind == DrawKind.Text)
                texts.Add(new RecordedText(c.Source, c.Text ?? "", c.Dest.Center, c.Dest, c.Tint.A, c.FontSize));
            else
                sprites.Add(new RecordedSprite(c.Source, c.Picture?.Name ?? "", c.Dest.Center, c.Dest, c.Tint.A, c.Tint, c.FillAmount));
        }
        Texts = texts;
        Sprites = sprites;
        Background = list.Background;
    }

    public IReadOnlyList<RecordedText> Texts { get; }
    public IReadOnlyList<RecordedSprite> Sprites { get; }
    public Color Background { get; }

    /// <summary>The first text equal to the given one, or none.</summary>
    public RecordedText? FindText(string text) => Texts.FirstOrDefault(t => t.Text == text);

    /// <summary>The first text drawn by the named object, or none.</summary>
    public RecordedText? TextOf(string source) => Texts.FirstOrDefault(t => t.Source == source);

    /// <summary>The first sprite drawn by the named object, or none.</summary>
    public RecordedSprite? SpriteOf(string source) => Sprites.FirstOrDefault(s => s.Source == source);

    public bool ShowsText(string text) => Texts.Any(t => t.Text == text && t.Opacity > 0f);
}
