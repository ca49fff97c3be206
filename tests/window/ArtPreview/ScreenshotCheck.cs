/*
 * Loads the saved picture from disk, samples one pixel per probe and returns a single verdict,
 * which the caller turns into the exit code.
 */
using System.Numerics;
using Platform;

namespace ArtPreview;

/// <summary>Reads a saved screenshot back and compares its colour at known points.</summary>
internal static class ScreenshotCheck
{
    // 8-bit rounding and texture filtering stay within this, a second alpha blend does not.
    private const int TOLERANCE = 4;

    /// <summary>
    /// An empty probe list passes.
    /// </summary>
    public static bool Passes(string path, IEnumerable<(string Name, Vector2 Point, Color Expected)> probes)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            bool ok = true;
            foreach (var (name, point, expected) in probes)
            {
                var got = Raylib_cs.Raylib.GetImageColor(image, (int)point.X, (int)point.Y);
                // Scales a 0 to 1 channel to bytes: 0.5 gives 127.5, rounded to 128.
                int want(float c) => (int)MathF.Round(c * 255);
                // The worst channel decides, not the sum: differences of 4, 4, 4 pass, 5, 0, 0
                // fails. Alpha is not compared.
                int off = Math.Max(Math.Abs(got.R - want(expected.R)),
                    Math.Max(Math.Abs(got.G - want(expected.G)), Math.Abs(got.B - want(expected.B))));
                if (off > TOLERANCE)
                {
                    Console.Error.WriteLine($"{path}: {name} at ({point.X:0},{point.Y:0}) is ({got.R},{got.G},{got.B}), "
                        + $"expected ({want(expected.R)},{want(expected.G)},{want(expected.B)})");
                    // No early return, so one run reports every mismatch.
                    ok = false;
                }
            }
            if (ok) Console.WriteLine($"{path}: every probed colour as expected");
            return ok;
        }
        finally
        {
            // Image pixels are native memory that the garbage collector does not free.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
