using Platform.Backend;

namespace Platform;

/// <summary>
/// Plays clips on the host's sound output: one-shots that overlap, and a main clip that can start
/// after a delay of real time. IsPlaying covers both. Global pause is <see cref="Audio.Paused"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<int> voices = new();
    private int mainVoice = -1;
    private double startAt = -1;

    /// <summary>The main clip, played by Play and PlayDelayed.</summary>
    public AudioClip? Clip { get; set; }

    private float volume = 1f;

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    private AudioSystem System => GameObject.Host.Audio;

    /// <summary>Plays the clip once at Volume times volumeScale, over whatever this source plays already.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var v = System.Play(clip, volume * Math.Clamp(volumeScale, 0f, 1f));
        if (v >= 0) voices.Add(v);
    }

    /// <summary>Starts the main clip now, replacing it if it plays.</summary>
    public void Play()
    {
        startAt = -1;
        StartMain();
    }

    /// <summary>Starts the main clip after that many seconds of real time (replacing a pending or playing one).</summary>
    public void PlayDelayed(float seconds)
    {
        StopMain();
        startAt = GameObject.Host.Clock.RealtimeSinceStartup + Math.Max(0f, seconds);
    }

    public void Stop()
    {
        startAt = -1;
        StopMain();
        foreach (var v in voices) System.Stop(v);
        voices.Clear();
    }

    /// <summary>True while the main clip or a one-shot of this source is sounding (or a delayed start is pending).</summary>
    public bool IsPlaying
    {
        get
        {
            if (startAt >= 0) return true;
            if (mainVoice >= 0 && System.IsPlaying(mainVoice)) return true;
            for (int i = voices.Count - 1; i >= 0; i--)
                if (!System.IsPlaying(voices[i])) voices.RemoveAt(i);
            return voices.Count > 0;
        }
    }

    protected internal override void Update()
    {
        if (startAt < 0) return;
        if (GameObject.Host.Clock.RealtimeSinceStartup >= startAt - 1e-6)
        {
            startAt = -1;
            StartMain();
        }
        else GameObject.Host.WakeAt(startAt);
    }

    protected internal override void OnDestroy() => Stop();

    private void StartMain()
    {
        StopMain();
        if (Clip != null) mainVoice = System.Play(Clip, volume);
    }

    private void StopMain()
    {
        if (mainVoice >= 0) System.Stop(mainVoice);
        mainVoice = -1;
    }
}

/// <summary>The host's sound output: voices on the backend's device, a global pause, and a record of what played.</summary>
public sealed class AudioSystem
{
    public const int HISTORY = 256;

    private readonly Host host;
    private readonly Queue<PlayedClip> history = new();

    internal AudioSystem(Host host) => this.host = host;

    /// <summary>A clip started: its name, volume and the game frame it started in.</summary>
    public readonly record struct PlayedClip(string Clip, float Volume, int Frame, bool WhilePaused);

    /// <summary>Pauses every sound of the game; voices started meanwhile stay silent until un-paused.</summary>
    public bool Paused
    {
        get => Device?.Paused ?? false;
        set { if (Device != null) Device.Paused = value; }
    }

    /// <summary>The last clips started (at most HISTORY), oldest first, for tests and diagnostics.</summary>
    public IReadOnlyList<PlayedClip> History => history.ToArray();

    private IAudioDevice? Device
    {
        get
        {
            try { return host.Backend.Audio; }
            catch (Exception) { return null; }
        }
    }

    internal int Play(AudioClip clip, float volume)
    {
        var device = Device;
        if (device == null) return -1;
        if (history.Count == HISTORY) history.Dequeue();
        history.Enqueue(new PlayedClip(clip.Name, volume, host.Clock.FrameCount, device.Paused));
        try { return device.Play(clip, volume); }
        catch (Exception e)
        {
            host.Log.Write(LogLevel.Warning, $"Sound {clip.Name} not played: {e.Message}");
            return -1;
        }
    }

    internal void Stop(int voice)
    {
        try { Device?.Stop(voice); }
        catch (Exception) { /* a voice that cannot be stopped ends by itself */ }
    }

    internal bool IsPlaying(int voice)
    {
        try { return Device?.IsPlaying(voice) ?? false; }
        catch (Exception) { return false; }
    }
}

/// <summary>The running host's sound output, for game code.</summary>
public static class Audio
{
    /// <summary>Global pause of every sound.</summary>
    public static bool Paused
    {
        get => Host.RequireCurrent().Audio.Paused;
        set => Host.RequireCurrent().Audio.Paused = value;
    }
}
