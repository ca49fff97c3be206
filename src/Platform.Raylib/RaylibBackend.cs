using System.Diagnostics;
using System.Numerics;
using Platform.Backend;
using Platform.Raylib.Audio;
using Platform.Raylib.Drawing;
using Platform.Raylib.Input;
using Platform.Raylib.Text;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>Textures a window keeps, for memory reports.</summary>
public readonly record struct TextureUse(int Pictures, long PictureBytes, int Fonts, int AtlasPages, long AtlasBytes)
{
    public override string ToString() =>
        $"{Pictures} pictures {PictureBytes / 1048576.0:F1} MB, {Fonts} font sizes in {AtlasPages} atlas pages {AtlasBytes / 1048576.0:F1} MB";
}

/// <summary>A window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The desktop window: draws frames, reads mouse and keys, plays sound. A frame that shows the same
/// as the last one is not drawn again; the window keeps showing it and only its events are pumped,
/// so a still screen costs next to no CPU.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const int MIN_WIDTH = 270;
    public const int MIN_HEIGHT = 480;
    /// <summary>Where the window's exposures cannot be watched, a still screen is drawn again this often
    /// anyway, in case the window system lost it (a redraw costs a few milliseconds on software GL).</summary>
    private const double REFRESH_SECONDS = 5.0;
    /// <summary>Without the X server's click counts, events are pumped this often while waiting for
    /// the next frame, so that short clicks are not lost between two pumps.</summary>
    private const double PUMP_SECONDS = 0.004;

    private readonly GlyphRasterizer glyphs;
    private readonly TextDrawer text;
    private readonly PictureCache pictures;
    private readonly FrameRenderer renderer;
    private readonly InputCollector input;
    private readonly DrawList shown = new();
    /// <summary>The frame is drawn into the canvas, then the canvas onto the window: a frame that changes
    /// little is drawn again only where it changed.</summary>
    private RenderTexture2D canvas;
    private readonly DrawList canvasShows = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly RaylibAudioDevice? audioDevice;
    private readonly EventWaiter? waiter;
    /// <summary>Shows the changed part of a frame alone, where the driver can.</summary>
    private readonly SubBufferCopy? subBuffer;
    /// <summary>On the software renderer, where the driver can show parts, the back buffer is not swapped
    /// once it has the window's size: it keeps the last frame and serves as the canvas (no second buffer
    /// of the window's size, no copy of it at every frame), and frames, whole or in parts, are shown from
    /// it. Elsewhere frames are swapped, in step with the screen, and the canvas is a texture.</summary>
    private readonly bool backBufferKept;
    /// <summary>The size the kept back buffer was made at (zero: not yet).</summary>
    private Vector2 backBufferSize;
    private readonly ExposeWatch? exposures;
    private volatile bool woken;
    /// <summary>PLATFORM_FRAME_TIMES set: each frame's time goes to the error stream, for benchmarks.</summary>
    private readonly bool traceFrames = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PLATFORM_FRAME_TIMES"));
    private double frameStart;
    private Vector2 drawnSize;
    private bool drawnFocused;
    private bool anythingShown;
    private double lastWholeDraw = double.NegativeInfinity;
    private double nextFrame;
    private bool quit;
    private bool releaseAfterDraw;
    private bool disposed;
    /// <summary>The window library holds one window per process.</summary>
    private static int open;

    /// <param name="title">The window's title.</param>
    /// <param name="openAudio">False to stay silent without trying the audio device.</param>
    /// <param name="fonts">Where the font files are; the machine's fonts when null.</param>
    /// <param name="hidden">Opens the window hidden, to be placed (<see cref="PlaceWindow"/>) and then shown (<see cref="ShowWindow"/>).</param>
    /// <exception cref="FontNotFoundException">A font file is missing (checked before the window opens).</exception>
    /// <exception cref="WindowUnavailableException">No window could be opened.</exception>
    /// <exception cref="InvalidOperationException">Another window of this process is still open.</exception>
    /// <param name="preload">Pictures the first frame shows: rasterised on worker threads while the window opens.</param>
    /// <param name="windowClass">The window's class (X11 WM_CLASS, which desktop entries name as StartupWMClass); the title when none.</param>
    /// <param name="icons">PNG files of the window's icon, one per size; those missing are left out.</param>
    public RaylibBackend(string title, int width = DEFAULT_WIDTH, int height = DEFAULT_HEIGHT, bool openAudio = true, FontLocator? fonts = null, bool hidden = false,
        IReadOnlyList<Picture>? preload = null, string? windowClass = null, IReadOnlyList<string>? icons = null)
    {
        // The native environment, before any thread of ours starts (see NativeEnvironment).
        SoftwareRenderer.LimitThreads();
        ComposeTable.LeaveEmpty();
        glyphs = new GlyphRasterizer(fonts ?? FontLocator.Default);
        glyphs.LoadAll();
        pictures = new PictureCache(new PictureRasterizer(glyphs));
        if (preload != null) pictures.Preload(preload);
        if (Interlocked.Exchange(ref open, 1) == 1)
            throw new InvalidOperationException("A window is already open in this process; dispose it first.");
        HeldConnection? held;
        try { held = WindowSystem.Connect(); }
        catch (WindowUnavailableException)
        {
            open = 0;
            throw;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(hidden ? ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow);
        // The check's connection stays open until the library's own is made (see WindowSystem).
        // The library names the window's class after the title it opens with, and keeps that class.
        using (held) Raylib_cs.Raylib.InitWindow(width, height, windowClass ?? title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            open = 0;
            throw new WindowUnavailableException(
                "Could not open a window: no display or no OpenGL. Run the game on a desktop session "
                + $"(DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "unset"}, "
                + $"WAYLAND_DISPLAY={Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "unset"}).");
        }
        lastWords = SayLastWords;
        if (OperatingSystem.IsLinux()) ConnectionLoss.Watch(lastWords);
        if (windowClass != null) SetTitle(title);
        if (icons != null) WindowIcon.Set(icons);
        Scale = DesktopScale.Read();
        Raylib_cs.Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape belongs to the game (pause), not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);

        waiter = EventWaiter.TryStart();
        // The button's own events need the window (for their places) and its wait's wake.
        input = new InputCollector(waiter is { } w ? RawButtonWatch.TryStart(w.Window, w.Wake) : null);
        text = new TextDrawer(glyphs);
        renderer = new FrameRenderer(pictures, text);
        subBuffer = SubBufferCopy.TryStart();
        backBufferKept = subBuffer is { OnSoftwareRenderer: true };
        exposures = waiter is { } found ? ExposeWatch.TryStart(found.Window) : null;

        audioDevice = openAudio ? RaylibAudioDevice.TryOpen() : null;
        Audio = audioDevice ?? (IAudioDevice)new SilentAudioDevice();
    }

    public string Name => "raylib";

    /// <summary>The desktop's scale (<see cref="DesktopScale"/>): window sizes the game keeps are multiplied by it.</summary>
    public float Scale { get; }

    /// <summary>The smallest window, in pixels at the desktop's scale.</summary>
    public int MinWidth => (int)(MIN_WIDTH * Scale);
    public int MinHeight => (int)(MIN_HEIGHT * Scale);

    /// <summary>
    /// Called once when the window system goes away mid-run (the X server ended or dropped us), on whichever
    /// thread noticed; the process then ends with exit code 1, since no window call can work any more.
    /// </summary>
    public Action? WindowLost { get; set; }

    private readonly Action? lastWords;

    private void SayLastWords()
    {
        Console.Error.WriteLine($"The window was lost: the X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} closed the connection.");
        WindowLost?.Invoke();
    }

    /// <summary>The size of the monitor the window is on, in pixels (zero when unknown).</summary>
    public Vector2 MonitorSize
    {
        get
        {
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            return new Vector2(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        }
    }

    /// <summary>The window's upper-left corner on the desktop.</summary>
    public Vector2 WindowPosition => Raylib_cs.Raylib.GetWindowPosition();

    /// <summary>Sizes the window and puts its upper-left corner at a desktop point.</summary>
    public void PlaceWindow(int x, int y, int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(Math.Max(MinWidth, width), Math.Max(MinHeight, height));
        Raylib_cs.Raylib.SetWindowPosition(x, y);
    }

    public bool SetClipboardText(string text)
    {
        Raylib_cs.Raylib.SetClipboardText(text);
        return true;
    }

    public string? GetClipboardText()
    {
        string? text = Raylib_cs.Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetTitle(string title) => Raylib_cs.Raylib.SetWindowTitle(title);

    public void Raise()
    {
        if (Raylib_cs.Raylib.IsWindowMinimized()) Raylib_cs.Raylib.RestoreWindow();
        Raylib_cs.Raylib.SetWindowFocused();
    }

    /// <summary>Shows a window opened hidden.</summary>
    public void ShowWindow() => Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

    public Vector2 ScreenSize => new(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    public bool QuitRequested => quit;

    public IAudioDevice Audio { get; }

    /// <summary>True when sound goes to a real device (false: the silent one).</summary>
    public bool HasAudioDevice => audioDevice != null;

    /// <summary>What the window's textures hold: pictures, and the text atlases of the sizes in use.</summary>
    public TextureUse Textures
    {
        get
        {
            var (fonts, pages, atlasBytes) = text.Use;
            return new TextureUse(pictures.Count, pictures.Bytes, fonts, pages, atlasBytes);
        }
    }

    /// <summary>How many frames were actually drawn (not skipped as unchanged).</summary>
    public long FramesDrawn { get; private set; }

    public void PollInput(InputState state)
    {
        frameStart = clock.Elapsed.TotalMilliseconds;
        Pump();
        input.TakeInto(state);
    }

    private void Pump()
    {
        Raylib_cs.Raylib.PollInputEvents();
        input.Collect();
        if (Raylib_cs.Raylib.WindowShouldClose()) quit = true;
    }

    public void Present(DrawList frame, bool changed)
    {
        try { Show(frame, changed); }
        finally
        {
            if (traceFrames)
                Console.Error.WriteLine(FormattableString.Invariant($"frame-time {frameStart:F1} {clock.Elapsed.TotalMilliseconds - frameStart:F2} {PixelsDrawn}"));
        }
    }

    private void Show(DrawList frame, bool changed)
    {
        PixelsDrawn = 0;
        if (changed || !anythingShown)
        {
            frame.CopyTo(shown);
            anythingShown = true;
        }
        if (Raylib_cs.Raylib.IsWindowMinimized())
        {
            drawnSize = Vector2.Zero; // drawn again once it is back
            return;
        }
        var size = ScreenSize;
        var focused = Raylib_cs.Raylib.IsWindowFocused();
        var now = clock.Elapsed.TotalSeconds;
        // What the window shows is kept, unless its size or focus changed or the window system lost it.
        bool lost = exposures != null ? exposures.TakeExposed() : now - lastWholeDraw >= REFRESH_SECONDS;
        bool whole = lost || size != drawnSize || focused != drawnFocused;
        if (!changed && !whole) return;

        var parts = DrawIntoCanvas(size);
        if (whole || parts == null || subBuffer == null)
        {
            ShowWhole(resized: size != drawnSize);
            lastWholeDraw = now;
        }
        else if (parts.Count > 0)
        {
            ShowParts(parts, (int)size.Y);
            PartsShown++;
        }
        else return; // it draws the same
        drawnSize = size;
        drawnFocused = focused;
        FramesDrawn++;
        var picturesMade = pictures.TakeMadeBatch();
        if (picturesMade || releaseAfterDraw)
        {
            releaseAfterDraw = false;
            FreedMemory.Release();
        }
    }

    /// <summary>The canvas onto the window, swapped.</summary>
    /// <param name="resized">The window's size is new (or the window's first frame). Mesa's software
    /// renderer takes the window's size when the window becomes the target again after a swap, and a
    /// part shown is no swap: the frame was drawn at the size it knew, so it is drawn and swapped again,
    /// or the parts shown after it would land on a wrong picture.</param>
    private void ShowWhole(bool resized)
    {
        if (backBufferKept)
        {
            var size = ScreenSize;
            subBuffer!.Show(0, 0, (int)size.X, (int)size.Y, (int)size.Y);
            return;
        }
        DrawCanvasAndSwap();
        if (!resized) return;
        Raylib_cs.Raylib.BeginTextureMode(canvas);
        Raylib_cs.Raylib.EndTextureMode();
        DrawCanvasAndSwap();
    }

    private void DrawCanvasAndSwap()
    {
        Raylib_cs.Raylib.BeginDrawing();
        CopyCanvas();
        // Swapped by hand: the library's end-of-frame also sleeps, pumps events and takes F12 screenshots.
        Raylib_cs.Raylib.SwapScreenBuffer();
    }

    /// <summary>The canvas onto the window only in the parts that changed, and only they shown.</summary>
    private void ShowParts(List<PixelArea> parts, int windowHeight)
    {
        if (backBufferKept)
        {
            foreach (var part in parts) subBuffer!.Show(part.X, part.Y, part.Width, part.Height, windowHeight);
            return;
        }
        Raylib_cs.Raylib.BeginDrawing();
        foreach (var part in parts)
        {
            Raylib_cs.Raylib.BeginScissorMode(part.X, part.Y, part.Width, part.Height);
            CopyCanvas();
            Raylib_cs.Raylib.EndScissorMode();
        }
        foreach (var part in parts) subBuffer!.Show(part.X, part.Y, part.Width, part.Height, windowHeight);
    }

    private void CopyCanvas()
    {
        // The canvas is opaque: copied as it is, upside down as render textures are.
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Custom);
        Rlgl.SetBlendFactors(1, 0, 0x8006); // GL_ONE, GL_ZERO, GL_FUNC_ADD
        Raylib_cs.Raylib.DrawTextureRec(canvas.Texture, new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Brings the canvas up to the frame: only where it changed since the canvas was drawn, when
    /// that is a small part (a clock's second, a piece sliding), else whole. Returns the parts drawn
    /// (none: nothing changed), null when drawn whole.</summary>
    private List<PixelArea>? DrawIntoCanvas(Vector2 size)
    {
        int width = Math.Max(1, (int)size.X), height = Math.Max(1, (int)size.Y);
        List<PixelArea>? parts = null;
        if (CanvasFits(width, height)) parts = ChangedArea.Between(canvasShows, shown, text, size);
        else MakeCanvas(width, height);
        if (parts is { Count: 0 }) return parts;
        if (backBufferKept) Raylib_cs.Raylib.BeginDrawing();
        else Raylib_cs.Raylib.BeginTextureMode(canvas);
        if (parts == null) renderer.Draw(shown);
        else
            foreach (var part in parts)
            {
                Raylib_cs.Raylib.BeginScissorMode(part.X, part.Y, part.Width, part.Height);
                renderer.Draw(shown, part);
                Raylib_cs.Raylib.EndScissorMode();
            }
        if (backBufferKept) Rlgl.DrawRenderBatchActive();
        else Raylib_cs.Raylib.EndTextureMode();
        shown.CopyTo(canvasShows);
        if (parts == null) WholeFramesDrawn++;
        PixelsDrawn = parts?.Sum(p => (long)p.Width * p.Height) ?? (long)width * height;
        return parts;
    }

    private bool CanvasFits(int width, int height) => backBufferKept
        ? backBufferSize == new Vector2(width, height)
        : canvas.Id != 0 && canvas.Texture.Width == width && canvas.Texture.Height == height;

    /// <summary>A canvas of the window's size. Mesa's software renderer takes the window's new size when
    /// the window becomes the target again after a swap: the kept back buffer is swapped once for it.</summary>
    private void MakeCanvas(int width, int height)
    {
        if (backBufferKept)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.SwapScreenBuffer();
            backBufferSize = new Vector2(width, height);
            return;
        }
        if (canvas.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(canvas);
        canvas = ColourTarget.Load(width, height);
        Raylib_cs.Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Point);
    }

    /// <summary>The pixels the last frame drawn put into the canvas (for the frame trace).</summary>
    private long PixelsDrawn { get; set; }

    /// <summary>Frames drawn whole into the canvas (the others were drawn only where they changed).</summary>
    public long WholeFramesDrawn { get; private set; }

    /// <summary>Frames put on the window only where they changed, the rest of the window kept.</summary>
    public long PartsShown { get; private set; }

    /// <summary>True when the driver lets a frame be put on the window in part.</summary>
    internal bool ShowsParts => subBuffer != null;

    // Building and first drawing a scene leaves garbage behind (its making, the last scene's objects):
    // given back after the new scene's first drawn frame.
    public void SceneChanged() => releaseAfterDraw = true;

    public Vector2 MeasureText(string value, FontFace font, float size) => text.Measure(value, font, size);

    public void Preload(IReadOnlyList<Picture> list) => pictures.Preload(list);

    public void Release(Picture picture) => pictures.Release(picture);

    /// <summary>How many times pictures were rasterised.</summary>
    internal long PicturesMade => pictures.Made;

    /// <summary>Preloaded pictures not yet shown.</summary>
    internal int PreloadedPictures => pictures.PreloadedCount;

    /// <summary>The refresh rate of the window's screen, 60 when it does not say.</summary>
    internal int ScreenRefreshRate
    {
        get
        {
            var rate = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
            return rate is > 0 and <= 500 ? rate : 60;
        }
    }

    public void WaitForNextFrame(int targetFrameRate)
    {
        var now = clock.Elapsed.TotalSeconds;
        // No rate asked for: the screen's own.
        if (targetFrameRate <= 0) targetFrameRate = ScreenRefreshRate;
        var period = 1.0 / targetFrameRate;
        var pumpEvery = input.KeepsShortClicks ? period : PUMP_SECONDS;
        nextFrame += period;
        // After a stall, start again from now rather than rushing frames to catch up.
        if (nextFrame < now - period) nextFrame = now;
        while (true)
        {
            var remaining = nextFrame - clock.Elapsed.TotalSeconds;
            if (remaining <= 0) break;
            var sleep = Math.Min(remaining, pumpEvery);
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Max(1, Math.Ceiling(sleep * 1000))));
            if (sleep < remaining) Pump();
        }
    }

    public void WaitForEvents(TimeSpan timeout)
    {
        // Queued presses are handed out one a frame: the frames go on until none is left.
        if (woken || input.HasNews)
        {
            woken = false;
            return;
        }
        if (waiter != null)
        {
            waiter.Wait(timeout, Pump);
            woken = false;
            return;
        }
        // No way to sleep in the library's event wait: pump now and then until something comes.
        var end = timeout == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : clock.Elapsed.TotalSeconds + timeout.TotalSeconds;
        while (!woken && !input.HasNews && !quit && clock.Elapsed.TotalSeconds < end)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp(end - clock.Elapsed.TotalSeconds, 0.001, PUMP_SECONDS)));
            Pump();
        }
        woken = false;
    }

    public void Wake()
    {
        woken = true;
        waiter?.Wake();
    }

    public bool SaveScreenshot(string path)
    {
        if (!anythingShown) return false;
        var size = ScreenSize;
        if (size.X < 1 || size.Y < 1) return false;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        // Drawn again off screen: the back buffer holds nothing defined once a frame is swapped.
        var target = ColourTarget.Load((int)size.X, (int)size.Y);
        try
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            renderer.Draw(shown);
            Raylib_cs.Raylib.EndTextureMode();
            var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            var saved = Raylib_cs.Raylib.ExportImage(image, path);
            Raylib_cs.Raylib.UnloadImage(image);
            return saved;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audioDevice?.Dispose();
        input.Dispose();
        waiter?.Dispose();
        exposures?.Dispose();
        if (canvas.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(canvas);
        pictures.Dispose();
        text.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        if (lastWords != null) ConnectionLoss.Forget(lastWords);
        open = 0;
    }
}
