using System.Numerics;
using Platform;

namespace ChessGame.Art;

/// <summary>Pictures of the main menu that the shared interface set does not have.</summary>
public static class MenuArt
{
    public const int EMBLEM_SIZE = 360;

    /// <summary>The title screen's emblem: a large knight in the text colour on a soft accent disc.</summary>
    public static Picture Emblem() => new("menu-emblem", EMBLEM_SIZE, EMBLEM_SIZE,
    [
        new CircleLayer(new Vector2(EMBLEM_SIZE / 2f), EMBLEM_SIZE / 2f, Palette.Accent.WithAlpha(0.18f)),
        new CircleLayer(new Vector2(EMBLEM_SIZE / 2f), EMBLEM_SIZE / 2f - 6, Palette.Accent.WithAlpha(0.6f), RingWidth: 6),
        new GlyphLayer("\u265E", FontFace.Sans, 250, Palette.Text, new Vector2(EMBLEM_SIZE / 2f, EMBLEM_SIZE / 2f + 6)),
    ]);
}
