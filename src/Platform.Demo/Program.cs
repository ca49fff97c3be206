using Platform;
using Platform.Backend;
using Platform.Demo;
using Platform.Raylib;

// The platform layer's demo in a window.
//   --log FILE          append the debug log to FILE
//   --screenshot PNG    save what the window shows after the button was pressed
//   --exit-after-press  quit once the press is shown (exit code 0)
//   --timeout SECONDS   give up after this long (exit code 3 when the button was never pressed)
//   --bench SECONDS     measure frames of a busy scene and print the figures
//   --gallery PNG       draw a still gallery frame straight on the backend, save it and exit
string? Value(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

try
{
    if (Value("--gallery") is { } galleryPath) return GalleryRun(galleryPath);
    if (Value("--bench") is { } benchSeconds) return WindowBench.Run(double.Parse(benchSeconds, System.Globalization.CultureInfo.InvariantCulture));

    var options = new DemoOptions { ScreenshotPath = Value("--screenshot"), ExitAfterPress = args.Contains("--exit-after-press") };
    var timeout = Value("--timeout") is { } t ? double.Parse(t, System.Globalization.CultureInfo.InvariantCulture) : 0;
    using var backend = new RaylibBackend("Platform demo");
    using var host = new Host(backend, new HostOptions { LogFilePath = Value("--log") });
    host.Log.Write(LogLevel.Info, $"Demo: window open, sound {(backend.HasAudioDevice ? "on" : "silent")}");
    host.Scenes.Register(DemoScene.NAME, DemoScene.Build(options));
    host.Start(DemoScene.NAME);
    var started = DateTime.UtcNow;
    while (!host.HasQuit)
    {
        host.Step();
        if (timeout > 0 && (DateTime.UtcNow - started).TotalSeconds > timeout)
        {
            host.Log.Write(LogLevel.Warning, "Demo: timed out");
            host.Quit();
            host.Step();
            break;
        }
        if (!host.HasQuit) backend.WaitForNextFrame(host.TargetFrameRate);
    }
    host.Log.Write(LogLevel.Info, $"Demo: closed after {options.Presses} presses");
    return options.ExitAfterPress && options.Presses == 0 ? 3 : 0;
}
catch (Exception e) when (e is WindowUnavailableException or FontNotFoundException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

static int GalleryRun(string path)
{
    using var backend = new RaylibBackend("Platform gallery", openAudio: false);
    var list = new DrawList();
    var input = new InputState();
    for (int frame = 0; frame < 3; frame++)
    {
        input.BeginFrame();
        backend.PollInput(input);
        Gallery.Build(list, backend.ScreenSize);
        backend.Present(list, changed: true);
        backend.WaitForNextFrame(60);
    }
    Console.WriteLine(backend.SaveScreenshot(path) ? $"saved {path}" : "nothing to save");
    return 0;
}
