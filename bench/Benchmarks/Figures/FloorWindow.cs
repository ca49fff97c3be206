using System.Globalization;
using Raylib_cs;

namespace Benchmarks.Figures;

/// <summary>
/// The floor the game is measured against: a bare Raylib-cs window of the game's size (--size WxH) that
/// draws a board and a line of text at 60 frames a second, and nothing else (no scene, no pictures, no
/// engine). The board takes most of the window's shorter side, as the game's does.
/// </summary>
internal static class FloorWindow
{
    public static int Run(string[] args)
    {
        var size = FiguresBenchmark.Option(args, "--size")?.Split('x') ?? ["540", "960"];
        int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Chess floor");
        Raylib.SetTargetFPS(60);
        var light = new Color(240, 217, 181, 255);
        var dark = new Color(181, 136, 99, 255);
        int square = Math.Min(width, height) * 8 / 9 / 8, left = (Math.Min(width, height) - 8 * square) / 2, top = (height - 8 * square) / 2;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(38, 36, 33, 255));
            for (int rank = 0; rank < 8; rank++)
                for (int file = 0; file < 8; file++)
                    Raylib.DrawRectangle(left + file * square, top + rank * square, square, square, (rank + file) % 2 == 0 ? light : dark);
            Raylib.DrawText("White to move", left, Math.Max(0, top - square * 5 / 6), square / 2, new Color(232, 230, 227, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
