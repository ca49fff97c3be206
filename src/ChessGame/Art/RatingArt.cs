using System.Numerics;
using Platform;

namespace ChessGame.Art;

/// <summary>The small plots: the player's rating over the last games (a line with a dot per game), and the dot of a graph.</summary>
public static class RatingArt
{
    public const int MAX_POINTS = 40;
    /// <summary>The room between the plot's edge and its outermost dots, clear of the rounded corners.</summary>
    public const float PAD = 24f;
    private const float LINE_WIDTH = 5f, DOT_RADIUS = 6f;

    /// <summary>The plot of the ratings, oldest first; the last MAX_POINTS of them.</summary>
    public static Picture Plot(IReadOnlyList<double> ratings, int width, int height)
    {
        var layers = new List<PictureLayer>
        {
            new RoundedRectLayer(new RectF(0, 0, width, height), InterfaceArt.PANEL_RADIUS, Palette.Panel, InterfaceArt.PANEL_EDGE, Palette.PanelEdge),
        };
        var points = Points(ratings.TakeLast(MAX_POINTS).ToList(), width, height);
        for (int i = 1; i < points.Count; i++) layers.Add(Segment(points[i - 1], points[i]));
        foreach (var p in points) layers.Add(new CircleLayer(p, DOT_RADIUS, Palette.Accent));
        return new Picture("rating-plot", width, height, layers);
    }

    /// <summary>Where each rating is drawn: left to right, the lowest at the bottom; a flat history sits in the middle.</summary>
    public static List<Vector2> Points(IReadOnlyList<double> ratings, int width, int height)
    {
        if (ratings.Count == 0) return new List<Vector2>();
        double low = ratings.Min(), high = ratings.Max();
        double span = Math.Max(high - low, 50);
        double middle = (high + low) / 2;
        float step = ratings.Count > 1 ? (width - 2 * PAD) / (ratings.Count - 1) : 0;
        return ratings.Select((r, i) => new Vector2(
            ratings.Count > 1 ? PAD + i * step : width / 2f,
            (float)(height / 2f - (r - middle) / span * (height - 2 * PAD)))).ToList();
    }

    private static readonly Lazy<Picture> dot = new(() => new Picture("graph-dot", 32, 32, [new CircleLayer(new Vector2(16), 15, Color.White)]));

    /// <summary>A white dot, tinted by whoever shows it (the marks of the evaluation graph).</summary>
    public static Picture Dot => dot.Value;

    private static PolygonLayer Segment(Vector2 a, Vector2 b)
    {
        var along = Vector2.Normalize(b - a);
        var across = new Vector2(-along.Y, along.X) * (LINE_WIDTH / 2);
        return new PolygonLayer([a + across, b + across, b - across, a - across], Palette.Accent);
    }
}
