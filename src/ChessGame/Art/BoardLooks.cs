using Platform;

namespace ChessGame.Art;

/// <summary>A board's two square colours, by name.</summary>
public sealed record BoardTheme(string Name, Color Light, Color Dark);

/// <summary>
/// How a set of pieces is drawn: its body and line colours for each side and whether its pieces are
/// outlined glyphs (inner lines drawn) or silhouettes with a wide rim.
/// </summary>
public sealed record PieceSet(string Name, Color WhiteBody, Color WhiteInk, Color BlackBody, Color BlackRim, bool Silhouette);

/// <summary>The board themes and piece sets a player may choose (kept in the preferences by index).</summary>
public static class BoardLooks
{
    public static readonly BoardTheme[] Themes =
    [
        new("wood", Palette.LightSquare, Palette.DarkSquare),
        new("green", Color.FromHex("#EEEED2"), Color.FromHex("#6F8F4E")),
        new("blue", Color.FromHex("#DEE3E6"), Color.FromHex("#7D97A8")),
        new("slate", Color.FromHex("#D9D9D4"), Color.FromHex("#8A8C8F")),
    ];

    public static readonly PieceSet[] Sets =
    [
        new("classic", Palette.WhitePiece, Palette.PieceInk, Palette.PieceInk, Palette.BlackPieceRim, Silhouette: false),
        new("solid", Palette.WhitePiece, Palette.PieceInk, Palette.PieceInk, Palette.BlackPieceRim, Silhouette: true),
        new("ivory", Color.FromHex("#F6EEDC"), Color.FromHex("#4A3020"), Color.FromHex("#3A2A22"), Color.FromHex("#F2E6CC"), Silhouette: false),
    ];

    public static BoardTheme Theme(int index) => Themes[Math.Clamp(index, 0, Themes.Length - 1)];

    public static PieceSet Set(int index) => Sets[Math.Clamp(index, 0, Sets.Length - 1)];
}
