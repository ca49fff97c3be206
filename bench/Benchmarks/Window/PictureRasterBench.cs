using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Backend;
using Platform.Raylib.Drawing;
using Platform.Raylib.Text;

namespace Benchmarks.Window;

/// <summary>
/// What making pictures at start costs in the window backend (CPU rasterising, before the upload):
/// a piece as the game draws it (solid glyph with a rim, outline glyph on top), its selected twin
/// with a glow, and a rounded panel; and every picture a match shows first, made one after the other
/// as far as the texture's bytes (the board, the pieces and their selected twins, the highlights).
/// </summary>
[MemoryDiagnoser]
public class PictureRasterBench
{
    private const int CANVAS = 280;
    private static readonly Vector2 Center = new(CANVAS / 2f);
    private readonly PictureRasterizer rasterizer = new(new GlyphRasterizer(FontLocator.Default));

    private readonly Picture piece = new("piece", CANVAS, CANVAS, [
        new GlyphLayer("\u265A", FontFace.Sans, 300, Color.White, Center, 7, Color.White),
        new GlyphLayer("\u2654", FontFace.Sans, 300, Color.FromHex("#1E1E1E"), Center)]);

    private readonly Picture selected = new("selected", CANVAS, CANVAS, [
        new GlyphGlowLayer("\u265A", FontFace.Sans, 300, Color.FromHex("#FFF6C0", 0.9f), Center, 27),
        new GlyphLayer("\u265A", FontFace.Sans, 300, Color.White, Center, 7, Color.White),
        new GlyphLayer("\u2654", FontFace.Sans, 300, Color.FromHex("#1E1E1E"), Center)]);

    private readonly Picture panel = new("panel", 960, 600, [
        new RoundedRectLayer(new RectF(0, 0, 960, 600), 48, Color.FromHex("#33302C"), 2, Color.FromHex("#4A4640"))]);

    private readonly IReadOnlyList<Picture> match = new global::SceneArt().Pictures.MatchPictures();

    [Benchmark] public int Piece() => rasterizer.Rasterize(piece).Width;
    [Benchmark] public int SelectedPiece() => rasterizer.Rasterize(selected).Width;
    [Benchmark] public int Panel() => rasterizer.Rasterize(panel).Width;

    [Benchmark]
    public long MatchPictures()
    {
        long bytes = 0;
        foreach (var picture in match) bytes += rasterizer.Rasterize(picture).ToMipmapBytes(out _).Length;
        return bytes;
    }
}
