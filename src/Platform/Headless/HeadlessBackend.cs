using System.Numerics;
using Platform.Backend;

namespace Platform.Headless;

/// <summary>
/// A backend without a window: it keeps the last presented frame (what it would show), takes scripted
/// pointer and key input for the next frame, measures text approximately (0.6 em per character,
/// one em high) and plays sound silently.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly DrawList last = new();
    private readonly HashSet<Picture> held = new(ReferenceEqualityComparer.Instance);
    private readonly List<Key> keysToPress = new();
    private Vector2 pointer;
    private bool pressNext;
    private bool releaseNext;
    private bool down;

    public HeadlessBackend(int width = 540, int height = 960, IAudioDevice? audio = null)
    {
        ScreenSize = new Vector2(width, height);
        Audio = audio ?? new SilentAudioDevice();
    }

    public string Name => "headless";
    public Vector2 ScreenSize { get; set; }
    public bool QuitRequested { get; private set; }
    public IAudioDevice Audio { get; }

    /// <summary>The frame presented last.</summary>
    public DrawList LastFrame => last;
    public int PresentCount { get; private set; }
    public int ChangedCount { get; private set; }

    /// <summary>As if the user closed the window.</summary>
    public void RequestQuit() => QuitRequested = true;

    public void MovePointer(Vector2 screen) => pointer = screen;

    /// <summary>The pointer goes down at its position in the next frame.</summary>
    public void PressPointer() => pressNext = true;

    /// <summary>The pointer goes up in the next frame.</summary>
    public void ReleasePointer() => releaseNext = true;

    /// <summary>The key is pressed (and released) in the next frame.</summary>
    public void PressKey(Key key) => keysToPress.Add(key);

    /// <summary>The mouse wheel turns by this many notches in the next frame.</summary>
    public void TurnWheel(float notches) => wheelNext += notches;

    private float wheelNext;

    /// <summary>The secondary (right) button is pressed in the next frame.</summary>
    public void PressSecondary() => secondaryNext = true;

    private bool secondaryNext;

    /// <summary>What the game last put on the clipboard, or a test did.</summary>
    public string? ClipboardText { get; set; }

    public string? GetClipboardText() => ClipboardText;

    /// <summary>The window's title as the game last set it (none before).</summary>
    public string? Title { get; private set; }

    public void SetTitle(string title) => Title = title;

    /// <summary>How often the game asked to bring its window to the front.</summary>
    public int RaiseCount { get; private set; }

    public void Raise() => RaiseCount++;


    public bool SetClipboardText(string text)
    {
        ClipboardText = text;
        return true;
    }

    public void PollInput(InputState input)
    {
        input.PointerPosition = pointer;
        if (pressNext && !down)
        {
            input.PointerPressed = true;
            down = true;
        }
        else if (releaseNext && down)
        {
            input.PointerReleased = true;
            down = false;
        }
        if (input.PointerPressed) pressNext = false;
        if (input.PointerReleased) releaseNext = false;
        input.PointerDown = down;

        input.KeysDown.Clear();
        foreach (var k in keysToPress)
        {
            input.KeysPressed.Add(k);
            input.KeysDown.Add(k);
        }
        keysToPress.Clear();
        input.WheelDelta = wheelNext;
        wheelNext = 0;
        input.SecondaryPressed = secondaryNext;
        secondaryNext = false;
    }

    public void Present(DrawList frame, bool changed)
    {
        PresentCount++;
        if (!changed) return;
        ChangedCount++;
        frame.CopyTo(last);
        foreach (ref readonly var command in frame.Items)
            if (command.Picture != null) held.Add(command.Picture);
    }

    /// <summary>Whether a window would still hold the picture's texture: drawn and not given back since.</summary>
    public bool Holds(Picture picture) => held.Contains(picture);

    /// <summary>How many pictures a window would hold textures for.</summary>
    public int HeldPictures => held.Count;

    public void Release(Picture picture) => held.Remove(picture);

    // Each line of a text is as wide as its letters; the block as high as its lines.
    public Vector2 MeasureText(string text, FontFace font, float size)
    {
        var lines = text.Split('\n');
        return new(lines.Max(line => line.Length) * size * 0.6f, lines.Length * size);
    }

    public void WaitForNextFrame(int targetFrameRate) { }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
