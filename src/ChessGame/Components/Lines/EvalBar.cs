using System.Globalization;
using Chess.Core.Model;
using ChessGame.Art;
using Platform;
using Platform.Backend;

/// <summary>
/// The evaluation bar beside the board: White's share of it grows with White's chances (a smooth map
/// of the centipawns, all of it for a mate), from White's side of the board, so it turns with the
/// board. The number sits at the end of the side ahead. Bound to an analysis engine it follows the
/// best line; a new position keeps the old value until its first line comes.
/// </summary>
public sealed class EvalBar : Component
{
    private const float SLIDE_SECONDS = 0.3f;

    public AnalysisEngine? Engine;

    private ScreenPlacement place = null!;
    private Image back = null!, fill = null!, middle = null!;
    private Label number = null!;
    private RectF area;
    private bool flipped;
    private long shownVersion = -1;
    private float share = 0.5f, targetShare = 0.5f;
    private Tween? slide;

    /// <summary>White's part of the bar as it is drawn now, 0..1.</summary>
    public float WhiteShare => share;

    /// <summary>White's part once the bar has slid there.</summary>
    public float TargetShare => targetShare;

    public string NumberText => number.Text;

    /// <summary>Where the bar is, in window pixels.</summary>
    public RectF Area => area;

    /// <summary>White at the top: the board is turned.</summary>
    public bool Flipped
    {
        get => flipped;
        set
        {
            if (flipped == value) return;
            flipped = value;
            Draw();
        }
    }

    /// <summary>Builds the bar as a direct child of a canvas (or of an element covering one); Arrange places it.</summary>
    public static EvalBar Build(Transform canvas)
    {
        var root = ScreenPlacement.NewElement("EvalBar", canvas);
        var bar = root.GameObject.AddComponent<EvalBar>();
        bar.place = new ScreenPlacement(root);
        bar.back = Box("EvalBack", root.Transform, Palette.GraphBlack);
        bar.fill = Box("EvalWhite", root.Transform, Palette.GraphWhite);
        bar.middle = Box("EvalMiddle", root.Transform, Palette.Accent.WithAlpha(0.6f));
        bar.number = ScreenPlacement.NewElement("EvalNumber", root.Transform).GameObject.AddComponent<Label>();
        bar.number.Font = FontFace.SansBold;
        bar.number.ShrinkToFit = true;
        bar.number.Align = TextAlign.Center;
        return bar;
    }

    private static Image Box(string name, Transform parent, Color color)
    {
        var image = ScreenPlacement.NewElement(name, parent).GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The bar's place in window pixels: a narrow strip beside the board, as tall as it.</summary>
    public void Arrange(RectF screen)
    {
        area = screen;
        place.CoverCanvas();
        Draw();
    }

    /// <summary>Shows an evaluation from White's side; null leaves the bar in the middle without a number.</summary>
    public void Show(PositionEval? eval)
    {
        var text = eval is { } e ? ShortText(e) : "";
        SlideTo(eval is { } known ? (float)((1 + known.WhiteChances) / 2) : 0.5f, text);
    }

    /// <summary>The end of the game in the position: the mated side's part is empty, a stalemate halves the bar.</summary>
    public void ShowNoMoves(PieceColor sideToMove, bool checkmate)
    {
        if (!checkmate) SlideTo(0.5f, "½");
        else SlideTo(sideToMove == PieceColor.White ? 0f : 1f, sideToMove == PieceColor.White ? "0-1" : "1-0");
    }

    /// <summary>"0.4", "1.2", "#3": one decimal and no sign, so it fits the bar's width; its place at one end says whose it is.</summary>
    public static string ShortText(PositionEval eval)
    {
        if (eval.MateIn is { } mate) return "#" + Math.Abs(mate).ToString(CultureInfo.InvariantCulture);
        int cp = Math.Abs(eval.Centipawns ?? 0);
        return (cp / 100.0).ToString(cp >= 1000 ? "0" : "0.0", CultureInfo.InvariantCulture);
    }

    private void SlideTo(float target, string text)
    {
        number.Text = text;
        if (Math.Abs(target - targetShare) < 1e-4f)
        {
            Draw();
            return;
        }
        targetShare = target;
        slide?.Kill();
        slide = Tweens.Value(share, target, SLIDE_SECONDS, value =>
        {
            share = value;
            Draw();
        }, GameObject).SetEase(Ease.OutQuad).SetRealTime();
        Draw();
    }

    protected override void Update()
    {
        if (Engine == null) return;
        var now = Engine.Snapshot;
        if (now.Version == shownVersion) return;
        shownVersion = now.Version;
        if (now.Best is { } best) Show(best.Eval);
        else if (now.State == AnalysisState.NoMoves && GameRecord.TryFromFen(now.Fen, out var position, out _))
            ShowNoMoves(position.SideToMove, now.Detail == "checkmate");
    }

    private void Draw()
    {
        if (area.Width <= 0) return;
        place.Place(back, area);
        float white = MathF.Round(area.Height * Math.Clamp(share, 0f, 1f));
        // White's end is at the bottom, the board's White side; turned, at the top.
        var whiteRect = flipped
            ? new RectF(area.X, area.Y, area.Width, white)
            : new RectF(area.X, area.YMax - white, area.Width, white);
        fill.Enabled = white > 0;
        place.Place(fill, whiteRect);
        place.Place(middle, new RectF(area.X, area.Y + MathF.Round(area.Height / 2) - 1, area.Width, 2));
        bool whiteAhead = targetShare >= 0.5f;
        float numberHeight = MathF.Min(area.Width * 0.9f, area.Height / 6);
        bool atBottom = whiteAhead != flipped;
        var numberRect = new RectF(area.X, atBottom ? area.YMax - numberHeight - 2 : area.Y + 2, area.Width, numberHeight);
        number.Color = whiteAhead ? Palette.GraphBlack : Palette.GraphWhite;
        place.Place(number, numberRect, numberHeight * 0.62f);
    }
}
