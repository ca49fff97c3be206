// Shows every picture of the game in the real window and saves screenshots, to look at how they
// come out: every piece of both colours in both states on both square colours, the markers, and the
// interface pictures. Usage: ArtPreview [--out DIR] [--width W] [--height H]
using System.Globalization;
using ArtPreview;
using Platform.Backend;
using Platform.Raylib;

string outDir = "artifacts";
int width = 1080, height = 1920;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--out": outDir = args[i + 1]; break;
        case "--width": width = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--height": height = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
    }
}

try
{
    using var backend = new RaylibBackend("Art preview", width, height, openAudio: false);
    var preview = new PreviewSheets(backend);
    foreach (var (name, frame) in preview.Sheets())
    {
        var path = Path.Combine(outDir, $"art-preview-{name}-{width}x{height}.png");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The first frame of a sheet rasterises its pictures; that is what start-up pays for them.
        preview.Show(frame);
        Console.WriteLine($"{name}: first frame with {frame.Count} draws in {watch.ElapsedMilliseconds} ms");
        if (!preview.ShowAndSave(frame, path))
        {
            Console.Error.WriteLine($"Could not save {path}");
            return 1;
        }
        Console.WriteLine($"Saved {path}");
        if (name == "board" && !ScreenshotCheck.Passes(path, preview.BoardProbes())) return 1;
    }
    return 0;
}
catch (Exception e) when (e is WindowUnavailableException or FontNotFoundException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
