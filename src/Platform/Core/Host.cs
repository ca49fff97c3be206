using System.Diagnostics;
using System.Numerics;
using Platform.Backend;

namespace Platform;

/// <summary>
/// Runs the game: owns the clock, the objects, the routines, the scenes and the debug log, and drives
/// a backend (a window, or headless) one frame at a time. One frame (Step lists its phases in order):
/// clock advances; input is polled and reaches the interface; Start for new components; Update;
/// routines resume; tweens, then animators advance; LateUpdate; destroys and a requested scene load
/// take effect; the frame is composed and presented (with `changed` false when it draws the same as
/// the last one).
/// The static facades (Time, Input, Log, Scenes, ...) read the current host: the one made on (or last
/// made current on) this thread, else the one current where this thread or task was started, else
/// the only one alive in the process.
/// </summary>
public sealed class Host : IDisposable
{
    [ThreadStatic] private static Host? threadCurrent;
    // Flows into threads and tasks started while a host is current (an engine's reader thread logs to its host).
    private static readonly AsyncLocal<Host?> flowingCurrent = new();
    private static readonly List<Host> alive = new();

    private readonly Stopwatch realTime = Stopwatch.StartNew();
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<BoxCollider2D> colliders = new();
    private readonly List<Animator> animators = new();
    private readonly FrameComposer composer;
    private DrawList frame = new();
    private DrawList presented = new();
    private bool presentedAny;
    private bool quitRequested;
    private double lastFrameStart;
    /// <summary>Frames in a row that drew what the one before drew, with no input.</summary>
    private int quietFrames;
    /// <summary>Seconds of the coming frame's time that the loop slept on purpose, nothing being due.</summary>
    private double sleptSeconds;
    private volatile bool wakeRequested;
    private double wakeAt = double.PositiveInfinity;

    /// <summary>Frames run after the last change before the loop may sleep: what one frame started
    /// (a routine's next step, a pointer's hover) shows in the next.</summary>
    private const int SETTLE_FRAMES = 2;

