using System.Numerics;
using Platform;

namespace ChessGame.Art;

/// <summary>The practice's plot: exercises solved per day, a bar a day, oldest on the left, today at the right edge.</summary>
public static class PracticeArt
{
    private const float PAD = RatingArt.PAD, BASELINE = 3f, MIN_BAR = 4f;

    public static Picture SolvedPerDay(IReadOnlyList<int> perDay, int width, int height)
    {
        var layers = new List<PictureLayer>
        {
            new RoundedRectLayer(new RectF(0, 0, width, height), InterfaceArt.PANEL_RADIUS, Palette.Panel, InterfaceArt.PANEL_EDGE, Palette.PanelEdge),
        };
        float bottom = height - PAD;
        layers.Add(new RoundedRectLayer(new RectF(PAD, bottom - BASELINE / 2, width - 2 * PAD, BASELINE), 0, Palette.PanelEdge));
        foreach (var bar in Bars(perDay, width, height)) layers.Add(new RoundedRectLayer(bar, MathF.Min(bar.Width / 2, 4f), Palette.Accent));
        return new Picture("practice-plot-" + string.Join('.', perDay), width, height, layers);
    }

    /// <summary>The bars of the days with a solve: as high as the day's count against the busiest day's, each at its day's place.</summary>
    public static List<RectF> Bars(IReadOnlyList<int> perDay, int width, int height)
    {
        var bars = new List<RectF>();
        if (perDay.Count == 0) return bars;
        int most = Math.Max(1, perDay.Max());
        float slot = (width - 2 * PAD) / perDay.Count;
        float barWidth = MathF.Max(2, slot * 0.7f);
        float room = height - 2 * PAD;
        for (int i = 0; i < perDay.Count; i++)
        {
            if (perDay[i] <= 0) continue;
            float h = MathF.Max(MIN_BAR, room * perDay[i] / most);
            var centre = new Vector2(PAD + (i + 0.5f) * slot, height - PAD);
            bars.Add(new RectF(centre.X - barWidth / 2, centre.Y - h, barWidth, h));
        }
        return bars;
    }
}
