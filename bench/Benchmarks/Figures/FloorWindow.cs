using Raylib_cs;

namespace Benchmarks.Figures;

/// <summary>
/// The floor the game is measured against: a bare Raylib-cs window of the game's size that draws a
/// board and a line of text at 60 frames a second, and nothing else (no scene, no pictures, no engine).
/// </summary>
internal static class FloorWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Chess floor");
        Raylib.SetTargetFPS(60);
        var light = new Color(240, 217, 181, 255);
        var dark = new Color(181, 136, 99, 255);
        const int square = 60, left = 30, top = 240;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(38, 36, 33, 255));
            for (int rank = 0; rank < 8; rank++)
                for (int file = 0; file < 8; file++)
                    Raylib.DrawRectangle(left + file * square, top + rank * square, square, square, (rank + file) % 2 == 0 ? light : dark);
            Raylib.DrawText("White to move", left, top - 50, 30, new Color(232, 230, 227, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