    public Host(IBackend backend, HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Backend = backend;
        TargetFrameRate = Options.TargetFrameRate;
        Log = new DebugLog(Options.WriteLogToConsole, Options.LogFilePath, Options.LogLimits);
        Clock = new Clock();
        World = new World(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneDirector(this);
        Tweens = new TweenRunner(this);
        Interface = new InterfaceSystem(this);
        Audio = new AudioSystem(this);
        Resources = new ResourceStore(Options.ResourceRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"), Log.Write);
        Random = Options.Seed is { } seed ? new Random(seed) : new Random();
        UrlOpener = Options.UrlOpener ?? new SystemUrlOpener(log: Log.Write);
        Input = new InputState();
        composer = new FrameComposer(this) { Interface = Interface.Draw };
        lock (alive) alive.Add(this);
        MakeCurrent();
    }

    public static Host? Current
    {
        get
        {
            if (threadCurrent is { IsDisposed: false } h) return h;
            if (flowingCurrent.Value is { IsDisposed: false } f) return f;
            lock (alive) return alive.Count == 1 ? alive[0] : null;
        }
    }

    public static Host RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No host is running on this thread");

    public HostOptions Options { get; }
    public IBackend Backend { get; }
    public Clock Clock { get; }
    public World World { get; }
    public RoutineRunner Routines { get; }
    public SceneDirector Scenes { get; }
    public TweenRunner Tweens { get; }
    public InterfaceSystem Interface { get; }
    public AudioSystem Audio { get; }
    public DebugLog Log { get; }
    public InputState Input { get; }
    public int TargetFrameRate { get; set; }

    /// <summary>The window's title; a new one goes to the backend.</summary>
    public string? WindowTitle
    {
        get => windowTitle;
        set
        {
            if (value == null || value == windowTitle) return;
            windowTitle = value;
            Backend.SetTitle(value);
        }
    }
    private string? windowTitle;

    public DataFolders Folders => folders ??= Options.Folders ?? DataFolders.Resolve(Options.AppName);

    /// <summary>The versions of shared files this game last saw, so it never replaces another game's write.</summary>
    public SeenFiles SeenFiles { get; } = new();
    private DataFolders? folders;

    /// <summary>The preference store, read from the config folder on first use.</summary>
    public PreferenceStore Preferences => preferences ??= new PreferenceStore(Folders.PreferencesFile, Log.Write);
    private PreferenceStore? preferences;

    public ResourceStore Resources { get; }

    public Localizer Localizer => localizer ??= new Localizer(
        Path.Combine(Resources.Root, "Localization"), Localizer.ResolveLanguage(Options.Language), Resources, Log.Write);
    private Localizer? localizer;

    public Random Random { get; internal set; }
    public IUrlOpener UrlOpener { get; }
    public bool IsRunning { get; private set; }
    public bool HasQuit { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>The frame last handed to the backend.</summary>
    public DrawList PresentedFrame => presented;

    /// <summary>Frames presented with `changed` true, since start.</summary>
    public int ChangedFrames { get; private set; }

    public Vector2 ScreenSize => Backend.ScreenSize;
    public RectF SafeArea => Options.SafeArea ?? new RectF(0, 0, ScreenSize.X, ScreenSize.Y);

    /// <summary>The first enabled camera on an active object.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    internal IReadOnlyList<Renderer> Renderers => renderers;
    internal IReadOnlyList<BoxCollider2D> Colliders => colliders;

    /// <summary>Makes this the host the facades on this thread read.</summary>
    public void MakeCurrent()
    {
        threadCurrent = this;
        if (flowingCurrent.Value != this) flowingCurrent.Value = this;
    }

    /// <summary>Builds the first scene; its components wake now and start in the first frame.</summary>
    public void Start(string sceneName)
    {
        MakeCurrent();
        IsRunning = true;
        Scenes.LoadNow(sceneName);
    }

    /// <summary>
    /// Runs frames until the window closes or the game quits. Frames follow at the target rate while
    /// something moves (the picture changed, input, a tween, an animator); when nothing does, the loop
    /// sleeps until input, the earliest timed wait (a routine's, a delayed sound, a WakeAt), or Wake.
    /// </summary>
    public void Run()
    {
        IsRunning = true;
        while (!HasQuit)
        {
            Step();
            if (HasQuit) break;
            if (SleepFor() is { } sleep)
            {
                var before = realTime.Elapsed.TotalSeconds;
                Backend.WaitForEvents(sleep);
                sleptSeconds += realTime.Elapsed.TotalSeconds - before;
            }
            else Backend.WaitForNextFrame(TargetFrameRate);
        }
    }

    /// <summary>Ends the loop's sleep at once, from any thread: the next frame runs now (a message
    /// from another thread waits to be read).</summary>
    public void Wake()
    {
        wakeRequested = true;
        Backend.Wake();
    }

    /// <summary>From any thread: ends the routine's current wait, so it resumes in the next frame, and
    /// wakes the loop for that frame.</summary>
    public void Wake(Routine? routine)
    {
        routine?.EndWait();
        Wake();
    }

    /// <summary>Asks for a frame no later than this real time (seconds since start), for this frame's
    /// sleep only: a component that counts time in Update asks again each frame it runs.</summary>
    public void WakeAt(double realtimeSinceStartup)
    {
        if (realtimeSinceStartup < wakeAt) wakeAt = realtimeSinceStartup;
    }

    /// <summary>WakeAt, that many seconds from this frame on: of real time, or of game time (none while it stands still).</summary>
    public void WakeIn(double seconds, bool gameTime = false)
    {
        if (!gameTime) WakeAt(Clock.RealtimeSinceStartup + seconds);
        else if (Clock.TimeScale > 0f) WakeAt(Clock.RealtimeSinceStartup + seconds / Clock.TimeScale);
    }

    /// <summary>How long the loop may sleep after this frame; none when the next frame is due at the rate.</summary>
    internal TimeSpan? SleepFor()
    {
        if (Options.FixedFrameTime != null || wakeRequested || quietFrames < SETTLE_FRAMES) return null;
        if (Input.PointerDown || Input.KeysDown.Count > 0) return null;
        if (Tweens.NeedFrames(Clock) || AnimatorsMoving()) return null;
        double now = realTime.Elapsed.TotalSeconds;
        double due = Math.Min(wakeAt, Routines.NextTimedResume(Clock));
        if (double.IsPositiveInfinity(due)) return Timeout.InfiniteTimeSpan;
        double seconds = due - now;
        // Too close to sleep on: the paced frame is as soon.
        if (seconds < 1.0 / Math.Max(TargetFrameRate, 30)) return null;
        return TimeSpan.FromSeconds(seconds);
    }

    private bool AnimatorsMoving()
    {
        foreach (var a in animators)
            if (a.IsMoving) return true;
        return false;
    }

    /// <summary>One frame.</summary>
    public void Step()
    {
        if (HasQuit) return;
        MakeCurrent();
        IsRunning = true;
        double now = realTime.Elapsed.TotalSeconds;
        float delta;
        double real;
        if (Options.FixedFrameTime is { } fixedDelta)
        {
            delta = fixedDelta;
            real = Clock.RealtimeSinceStartup + fixedDelta;
        }
        else
        {
            delta = Clock.FrameCount == 0 ? 1f / Math.Max(TargetFrameRate, 30) : (float)(now - lastFrameStart);
            real = now;
        }
        lastFrameStart = now;
        Clock.Advance(delta, real, sleptSeconds);
        sleptSeconds = 0;
        wakeRequested = false;
        wakeAt = double.PositiveInfinity;

        Input.BeginFrame();
        Backend.PollInput(Input);
        if (Backend.QuitRequested) quitRequested = true;
        if (Input.PointerPressed || Input.PointerReleased || Input.KeysPressed.Count > 0) quietFrames = 0;

        // The frame's phases, in this order and nowhere else.
        Interface.HandlePointer();   // presses and hovers reach the interface before any component runs
        Interface.HandleKeys();      // and so do the keys of its focus
        World.RunStarts();
        World.RunUpdates();
        Routines.StepAll();
        Tweens.Step();
        AdvanceAnimators();
        World.RunLateUpdates();
        World.FlushDestroys();
        Scenes.ApplyPending();
        if (quitRequested)
        {
            Shutdown();
            return;
        }
        Present();
    }

    private void Present()
    {
        composer.Compose(frame);
        bool changed = !presentedAny || !frame.SameAs(presented);
        Backend.Present(frame, changed);
        if (changed) ChangedFrames++;
        quietFrames = changed ? 0 : quietFrames + 1;
        (frame, presented) = (presented, frame);
        presentedAny = true;
    }

    /// <summary>Asks the game to end at the end of this frame (OnApplicationQuit, then everything is destroyed).</summary>
    public void Quit() => quitRequested = true;

    private void Shutdown()
    {
        if (HasQuit) return;
        HasQuit = true;
        MakeCurrent();
        World.QuitAll();
        IsRunning = false;
    }

    private void AdvanceAnimators()
    {
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            try { a.Advance(); }
            catch (Exception e) { ReportException(e, $"{a} animator"); }
        }
    }

    internal void Invoke(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception e) { ReportException(e, $"{c}.{name}"); }
    }

    /// <summary>Raised for every exception of game code that the host caught (the crash reporter records them).</summary>
    public event Action<Exception, string>? ExceptionReported;

    /// <summary>Raised first, before the reporters: the game keeps what it must not lose (its game in progress).</summary>
    public event Action<Exception, string>? ExceptionCaught;

    internal void ReportException(Exception e, string where)
    {
        Log.Write(LogLevel.Error, $"Exception in {where}: {e}");
        try { ExceptionCaught?.Invoke(e, where); }
        catch (Exception inner) { Log.Write(LogLevel.Error, $"Exception in an exception listener: {inner}"); }
        try { ExceptionReported?.Invoke(e, where); }
        catch (Exception inner) { Log.Write(LogLevel.Error, $"Exception in an exception listener: {inner}"); }
        if (Options.RethrowExceptions) throw new ComponentException(where, e);
    }

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Camera cam: cameras.Add(cam); break;
            case Renderer r: renderers.Add(r); break;
            case BoxCollider2D b: colliders.Add(b); break;
            case Canvas or InputBlocker: Interface.Add(c); break;
            case Animator a: animators.Add(a); break;
        }
    }

    internal void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case Camera cam: cameras.Remove(cam); break;
            case Renderer r: renderers.Remove(r); break;
            case BoxCollider2D b: colliders.Remove(b); break;
            case Canvas or InputBlocker: Interface.Remove(c); break;
            case Animator a: animators.Remove(a); break;
        }
    }

    /// <summary>Drops the host as a killed process would end: no quit or destroy hook runs.</summary>
    public void DisposeAsKilled()
    {
        HasQuit = true;
        IsRunning = false;
        Dispose();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        try
        {
            if (IsRunning && !HasQuit) Shutdown();
        }
        finally
        {
            IsDisposed = true;
            SeenFiles.End();
            lock (alive) alive.Remove(this);
            if (threadCurrent == this) threadCurrent = null;
            EndOwned();
            Log.Dispose();
            Backend.Dispose();
        }
    }

    /// <summary>Raised once when the host is disposed, however it ends: what the game's run owns
    /// outside the host (an engine process) ends with it. Its log still takes lines.</summary>
    public event Action? Disposed;

    private void EndOwned()
    {
        try { Disposed?.Invoke(); }
        catch (Exception e) { Log.Write(LogLevel.Error, $"Exception while ending what the game owned: {e}"); }
    }
}

/// <summary>An exception thrown by game code in a hook or routine, passed on when the host is told to.</summary>
public sealed class ComponentException(string where, Exception inner)
    : Exception($"Exception in {where}: {inner.Message}", inner);
