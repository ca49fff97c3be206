using System.Numerics;

namespace Platform.Backend;

/// <summary>
/// The devices under the platform layer: a window (or none), input, drawing, text measuring and sound.
/// The host calls, once per frame: PollInput, then (after updating the scene) Present with the frame's
/// draw list. Everything is called on the frame loop's thread.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    /// <summary>The drawable size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool QuitRequested { get; }

    /// <summary>Fills the frame's input (the state is reset for the frame by the caller).</summary>
    void PollInput(InputState input);

    /// <summary>Shows the frame. `changed` is false when the list draws the same as the last one presented,
    /// so a window may skip redrawing.</summary>
    void Present(DrawList frame, bool changed);

    /// <summary>Size of a single line of text in pixels: its advance width, and the face's line height
    /// (ascent plus descent) for a font size (em) of `size`.</summary>
    Vector2 MeasureText(string text, FontFace font, float size);

    /// <summary>Starts making pictures ready to draw away from the frame loop (a window rasterises them in
    /// the background), so the frame that first shows them does not wait. Drawing works the same without.</summary>
    void Preload(IReadOnlyList<Picture> pictures) { }

    /// <summary>Gives back what the backend holds for the picture (a window's texture). Drawing it later
    /// works: it is made again.</summary>
    void Release(Picture picture) { }

    IAudioDevice Audio { get; }

    /// <summary>Blocks until the next frame is due at the given rate (the window sleeps; headless returns at once).</summary>
    void WaitForNextFrame(int targetFrameRate);

    /// <summary>Sleeps until input arrives, Wake is called or the timeout passes (infinite: no timeout), so a
    /// still screen costs nothing. Returns at once where there is nothing to wait for (headless).</summary>
    void WaitForEvents(TimeSpan timeout) { }

    /// <summary>Ends a WaitForEvents at once (or the next one, if none is under way). Safe from any thread.</summary>
    void Wake() { }

    /// <summary>Saves what the window shows as a PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Names the window (its title bar, the task list); nothing where there is no window.</summary>
    void SetTitle(string title) { }

    /// <summary>Brings the window to the front of the desktop and asks for the keyboard (another start
    /// handed it a file); nothing where there is no window.</summary>
    void Raise() { }

    /// <summary>Puts a text on the system clipboard; false when there is none to put it on.</summary>
    bool SetClipboardText(string text) => false;

    /// <summary>The text on the system clipboard; null when there is none (or no clipboard).</summary>
    string? GetClipboardText() => null;

    /// <summary>A new scene was built: what the last one needed for its own making may be given back
    /// once the new one is shown.</summary>
    void SceneChanged() { }
}

/// <summary>PCM sound, mono, samples -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    private static int nextId;
}

/// <summary>Sound output. A machine without an audio device gets a silent one that fails nothing.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice of the clip; returns its id.</summary>
    int Play(AudioClip clip, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Global pause: paused voices stay paused, new ones start silent until unpaused.</summary>
    bool Paused { get; set; }
}
