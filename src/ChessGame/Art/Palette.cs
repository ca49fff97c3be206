using Platform;

namespace ChessGame.Art;

/// <summary>The game's colours, in one place so every picture and text agrees.</summary>
public static class Palette
{
    public static readonly Color Background = Color.FromHex("#262421");
    public static readonly Color Panel = Color.FromHex("#33302C");
    public static readonly Color PanelEdge = Color.FromHex("#4A4640");
    public static readonly Color LightSquare = Color.FromHex("#F0D9B5");
    public static readonly Color DarkSquare = Color.FromHex("#B58863");
    public static readonly Color Accent = Color.FromHex("#7FA650");
    public static readonly Color Secondary = Color.FromHex("#4A4640");
    public static readonly Color Text = Color.FromHex("#E8E6E3");
    public static readonly Color MutedText = Color.FromHex("#A8A29E");
    /// <summary>Clock digits under 20 seconds.</summary>
    public static readonly Color LowTime = Color.FromHex("#FF6B5E");

    // The evaluation graph: White's share light, Black's dark; the marks of judged moves.
    public static readonly Color GraphWhite = Color.FromHex("#E8E6E3");
    public static readonly Color GraphBlack = Color.FromHex("#1E1E1E");
    public static readonly Color Blunder = Color.FromHex("#FF6B5E");
    public static readonly Color Mistake = Color.FromHex("#E8A33D");
    public static readonly Color Inaccuracy = Color.FromHex("#D9C75A");

    public static readonly Color MoveMarker = Color.FromHex("#000000", 0.22f);
    /// <summary>Darker than the dot: a thin ring at 22 % faded into the square and the piece it frames.</summary>
    public static readonly Color CaptureMarker = Color.FromHex("#000000", 0.36f);
    public static readonly Color LastMove = Color.FromHex("#CDD26A", 0.55f);
    public static readonly Color Selected = Color.FromHex("#829769", 0.60f);
    // A premove's squares: a cool blue, apart from the last move's and the selection's greens.
    public static readonly Color Premove = Color.FromHex("#5B8FC7", 0.60f);
    public static readonly Color CheckGlow = Color.FromHex("#FF3B30", 0.80f);
    public static readonly Color IllegalFlash = Color.FromHex("#FF3B30", 0.55f);
    /// <summary>The accent: a white frame vanished on the light squares.</summary>
    public static readonly Color DragTarget = Color.FromHex("#7FA650", 0.9f);
    public static readonly Color DragShadow = Color.FromHex("#000000", 0.55f);
    public static readonly Color Dim = Color.FromHex("#000000", 0.55f);

    public static readonly Color WhitePiece = Color.FromHex("#FFFFFF");
    public static readonly Color PieceInk = Color.FromHex("#1E1E1E");
    public static readonly Color BlackPieceRim = Color.FromHex("#F0F0F0");
    /// <summary>The soft halo of a selected piece.</summary>
    public static readonly Color PieceHalo = Color.FromHex("#FFF8DC", 0.9f);
}
