namespace Platform.Raylib.Drawing;

/// <summary>A part of the window in whole pixels, top-left at (X, Y).</summary>
internal readonly record struct PixelArea(int X, int Y, int Width, int Height)
{
    /// <summary>No part at all: a frame that draws the same.</summary>
    public static PixelArea None => default;
}
