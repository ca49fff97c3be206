/*
 * Measures the cost of stepping a steady scene. Setup builds the scene, starts two tweens and runs
 * warm-up frames, so that Frame times a single host step with no building or first-use work in it.
 * The game is shared by all iterations and disposed in Cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Headless;

namespace Benchmarks.Platform;

/// <summary>
/// One frame of the headless host: 64 sprites and 16 world texts under the camera, 16 interface labels
/// on a canvas, and 2 tweens running (a sprite moving, a label fading). Goal: under 0.2 ms and no
/// allocation per frame once steady.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private HeadlessGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new HeadlessGame(540, 960, rethrowExceptions: false);
        var picture = new Picture("square", 128, 128, Array.Empty<PictureLayer>(), pixelsPerUnit: 128);
        SpriteRenderer mover = null!;
        Label fader = null!;
        // This callback assigns mover and fader, which the tweens below need, so it has to run
        // before them.
        game.StartWith(() =>
        {
            new GameObject("Main Camera").AddComponent<Camera>().OrthographicSize = 8;
            var board = new GameObject("Board");
            for (int i = 0; i < 64; i++)
            {
                var s = new GameObject($"sq{i}", board.Transform).AddComponent<SpriteRenderer>();
                s.Picture = picture;
                // Centres an 8 by 8 grid on the origin: sprite 10 lands at (-1.5, -2.5). Lower
                // rows get the higher sorting order, 11 down to 4.
                s.Transform.LocalPosition = new Vector3(i % 8 - 3.5f, i / 8 - 3.5f, 0);
                s.SortingOrder = 11 - i / 8;
                mover ??= s;
            }
            for (int i = 0; i < 16; i++)
            {
                var t = new GameObject($"coord{i}", board.Transform).AddComponent<TextRenderer>();
                t.Text = ((char)('a' + i % 8)).ToString();
                t.FontSize = 0.3f;
                // The first eight letters go below the grid, the other eight above it.
                t.Transform.LocalPosition = new Vector3(i % 8 - 3.5f, i < 8 ? -4.3f : 4.3f, 0);
            }
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            for (int i = 0; i < 16; i++)
            {
                var go = new GameObject($"label{i}", canvas.Transform);
                var rect = go.AddComponent<RectTransform>();
                rect.SetAnchors(new Vector2(0.5f, i / 16f));
                rect.SizeDelta = new Vector2(400, 60);
                var label = go.AddComponent<Label>();
                label.Text = $"{i:00}:00";
                fader ??= label;
            }
        });
        game.RunFrames(2);
        // A duration of a million seconds keeps both tweens running through every measured frame;
        // a finished tween would leave less work to time.
        Tweens.Move(mover.Transform, new Vector3(100, 100, 0), 1e6f).SetEase(Ease.InOutQuad);
        Tweens.Fade(fader, 0.01f, 1e6f);
        game.RunFrames(120); // steady: lists grown, caches warm
    }

    [Benchmark]
    public void Frame() => game.Host.Step();

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
