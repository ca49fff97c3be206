using System.Diagnostics;
using System.Numerics;
using Platform.Backend;

namespace Platform.Headless;

/// <summary>
/// The real host on the headless backend, for tests: register scenes, start one, run frames of a fixed
/// length, press at screen or world points, and read the log and the last frame.
/// Exceptions in game code are thrown on by default so a test sees them.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float DEFAULT_FRAME_TIME = 1f / 60f;

    private readonly string? ownDataDir;

    /// <param name="dataDir">Where preferences and data go; none: a fresh temporary folder, removed at the end.</param>
    /// <param name="resourceRoot">The settings assets and localisation tables; none: Resources beside the tests.</param>
    public HeadlessGame(int width = 540, int height = 960, float frameTime = DEFAULT_FRAME_TIME,
        bool rethrowExceptions = true, RectF? safeArea = null, string? logFilePath = null, string? dataDir = null,
        string? resourceRoot = null, string? language = "en", bool development = false, int seed = 1)
    {
        FrameTime = frameTime;
        // Sounds are timed on the host's clock, so a clip "plays" for its length of frame time.
        Host? host = null;
        Backend = new HeadlessBackend(width, height, new SilentAudioDevice(() => host?.Clock.RealtimeSinceStartup ?? 0));
        if (dataDir == null) dataDir = ownDataDir = Directory.CreateTempSubdirectory("headless-").FullName;
        Host = new Host(Backend, new HostOptions
        {
            FixedFrameTime = frameTime,
            WriteLogToConsole = false,
            RethrowExceptions = rethrowExceptions,
            SafeArea = safeArea,
            LogFilePath = logFilePath,
            Folders = DataFolders.Resolve("game", dataDir),
            ResourceRoot = resourceRoot,
            Language = language,
            Development = development,
            Seed = seed,
            UrlOpener = Urls,
        });
        host = Host;
    }

    /// <summary>The addresses the game asked to open (nothing is opened headless).</summary>
    public RecordingUrlOpener Urls { get; } = new();

    /// <summary>The clips started, oldest first.</summary>
    public IReadOnlyList<AudioSystem.PlayedClip> PlayedSounds => Host.Audio.History;

    public Host Host { get; }
    public HeadlessBackend Backend { get; }
    public float FrameTime { get; }
    public Clock Clock => Host.Clock;
    public IReadOnlyList<LogLine> Log => Host.Log.Lines;

    /// <summary>What the last presented frame showed.</summary>
    public RecordedFrame LastFrame => new(Backend.LastFrame);

    public HeadlessGame Register(string scene, Action build)
    {
        Host.Scenes.Register(scene, build);
        return this;
    }

    /// <summary>Builds the scene now (its components wake); nothing has updated yet.</summary>
    public HeadlessGame Start(string scene)
    {
        Host.Start(scene);
        return this;
    }

    /// <summary>Registers a scene built by the given code and starts it.</summary>
    public HeadlessGame StartWith(Action build, string scene = "Test")
    {
        Register(scene, build);
        return Start(scene);
    }

    public void RunFrames(int frames)
    {
        Host.MakeCurrent();
        for (int i = 0; i < frames && !Host.HasQuit; i++) Host.Step();
    }

    /// <summary>Runs frames for that many seconds of frame time (game seconds at time scale 1; at scale 0 game time stays).</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>
    /// Runs frames until the condition holds; false when the real-time limit (default 30 s) passed first.
    /// With pace set, game time never runs ahead of real time (for waits on outside processes); with
    /// paceWhile, only in the frames that begin while it holds (while an outside process owes an answer,
    /// the frames go at the window's pace, so the game time that passes is the time the answer took).
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan? limit = null, bool pace = false, Func<bool>? paceWhile = null)
    {
        Host.MakeCurrent();
        var watch = Stopwatch.StartNew();
        var paced = new Stopwatch();
        var max = limit ?? TimeSpan.FromSeconds(30);
        double simulated = 0;
        while (!condition())
        {
            if (watch.Elapsed > max || Host.HasQuit) return false;
            bool pacing = pace || paceWhile?.Invoke() == true;
            if (pacing)
            {
                paced.Start();
                var ahead = simulated - paced.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.05)));
            }
            else paced.Stop();
            Host.Step();
            if (pacing) simulated += FrameTime;
        }
        return true;
    }

    /// <summary>RunUntil that fails with the message (and the log's last lines) when the limit passes.</summary>
    public void RunUntilOrFail(Func<bool> condition, string what, TimeSpan? limit = null, bool pace = false, Func<bool>? paceWhile = null)
    {
        if (RunUntil(condition, limit, pace, paceWhile)) return;
        var tail = string.Join("\n", Log.TakeLast(20));
        throw new TimeoutException($"Timed out waiting for {what}. Last log lines:\n{tail}");
    }

    /// <summary>Presses and releases the pointer at a screen point: down in the next frame, up in the one after.</summary>
    public void Press(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp();
    }

    /// <summary>Presses at the screen point where the main camera shows the world point.</summary>
    public void PressWorld(Vector2 world)
    {
        Host.MakeCurrent();
        var camera = Host.MainCamera ?? throw new InvalidOperationException("No main camera");
        Press(camera.WorldToScreen(new Vector3(world, 0)));
    }

    /// <summary>Moves the pointer there and puts it down; runs one frame.</summary>
    public void PointerDown(Vector2 screen)
    {
        Backend.MovePointer(screen);
        Backend.PressPointer();
        RunFrames(1);
    }

    /// <summary>Lifts the pointer; runs one frame.</summary>
    public void PointerUp()
    {
        Backend.ReleasePointer();
        RunFrames(1);
    }

    /// <summary>Moves the pointer without pressing; takes effect in the next frame.</summary>
    public void MovePointer(Vector2 screen) => Backend.MovePointer(screen);

    /// <summary>Turns the mouse wheel at a screen point (positive up); runs one frame.</summary>
    public void TurnWheel(Vector2 screen, float notches)
    {
        Backend.MovePointer(screen);
        Backend.TurnWheel(notches);
        RunFrames(1);
    }

    /// <summary>A right-click where the pointer is; runs one frame.</summary>
    public void PressSecondary()
    {
        Backend.PressSecondary();
        RunFrames(1);
    }

    /// <summary>Presses a key; runs one frame.</summary>
    public void PressKey(Key key)
    {
        Backend.PressKey(key);
        RunFrames(1);
    }

    public bool LogContains(string text, LogLevel? level = null) => Host.Log.Contains(text, level);

    /// <summary>Sizes the window differently from the next frame on.</summary>
    public void Resize(int width, int height) => Backend.ScreenSize = new Vector2(width, height);

    /// <summary>Ends the game as a kill would: no quit, destroy or save hook of the game runs.</summary>
    public void Kill() => Host.DisposeAsKilled();

    public void Dispose()
    {
        Host.Dispose();
        if (ownDataDir == null) return;
        try { Directory.Delete(ownDataDir, recursive: true); }
        catch (IOException) { /* a file still open elsewhere; the temp folder is cleaned by the system */ }
    }
}
