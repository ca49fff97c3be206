using System.Diagnostics;
using System.Numerics;
using Platform.Backend;
using Platform.Raylib;

namespace Platform.Demo;

/// <summary>
/// Frame cost in the real window: 64 sprites, 32 texts and 2 running tweens, so every frame is drawn.
/// Prints the median and 99th percentile of a whole frame (update, compose, draw, swap; the wait for
/// the next frame left out) and the process's memory.
/// </summary>
internal static class WindowBench
{
    public static int Run(double seconds)
    {
        using var backend = new RaylibBackend("Platform bench", openAudio: false);
        using var host = new Host(backend, new HostOptions { WriteLogToConsole = false });
        host.Scenes.Register("Bench", Build);
        host.Start("Bench");
        var times = new List<double>();
        var watch = new Stopwatch();
        var total = Stopwatch.StartNew();
        long allocatedBefore = 0;
        while (total.Elapsed.TotalSeconds < seconds && !host.HasQuit)
        {
            if (times.Count == 60) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Step();
            watch.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds);
            backend.WaitForNextFrame(60);
        }
        var steady = times.Skip(60).OrderBy(t => t).ToArray(); // the first second makes the pictures
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        double At(double q) => steady[Math.Min(steady.Length - 1, (int)(q * steady.Length))];
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"window bench: {steady.Length} frames at {backend.ScreenSize.X}x{backend.ScreenSize.Y}, "
            + $"frame median {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms, max {steady[^1]:0.000} ms; "
            + $"drawn {backend.FramesDrawn}; RSS {self.WorkingSet64 / 1048576.0:0.0} MB; "
            + $"managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB; allocated {allocated / Math.Max(1, steady.Length)} B/frame");
        return 0;
    }

    private static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 8;
        camera.BackgroundColor = Color.FromHex("#262421");
        for (int i = 0; i < 64; i++)
        {
            var go = new GameObject($"Sprite{i}");
            go.Transform.Position = new Vector3(i % 8 - 3.5f, 3.5f - i / 8, 0);
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.Picture = Pictures.Piece("KQRBNP"[i % 6], white: i % 2 == 0);
            sprite.Size = Vector2.One;
            // Two tweens run through the whole measurement, so every frame changes.
            if (i < 2) Tweens.Move(go.Transform, go.Transform.Position + new Vector3(0.5f, 0, 0), 10_000f);
        }
        for (int i = 0; i < 32; i++)
        {
            var go = new GameObject($"Text{i}");
            go.Transform.Position = new Vector3(i % 4 * 2.2f - 3.3f, -5 - i / 4 * 0.4f, 0);
            var text = go.AddComponent<TextRenderer>();
            text.Text = $"Text {i} 12:34";
            text.FontSize = 0.3f;
            text.Color = Color.FromHex("#E8E6E3");
        }
    }
}
