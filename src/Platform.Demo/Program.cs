using Platform.Backend;
using Platform.Demo;
using Platform.Raylib;

// Platform demo: --gallery PNG draws a still gallery frame, saves it and exits.
if (args.Length >= 2 && args[0] == "--gallery")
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
    Console.WriteLine(backend.SaveScreenshot(args[1]) ? $"saved {args[1]}" : "nothing to save");
    return 0;
}
Console.Error.WriteLine("usage: Platform.Demo --gallery PNG");
return 2;
